using System.Collections;
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scheduling;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Ui;

/// <summary>
/// The service behind the in-game interface. It lives in the interface scene, across restarts, and hooks itself to every
/// game manager the registry hands it: the loading panel follows the scene handler's loading events, the level texts and
/// the coin counter follow the game, the win or lose panel shows when a game ends, and the finish panel opens shortly
/// after the finish, counts the level's coins up and shows its retry and next-level buttons after a delay. Its request
/// operations are what the interface's buttons are bound to. Every handler it adds elsewhere leaves with it.
/// </summary>
public sealed class UiManager : ServiceDependencyBehaviour
{
    [Dependency]
    public BaseLevelManager? dBaseLevelManager;

    [Dependency]
    public ShopManager? dShopManager;

    public SceneObject? gameWinPanel;

    public SceneObject? nextLevelButton;

    public SceneObject? gameLosePanel;

    public SceneObject? retryLevelButton;

    public SceneObject? loadingPanel;

    public SceneObject? finishUiHolder;

    public Label? inGameLevelTxt;

    public Label? levelPassedTxt;

    /// <summary>The coin pop-up: a world text and a sprite renderer somewhere under its root.</summary>
    public Template? coinPlusTemplate;

    /// <summary>Range of the pop-up's lifetime, in seconds (min, max).</summary>
    public Vector2 coinPlusDurationRange;

    public Label? coinsUI;

    /// <summary>The finish panel's coin count: a plus sign and the number.</summary>
    public Label? coinsEachLevel;

    /// <summary>Seconds of game time from the end of the finish to the opening of the finish panel.</summary>
    public float onFinishEndedActivatePanelAfter = 0.5f;

    /// <summary>The coin icon of the counter; collected coins fly to its place in the window.</summary>
    public Image? coinsPictureUI;

    /// <summary>Pop-ups made with the interface: more than a quick run of coins shows at once.</summary>
    private const int PopUpsMadeAhead = 12;

    private readonly CoinPopUpPool _popUps = new();
    private readonly string?[] _countTexts = new string?[16];
    private float _countedCoins;
    private Func<float>? _countGetter;
    private Action<float>? _countSetter;
    private Action? _countWriter;
    private SceneHandler? _sceneHandler;
    private GameManager? _attachedManager;
    private Action<int, int>? _coinsListener;

    /// <summary>Relay of game-state changes for small widgets; handed on to each new game manager at its reinitialization.</summary>
    public event Action<GameState>? OnGameManagerGameStateChanged;

    /// <summary>Raised at the end of every reinitialization.</summary>
    public event Action? OnUiReinitialization;

