using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Scenes;

/// <summary>The game's scene composition: the environment is the persisted selection, set from the current skin's environment scene.</summary>
public sealed class TumblefenSceneHandlerDefinition : SceneHandler.BaseSceneHandlerDefinition
{
    public TumblefenSceneHandlerDefinition()
    {
    }

    public TumblefenSceneHandlerDefinition(string gameplayScene, string uiScene, IEnumerable<string> environmentScenes, bool reloadGameplayOnStartup = false)
        : base(gameplayScene, uiScene, environmentScenes, reloadGameplayOnStartup)
    {
    }

    /// <summary>
    /// The persisted selection. One beyond the list (a save from a build with more environments, an edited file) falls back
    /// to the first environment, says so once, and the mended selection is saved.
    /// </summary>
    protected override int GetCurrentEnvID
    {
        get
        {
            int index = AppData.SelectedEnvironmentIndex;
            if (environmentScenes.Count == 0 || index < environmentScenes.Count) return index;
            RunningHost.Current.Log.Warning($"The saved environment {index} is not among the {environmentScenes.Count} environments; showing the first.");
            AppData.SelectedEnvironmentIndex = 0;
            return 0;
        }
    }

    /// <summary>
    /// Stores the position of the first entry named <paramref name="sceneName"/> as the selection and, unless that environment
    /// is the one already shown (or on its way in), reloads the environment in the background.
    /// </summary>
    public override void SelectAndReloadEnvironment(string sceneName)
    {
        int index = environmentScenes.IndexOf(sceneName);
        if (index < 0)
        {
            RunningHost.Current.Log.Error("Scene '" + sceneName + "' not present in scene handler definition");
            return;
        }
        AppData.SelectedEnvironmentIndex = index;
        // The skin manager asks after every loading, mostly for the world already shown; reloading that one would only
        // show a frame without any world at the start of every level.
        if (SceneHandler.TryGetScene(environmentScenes, out var shown) && shown.Name == sceneName) return;
        ReloadScene_Environment(false);
    }
}
