using Tumblefen.Game.Devtools;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Game;

/// <summary>
/// The hub of one level: its state (Intro, InGame, GameOver) and outcome, and the events the rest of the game follows.
/// Lives in the gameplay scene, so every restart brings a new one, which the components of other scenes are handed
/// through their game-manager hook. Events run their handlers in the order added, inside the call that raises them.
/// </summary>
public sealed class GameManager : ServiceDependencyBehaviour, ILateStart
{
    [Dependency]
    public ShopManager? dShopManager;

    [Dependency]
    public BaseLevelManager? dBaseLevelManager;

    /// <summary>Written only through the state update, which announces every write.</summary>
    [ReadOnlyInfi]
    public GameState _currentGameState = GameState.Intro;

    [ReadOnlyInfi]
    private GameOutcome _currentGameOutcome = GameOutcome.Undefined;

    /// <summary>Raised by <see cref="StartGame"/> before the state becomes InGame.</summary>
    public event Action? OnGameStarted;

    /// <summary>Raised last when a finish has been handled, also by repeated finish calls.</summary>
    public event Action? OnGameFinishEnded;

    /// <summary>Raised before <see cref="OnGameFinishEnded"/> when the stored outcome is a victory.</summary>
    public event Action? OnPlayerCongratulated;

    /// <summary>Raised by the late start and by every skin selection.</summary>
    public event Action? OnCharacterSkinChanged;

    /// <summary>Raised with the new state after it is stored, also when it repeats the old one.</summary>
    public event Action<GameState>? OnGameStateChanged;

    /// <summary>Raised once per level after the state has become GameOver; on a win the level index has already advanced.</summary>
    public event Action<GameOutcome>? OnGameFinished;

    /// <summary>The coin total as last pushed by the wallet.</summary>
    public ObservableValue<int> currentCoinCount = new();

    public GameState CurrentGameState => _currentGameState;

    public GameOutcome CurrentGameOutcome => _currentGameOutcome;

    public bool GameIsActive => _currentGameState == GameState.InGame;

    /// <summary>The only way from Intro to InGame; not checked against the current state.</summary>
    public void StartGame()
    {
        OnGameStarted?.Invoke();
        UpdateGameState(GameState.InGame);
    }

    public void WinGame()
    {
        if (_currentGameState != GameState.GameOver) FinishGameWithOutcome(GameOutcome.Victory);
        GameFinishEnded();
    }

    public void LoseGame()
    {
        if (_currentGameState != GameState.GameOver) FinishGameWithOutcome(GameOutcome.Defeat);
        GameFinishEnded();
    }

    /// <summary>Announces the end of a finish; looks at the stored outcome, not at why it is called.</summary>
    public void GameFinishEnded()
    {
        if (_currentGameOutcome == GameOutcome.Victory) CongratulatePlayer();
        OnGameFinishEnded?.Invoke();
    }

    /// <summary>Asks the level manager for a restart: the gameplay scene, and this manager with it, is reloaded.</summary>
    public void RestartGame() => dBaseLevelManager?.RestartGame();

    public void SelectSkin(int skinId)
    {
        AppData.SelectedCharacterSkinID = skinId;
        AppData.SaveSoon();
        OnCharacterSkinChanged?.Invoke();
    }

    /// <summary>Forwards a credit to the wallet, which pushes the new total into <see cref="currentCoinCount"/>.</summary>
    public void AddCoins(int coins) => dShopManager?.AddCoins(coins);

    /// <summary>Dresses the new level's character: the skin manager has subscribed in its own first-frame step by now.</summary>
    public void LateStart() => OnCharacterSkinChanged?.Invoke();

    protected override void PostStart() => UpdateGameState(GameState.Intro);

    private void UpdateGameState(GameState newState)
    {
        _currentGameState = newState;
        OnGameStateChanged?.Invoke(newState);
    }

    private void FinishGameWithOutcome(GameOutcome outcome)
    {
        if (_currentGameState == GameState.GameOver) return;
        _currentGameOutcome = outcome;
        // Stored before any finish event, so every handler already reads the next level's index. The last level of the
        // range is played again rather than wrapping progress back to the first.
        if (outcome == GameOutcome.Victory && AppData.CurrentLevelIndex < int.MaxValue) AppData.CurrentLevelIndex++;
        // The level's outcome (and the finish bonus credited with it) is saved at the end of this frame.
        AppData.SaveSoon();
        UpdateGameState(GameState.GameOver);
        OnGameFinished?.Invoke(outcome);
    }

    private void CongratulatePlayer() => OnPlayerCongratulated?.Invoke();
}