    /// <summary>Registers, shows the loading panel, and follows the scene handler's loading events.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (coinPlusTemplate is not null) _popUps.Prepare(coinPlusTemplate, SceneObject.Scene, PopUpsMadeAhead);
        ActivateLoadingPanel();
        _sceneHandler = SceneHandler.GetInstance;
        if (_sceneHandler is null) return;
        _sceneHandler.OnLoadingStarted += ActivateLoadingPanel;
        _sceneHandler.OnLoadingFinished += DeactivateLoadingPanel;
    }

    protected override void OnReassignedGameManager() => ReinitializeUI();

    protected override void OnDestroy()
    {
        if (_sceneHandler.IsAlive())
        {
            _sceneHandler.OnLoadingStarted -= ActivateLoadingPanel;
            _sceneHandler.OnLoadingFinished -= DeactivateLoadingPanel;
        }
        DetachFrom(_attachedManager);
        _sceneHandler = null;
        _attachedManager = null;
    }

    /// <summary>The start control's target: the only way from Intro to InGame.</summary>
    public void RequestGameStart() => dGameManager?.StartGame();

    /// <summary>The retry button's target: reloads the gameplay and environment scenes.</summary>
    public void RequestGameRestart() => dBaseLevelManager?.RestartGame();

    /// <summary>The next-level button's target: the same restart, through the game manager's own level manager; a win has already advanced the level.</summary>
    public void RequestProgressToNextLevel() => dGameManager?.dBaseLevelManager?.RestartGame();

    /// <summary>The audio button's target.</summary>
    public void ToggleAudioButton() => SoundController.Instance?.ToggleAudio();

    /// <summary>Writes the level number, counted from 1, into the in-game level text.</summary>
    public void UpdateInGameLevelText() => inGameLevelTxt?.ChangeReplaceTagContent(LevelNumber());

    /// <summary>Spawns a coin pop-up at a world position. Nothing in the game calls it.</summary>
    public void CollectCoin(Vector3 plusCoinPos, int coinCount)
    {
        float duration = coinPlusDurationRange.GetRandomElement();
        SpawnCoinPlus(plusCoinPos, coinPlusTemplate, duration, CountText(coinCount), 0.75f);
    }

    // The counts a pop-up shows are a handful of small numbers; their texts are made once.
    private string CountText(int count)
    {
        if (count < 0 || count >= _countTexts.Length) return count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return _countTexts[count] ??= count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ActivateLoadingPanel() => ActivateLoadingPanel(true);

    public void ActivateLoadingPanel(bool isActive) => loadingPanel?.SetActive(isActive);

    public void DeactivateLoadingPanel() => ActivateLoadingPanel(false);

    private void ReinitializeUI()
    {
        CancelInvoke();
        var manager = dGameManager;
        // Handlers left on an earlier manager that is still alive would run twice for it; a destroyed one takes them along.
        if (!ReferenceEquals(manager, _attachedManager)) DetachFrom(_attachedManager);
        _attachedManager = manager;
        if (manager is null) return;
        manager.OnGameStateChanged += OnGameManagerGameStateChanged;
        manager.OnGameFinishEnded += FinishEnded;
        _coinsListener ??= OnCoinsUpdate;
        manager.currentCoinCount += _coinsListener;
        OnGameManagerGameStateChanged?.Invoke(manager.CurrentGameState);
        manager.OnGameFinished += OnWinGamePanel;
        finishUiHolder?.SetActive(false);
        UpdateInGameLevelText();
        OnUiReinitialization?.Invoke();
    }

    private void DetachFrom(GameManager? manager)
    {
        if (manager is null) return;
        if (OnGameManagerGameStateChanged is { } relay)
        {
            foreach (var subscriber in relay.GetInvocationList()) manager.OnGameStateChanged -= (Action<GameState>)subscriber;
        }
        manager.OnGameFinishEnded -= FinishEnded;
        manager.OnGameFinished -= OnWinGamePanel;
        if (_coinsListener is not null) manager.currentCoinCount.RemoveListener(_coinsListener);
    }

    /// <summary>Stops relaying to <paramref name="subscriber"/>, also on the game manager it was handed to.</summary>
    internal void LeaveRelay(Action<GameState> subscriber)
    {
        OnGameManagerGameStateChanged -= subscriber;
        if (_attachedManager is not null) _attachedManager.OnGameStateChanged -= subscriber;
    }

    private void OnWinGamePanel(GameOutcome outcome)
    {
        levelPassedTxt?.ChangeReplaceTagContent(LevelNumber());
        bool won = outcome == GameOutcome.Victory;
        gameWinPanel?.SetActive(won);
        gameLosePanel?.SetActive(!won);
    }

    private void FinishEnded() => Invoke(nameof(ActivateFinishPanel), onFinishEndedActivatePanelAfter);

    private void ActivateFinishPanel()
    {
        finishUiHolder?.SetActive(true);
        nextLevelButton?.SetActive(false);
        retryLevelButton?.SetActive(false);
        DelayButtons(3f);
        OnFinishCountCoins(0, dShopManager?.GetCoinsCollected ?? 0);
    }

    private void DelayButtons(float duration)
    {
        StartRoutine(WaitToActivate(retryLevelButton, duration));
        StartRoutine(WaitToActivate(nextLevelButton, duration));
    }

    private static IEnumerator WaitToActivate(SceneObject? button, float duration)
    {
        yield return Wait.Seconds(duration);
        if (button.IsAlive()) button.SetActive(true);
    }

    private void OnFinishCountCoins(int startCoin, int countTo)
    {
        // The count rounds, as an integer tween does; the label is written from the first update on.
        _countedCoins = startCoin;
        _countGetter ??= () => _countedCoins;
        _countSetter ??= v => _countedCoins = v;
        _countWriter ??= WriteCount;
        Host.Tweens.To(_countGetter, _countSetter, countTo, 1f)
            .SetTarget(this)
            .OnUpdate(_countWriter);
    }

    private void WriteCount()
    {
        if (coinsEachLevel.IsAlive()) coinsEachLevel.SetNumber((int)MathF.Round(_countedCoins), "+");
    }

    private void OnCoinsUpdate(int oldVal, int newVal)
    {
        if (coinsUI.IsAlive()) coinsUI.SetNumber(newVal);
    }

    // Pop-ups are taken from a pool made ahead (and put back when they finish) instead of being made and destroyed each
    // time, so that collecting coins allocates nothing; a pop-up of another template is made and destroyed as such.
    private void SpawnCoinPlus(Vector3 pos, Template? template, float duration, string text, float speedZ)
    {
        if (template is null) return;
        if (ReferenceEquals(template, coinPlusTemplate)) _popUps.Show(pos, duration, text, speedZ);
        else SpawnUnpooled(pos, template, duration, text, speedZ);
    }

    // A method of its own: the closures below would otherwise be allocated on every call, pooled ones included.
    private void SpawnUnpooled(Vector3 pos, Template template, float duration, string text, float speedZ)
    {
        var instance = template.Instantiate(Host.Scenes.ActiveScene ?? SceneObject.Scene);
        var label = instance.GetComponentInChildren<WorldText>();
        var sprite = instance.GetComponentInChildren<SpriteRenderer>();
        if (label is not null) label.Text = "+ " + text;
        instance.Transform.Position = pos;
        instance.Transform.TweenPosition(new Vector3(pos.X + 1f, pos.Y + 2f, pos.Z + speedZ * 0.3f), duration)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenUpdate.RealTime)
            .OnComplete(() => Host.Destroy(instance));
        if (sprite is not null) Host.Tweens.Fade(() => sprite.Color, c => sprite.Color = c, 0f, duration).SetTarget(sprite);
        if (label is not null) Host.Tweens.Fade(() => label.Color, c => label.Color = c, 0f, duration).SetTarget(label);
    }

    // Counted wide: the last index of the range is level 2147483648, not a negative one.
    private static string LevelNumber() => ((long)AppData.CurrentLevelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
