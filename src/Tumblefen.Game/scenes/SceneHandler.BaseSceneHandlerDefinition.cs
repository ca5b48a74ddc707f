using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Scenes;

public sealed partial class SceneHandler
{
    /// <summary>
    /// Which scenes make up the game besides the bootloader (a gameplay scene, a user-interface scene, a list of environment
    /// scenes) and how they are brought up, restarted and switched. The environment follows the level index: levels cycle
    /// through the list. Every operation returns at once; the scene work completes in later frames.
    /// </summary>
    public class BaseSceneHandlerDefinition
    {
        protected bool reloadGameplayOnStartup;
        protected string gameplayScene = "";
        protected string uiScene = "";
        protected List<string> environmentScenes = new();

        public BaseSceneHandlerDefinition()
        {
        }

        /// <summary>A definition with its authored scene names.</summary>
        public BaseSceneHandlerDefinition(string gameplayScene, string uiScene, IEnumerable<string> environmentScenes, bool reloadGameplayOnStartup = false)
        {
            ArgumentNullException.ThrowIfNull(gameplayScene);
            ArgumentNullException.ThrowIfNull(uiScene);
            ArgumentNullException.ThrowIfNull(environmentScenes);
            this.gameplayScene = gameplayScene;
            this.uiScene = uiScene;
            this.environmentScenes = new List<string>(environmentScenes);
            this.reloadGameplayOnStartup = reloadGameplayOnStartup;
        }

        /// <summary>Index into the environment list of the environment to show.</summary>
        protected virtual int GetCurrentEnvID => environmentScenes.Count == 0 ? 0 : AppData.CurrentLevelIndex % environmentScenes.Count;

        /// <summary>The registered handler, without searching for one.</summary>
        protected SceneHandler? handler => Slot.Value;

        /// <summary>On the handler's first frame: the environment, the gameplay scene when asked for, and the user interface if it is missing.</summary>
        public virtual void OnGameStarted()
        {
            ReloadScene_Environment(true);
            if (reloadGameplayOnStartup) ReloadScene_Gameplay();
            if (!TryGetScene(uiScene, out _)) ReloadScene_Ui();
        }

        /// <summary>Reloads the gameplay and environment scenes, overlapping, both awaited.</summary>
        public virtual void RestartGame()
        {
            ReloadScene_Gameplay();
            ReloadScene_Environment(true);
        }

        /// <summary>Reloads the environment chosen by the level index in the background; the name is not used here.</summary>
        public virtual void SelectAndReloadEnvironment(string sceneName) => ReloadScene_Environment(false);

        /// <summary>Unloads the user-interface scene when it is loaded, otherwise loads it.</summary>
        public virtual void ToggleUiScene()
        {
            if (TryGetScene(uiScene, out _)) UnloadScene(uiScene, useStrictCompare: true);
            else ReloadScene_Ui();
        }

        protected virtual string GetScene_Environment()
        {
            int index = GetCurrentEnvID;
            if (index < 0 || index >= environmentScenes.Count)
            {
                RunningHost.Current.Log.Warning($"Environment {index} is not in the scene handler definition's {environmentScenes.Count} environment scenes; showing the first.");
                index = 0;
            }
            return environmentScenes[index];
        }

        protected virtual string GetScene_Gameplay() => gameplayScene;

        /// <summary>Makes sure the bootloader is there (loading it alone if not), then restarts and, unless told otherwise, toggles the user interface.</summary>
        public void LoadDefaultScenes(bool ignoreUIScene = false)
        {
            void FollowUp()
            {
                RestartGame();
                if (!ignoreUIScene) ToggleUiScene();
            }
            if (IsBootloaderLoaded) FollowUp();
            else LoadBootloaderAlone(FollowUp);
        }

        /// <summary>
        /// Unloads the gameplay scene (exact name), then loads it awaited and kills every running tween so no animation of the
        /// old scene outlives it. The load's completion callback is the handler's loading-finished list as it stands when the
        /// unload completes: those subscribers run once when the scene has loaded and once more when the flag drops.
        /// </summary>
        protected void ReloadScene_Gameplay()
        {
            string target = GetScene_Gameplay();
            UnloadScene(gameplayScene, useStrictCompare: false, onUnload: () =>
            {
                LoadScene(target, markActive: false, awaited: true, handler?.OnLoadingFinished, LoadSceneMode.Additive);
                RunningHost.Current.Tweens.KillAll(false);
            });
        }

        /// <summary>Unloads the first loaded scene whose name contains the user-interface scene's, then loads it awaited.</summary>
        protected void ReloadScene_Ui()
        {
            UnloadScene(uiScene, useStrictCompare: true, onUnload: () =>
                LoadScene(uiScene, markActive: false, awaited: true, onLoadComplete: null, LoadSceneMode.Additive));
        }

        /// <summary>
        /// Unloads the loaded environment scene (the first loaded one from the list), then loads the one to show and makes it
        /// active; the same scene is reloaded when it is the one already shown. Only an awaited reload raises the loading events.
        /// </summary>
        protected void ReloadScene_Environment(bool await = true)
        {
            if (environmentScenes.Count == 0)
            {
                RunningHost.Current.Log.Warning("The scene handler definition has no environment scenes; no environment is loaded.");
                return;
            }
            string target = GetScene_Environment();
            void Load() => LoadScene(target, markActive: true, awaited: await, onLoadComplete: null, LoadSceneMode.Additive);
            if (!TryGetScene(environmentScenes, out var loaded))
            {
                Load();
                return;
            }
            // The scene wanted is on its way in already (the start-up load): let that load finish instead of redoing it.
            if (!loaded.IsLoaded && loaded.Name == target) return;
            UnloadScene(loaded, useStrictCompare: true, onUnload: Load);
        }
    }
}
