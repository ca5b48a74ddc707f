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

    protected override int GetCurrentEnvID => AppData.SelectedEnvironmentIndex;

    /// <summary>Stores the position of the first entry named <paramref name="sceneName"/> as the selection and reloads the environment in the background.</summary>
    public override void SelectAndReloadEnvironment(string sceneName)
    {
        int index = environmentScenes.IndexOf(sceneName);
        if (index < 0)
        {
            RunningHost.Current.Log.Error("Scene '" + sceneName + "' not present in scene handler definition");
            return;
        }
        AppData.SelectedEnvironmentIndex = index;
        ReloadScene_Environment(false);
    }
}
