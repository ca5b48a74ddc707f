using System.Numerics;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Ui;

/// <summary>
/// A small stand-in for the interface's start and retry buttons: a tap in Intro starts the game; after the game has ended,
/// a tap (once the result has been on screen for a moment) restarts it, which is the next level after a win.
/// It also shows the level number and a short hint.
/// </summary>
public sealed class StartControl : DependencyBehaviour
{
    /// <summary>Seconds the result stays on screen before a tap restarts.</summary>
    public float restartDelay = 0.8f;

    public ScreenText? hint;

    public ScreenText? level;

    private GameManager? _subscribed;
    private double _gameOverAt;

    protected override void OnReassignedGameManager()
    {
        if (_subscribed is not null) _subscribed.OnGameStateChanged -= OnStateChanged;
        _subscribed = dGameManager;
        if (_subscribed is null) return;
        _subscribed.OnGameStateChanged += OnStateChanged;
        // The new level may have announced its state before this control was handed its manager.
        OnStateChanged(_subscribed.CurrentGameState);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnGameStateChanged -= OnStateChanged;
        _subscribed = null;
    }

    private void OnStateChanged(GameState state)
    {
        if (level is not null) level.Text = $"Level {(long)AppData.CurrentLevelIndex + (state == GameState.GameOver && dGameManager?.CurrentGameOutcome == GameOutcome.Victory ? 0 : 1)}";
        if (hint is null) return;
        switch (state)
        {
            case GameState.Intro:
                hint.Text = "Tap to start";
                break;
            case GameState.InGame:
                hint.Text = string.Empty;
                break;
            case GameState.GameOver:
                _gameOverAt = Host.Time.RealTime;
                hint.Text = dGameManager?.CurrentGameOutcome == GameOutcome.Victory ? "Level complete!\nTap for the next level" : "Oops!\nTap to try again";
                break;
        }
    }

    protected override void Update()
    {
        var manager = dGameManager;
        if (manager is null || !Host.Pointer.Down) return;
        switch (manager.CurrentGameState)
        {
            case GameState.Intro:
                // Start after this frame's per-frame steps, so the tap that starts the level never also makes the
                // character jump, whichever component happens to read the pointer first.
                if (!IsInvoking()) Invoke(nameof(BeginGame), 0f);
                break;
            case GameState.GameOver when Host.Time.RealTime - _gameOverAt >= restartDelay:
                manager.dBaseLevelManager?.RestartGame();
                break;
        }
    }

    private void BeginGame()
    {
        if (dGameManager is { CurrentGameState: GameState.Intro } manager) manager.StartGame();
    }

    /// <summary>Places the labels: the level at the top, the hint low in the middle.</summary>
    public static Vector2 LevelPosition => new(ScreenElement.ReferenceWidth / 2f, 90f);

    public static Vector2 HintPosition => new(ScreenElement.ReferenceWidth / 2f, 1450f);
}
