using Tumblefen.Engine.Core;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// Counts what a run did, for run reports: every game manager that reaches GameOver once, by its outcome; every change of
/// the worn skin (a purchase, or the developer panel); every environment that was shown.
/// </summary>
public sealed class ResultCounter : Behaviour
{
    private readonly List<int> _lostLevels = new();
    private readonly HashSet<string> _environments = new(StringComparer.Ordinal);
    private GameManager? _counted;
    private int _wornSkin = int.MinValue;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    /// <summary>The level index of every lost level, in order.</summary>
    public IReadOnlyList<int> LostLevels => _lostLevels;

    /// <summary>Consecutive wins at the end of the run so far.</summary>
    public int WinStreak { get; private set; }

    /// <summary>The longest run of consecutive wins.</summary>
    public int BestWinStreak { get; private set; }

    /// <summary>Times the worn skin changed after the run began.</summary>
    public int SkinsBought { get; private set; }

    /// <summary>The environments shown so far, in no order.</summary>
    public IReadOnlyCollection<string> EnvironmentsVisited => _environments;

    protected override void Update()
    {
        CountSkinAndWorld();
        CountResult();
    }

    private void CountSkinAndWorld()
    {
        int skin = AppData.SelectedCharacterSkinID;
        if (_wornSkin != int.MinValue && skin != _wornSkin) SkinsBought++;
        _wornSkin = skin;
        var scenes = Host.Scenes;
        foreach (string name in Content.Scenes.SceneNames.Environments)
        {
            if (scenes.GetSceneByName(name) is { IsLoaded: true }) _environments.Add(name);
        }
    }

    private void CountResult()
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
