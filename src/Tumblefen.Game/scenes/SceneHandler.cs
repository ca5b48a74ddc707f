using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Scenes;

/// <summary>
/// The one component through which scenes are loaded, unloaded, looked up and made active. Keeps a loading flag that is up
/// while an awaited load is pending and turns its edges into <see cref="OnLoadingStarted"/> and <see cref="OnLoadingFinished"/>.
/// Which scenes make up the game is left to its <see cref="definition"/>.
/// </summary>
public sealed partial class SceneHandler : Behaviour
{
    public const string BootLoaderSceneName = "_BootLoader";

    private static readonly HostSlot<SceneHandler> Slot = new("scene handler");

    /// <summary>The scene composition; the concrete class is chosen by the authored scene.</summary>
    public BaseSceneHandlerDefinition definition = new();

    private ObservableValue<bool> _loadingInProgress = new();
    private int _loadedLevelIndex;
    private readonly List<SceneOperation> _loadingOperations = new();

    /// <summary>Raised when the first awaited load of a batch starts.</summary>
    public event Action? OnLoadingStarted;

    /// <summary>Raised when the last pending awaited load completes. The handler's own subscriber, which records the level index, runs first.</summary>
    public event Action? OnLoadingFinished;

    /// <summary>The registered handler; when it is absent or destroyed, the loaded scenes are searched for an active one.</summary>
    public static SceneHandler? GetInstance
    {
        get
        {
            var handler = Slot.Value;
            if (handler is null)
            {
                handler = FindActiveHandler();
                if (handler is not null) Slot.Value = handler;
            }
            return handler;
        }
    }

    /// <summary>The persisted level index as it was when loading last finished; 0 before that.</summary>
    public int GetLoadedLevelIndex => _loadedLevelIndex;

    /// <summary>The loading flag: true while an awaited load is pending. For interface pieces created while loading is under way.</summary>
    public bool IsLoading => _loadingInProgress.value;

    /// <summary>Reloads the gameplay and environment scenes.</summary>
    public void RestartGame() => definition.RestartGame();

    public void ToggleUiScene() => definition.ToggleUiScene();

    public void SelectAndReloadEnvironment(string sceneName) => definition.SelectAndReloadEnvironment(sceneName);

    /// <summary>Start-up hook, before the first scene loads: forgets the handler of any earlier run.</summary>
    public static void BeforeLoadOnStartup() => Slot.Value = null;

    /// <summary>Start-up hook, after the first scene has loaded and been created: brings in the bootloader when the game was opened in another scene.</summary>
    public static void AfterLoadOnStartup()
    {
        if (IsBootloaderLoaded) return;
        var host = RunningHost.Current;
        host.Log.Info("Bootloader was not loaded! loading...");
        if (host.IsPlaying) RuntimeLoadScene(BootLoaderSceneName, markActive: false, awaited: true, onLoadComplete: null, LoadSceneMode.Additive);
    }

    private bool _memorySettled;

    protected override void OnCreate()
    {
        var registered = Slot.Get(Host);
        if (registered is not null && registered != this)
        {
            Host.Log.Error("More than one instance of SceneManager detected!", this);
            Destroy();
        }
        else
        {
            Slot.Set(Host, this);
        }
        OnLoadingFinished += () =>
        {
            _loadedLevelIndex = AppData.CurrentLevelIndex;
            // The loading panel or the curtain of a level change covers the screen in this frame: the time to collect the
            // garbage now, so that no collection pauses the level. The first time it is the start-up's, whose content moves
            // to the oldest generation at once; later it is the last level's, which the young collection frees.
            Host.SettleMemory(full: !_memorySettled);
            _memorySettled = true;
        };
        InitializeEvents();
        if (!AreAllScenesInitialized) LoadDefaultScenes();
    }

    protected override void Start() => definition.OnGameStarted();

    private void InitializeEvents() => _loadingInProgress += OnLoadingProgressChanged;

    private static SceneHandler? FindActiveHandler()
    {
        foreach (var scene in LoadedScenes())
        {
            var found = FindIn(scene);
            if (found is not null) return found;
        }
        return FindIn(RunningHost.Current.Scenes.PersistentScene);
    }

    private static SceneHandler? FindIn(Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            var found = scene.GetRoot(i).GetComponentInChildren<SceneHandler>();
            if (found is not null) return found;
        }
        return null;
    }
}
