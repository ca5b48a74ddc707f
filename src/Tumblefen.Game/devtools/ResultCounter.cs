using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Devtools;

/// <summary>Counts finished levels for run reports: every game manager that reaches GameOver is counted once, by its outcome.</summary>
public sealed class ResultCounter : Behaviour
{
    private readonly List<int> _lostLevels = new();
    private GameManager? _counted;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// <summary>The level index of every lost level, in order.</summary>
    public IReadOnlyList<int> LostLevels => _lostLevels;

    /// <summary>Consecutive wins at the end of the run so far.</summary>
    public int WinStreak { get; private set; }

    /// <summary>The longest run of consecutive wins.</summary>
    public int BestWinStreak { get; private set; }

    protected override void Update()
    {
        var manager = DependencyManager.GetGameManagerInstance;
        if (!manager.IsAlive() || manager == _counted || manager.CurrentGameState != GameState.GameOver) return;
        _counted = manager;
        if (manager.CurrentGameOutcome == GameOutcome.Victory)
        {
            Wins++;
            WinStreak++;
            BestWinStreak = Math.Max(BestWinStreak, WinStreak);
        }
        else
        {
            Losses++;
            WinStreak = 0;
            _lostLevels.Add(SceneHandler.GetInstance?.GetLoadedLevelIndex ?? AppData.CurrentLevelIndex);
        }
    }
}
