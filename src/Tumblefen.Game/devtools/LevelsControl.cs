using System.Globalization;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// The developer panel's level selector: a level index chosen with minus and plus (never below 0), shown counted from
/// 1, that can be stored and restarted into. It follows the persisted level index at creation and after every
/// completed scene loading.
/// </summary>
public sealed class LevelsControl : Behaviour
{
    /// <summary>Shows the selected level, counted from 1.</summary>
    internal Label? levelCounterTxt;

    private ControlPanel? _controlPanel;

    private int _levelCounter;

    private SceneHandler? _sceneHandler;

    /// <summary>The panel this selector sits under.</summary>
    public ControlPanel? ControlPanel => _controlPanel;

    /// <summary>The selected level index, counted from 0.</summary>
    public int LevelCounter => _levelCounter;

    private int levelCounter
    {
        get => _levelCounter;
        set
        {
            value = Math.Max(value, 0);
            _levelCounter = value;
            if (levelCounterTxt.IsAlive()) levelCounterTxt.Text = (value + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ChangeLevelCounter(int change) => levelCounter += change;

    public void ResetLevelCounter() => levelCounter = AppData.CurrentLevelIndex;

    /// <summary>Stores the selected level and restarts into it.</summary>
    public void LoadLevelCounterScene() => ConfirmLevelLoad(levelCounter);

    /// <summary>Stores level index 0 and restarts into it.</summary>
    public void LoadTutorial() => ConfirmLevelLoad(0);

    protected override void OnCreate()
    {
        _controlPanel = GetComponentInParent<ControlPanel>(includeInactive: true);
        levelCounter = AppData.CurrentLevelIndex;
        _sceneHandler = SceneHandler.GetInstance;
        if (_sceneHandler is not null) _sceneHandler.OnLoadingFinished += UpdateLevelCounter;
    }

    protected override void OnDestroy()
    {
        if (_sceneHandler.IsAlive()) _sceneHandler.OnLoadingFinished -= UpdateLevelCounter;
        _sceneHandler = null;
    }

    private void ConfirmLevelLoad(int levelIndex)
    {
        levelCounter = levelIndex;
        AppData.CurrentLevelIndex = levelCounter;
        DependencyManager.GetGameManagerInstance?.RestartGame();
    }

    private void UpdateLevelCounter() => levelCounter = AppData.CurrentLevelIndex;
}
