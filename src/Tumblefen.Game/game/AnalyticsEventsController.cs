using System.Globalization;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Game;

/// <summary>
/// Reports the start and the end of every level to the host's analytics SDK. It follows each new game manager it is
/// handed; the level number is the loaded level's, counted from 1, and the score the coins collected in the level
/// before the finish bonus is paid (the finish event comes before the bonus).
/// </summary>
public sealed class AnalyticsEventsController : DependencyBehaviour
{
    private GameManager? _attached;

    /// <summary>Handler of the game manager's start: reports level started.</summary>
    public void SendEventOnGameStart()
    {
        if (LevelNumber() is not { } level) return;
        Host.Analytics.LevelStarted(level);
    }

    /// <summary>Handler of the game manager's finish: reports level finished, completed for a victory.</summary>
    public void SendEventOnGameEnd(GameOutcome outcome)
    {
        float score = DependencyManager.GetDependency<ShopManager>()?.GetCoinsCollected ?? 0;
        if (LevelNumber() is not { } level) return;
        Host.Analytics.LevelFinished(outcome == GameOutcome.Victory, score, level, null);
    }

    protected override void OnReassignedGameManager()
    {
        // One pair of handlers per manager: an earlier manager that still lives would otherwise report its level twice.
        Detach();
        _attached = dGameManager;
        if (_attached is null) return;
        _attached.OnGameStarted += SendEventOnGameStart;
        _attached.OnGameFinished += SendEventOnGameEnd;
    }

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        if (_attached.IsAlive())
        {
            _attached.OnGameStarted -= SendEventOnGameStart;
            _attached.OnGameFinished -= SendEventOnGameEnd;
        }
        _attached = null;
    }

    // The level as it was when the scenes last finished loading; without a scene handler there is no loaded level to report.
    private static string? LevelNumber() =>
        SceneHandler.GetInstance is { } handler ? (handler.GetLoadedLevelIndex + 1).ToString(CultureInfo.InvariantCulture) : null;
}
