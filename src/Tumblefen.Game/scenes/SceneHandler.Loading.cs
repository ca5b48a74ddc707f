using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Scenes;

// Loads and unloads. All of them return at once; their work completes in a later frame, through the callbacks.
public sealed partial class SceneHandler
{
    /// <summary>Has the handler's definition bring up the game's scenes.</summary>
    public static void LoadDefaultScenes() => GetInstance?.definition.LoadDefaultScenes(false);

    /// <summary>Loads the bootloader in single mode (every other scene goes), awaited.</summary>
    public static void LoadBootloaderAlone(Action? onLoadComplete = null) =>
        LoadScene(BootLoaderSceneName, markActive: false, awaited: true, onLoadComplete, LoadSceneMode.Single);

    /// <summary>
    /// Starts loading a scene unless one of exactly that name is present (then nothing happens and no callback runs).
    /// With <paramref name="markActive"/> the scene is made active before <paramref name="onLoadComplete"/> runs; an
    /// <paramref name="awaited"/> load holds the loading flag up until it completes. Does nothing unless the game is running.
    /// </summary>
    public static void LoadScene(string sceneName, bool markActive = false, bool awaited = true, Action? onLoadComplete = null, LoadSceneMode loadSceneMode = LoadSceneMode.Additive)
    {
        if (RunningHost.Current.IsPlaying) RuntimeLoadScene(sceneName, markActive, awaited, onLoadComplete, loadSceneMode);
    }

    /// <summary>Unloads the first loaded scene matching the name (containment when <paramref name="useStrictCompare"/>, exact otherwise); <paramref name="onUnload"/> runs when done, or at once when nothing matches.</summary>
    public static void UnloadScene(string sceneName, bool useStrictCompare = true, Action? onUnload = null)
    {
        if (!TryGetScene(sceneName, out var scene, useStrictCompare, onUnload)) return;
        UnloadScene(scene, useStrictCompare, onUnload);
    }

    /// <summary>Unloads the scene if its name still matches a loaded scene; <paramref name="onUnload"/> runs when done, or at once when there is nothing to unload.</summary>
    public static void UnloadScene(Scene scene, bool useStrictCompare = true, Action? onUnload = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!TryGetScene(scene.Name, out _, useStrictCompare))
        {
            onUnload?.Invoke();
            return;
        }
        // A scene still loading is unloaded as soon as its load completes.
        var operation = RunningHost.Current.Scenes.UnloadSceneAsync(scene);
        // The engine refuses some unloads (the last loaded scene, one already gone): the caller goes on at once.
        if (operation is null)
        {
            onUnload?.Invoke();
            return;
        }
        if (onUnload is not null) operation.Completed += _ => onUnload();
    }

    private static void RuntimeLoadScene(string sceneName, bool markActive, bool awaited, Action? onLoadComplete, LoadSceneMode loadSceneMode)
    {
        if (TryGetScene(sceneName, out _)) return;
        // A scene that cannot be loaded starts no load: no loading events, no completion, only the error.
        if (string.IsNullOrEmpty(sceneName) || !RunningHost.Current.Scenes.IsRegistered(sceneName))
        {
            RunningHost.Current.Log.Error($"Scene '{sceneName}' could not be loaded: no scene of that name exists.");
            return;
        }
        if (awaited) GetInstance?.UpdateLoadingProgress(true);
        void Completion(SceneOperation _)
        {
            if (markActive) MarkSceneActive(sceneName);
            onLoadComplete?.Invoke();
        }
        AwaitedLoadSceneAsync(sceneName, loadSceneMode, awaited, Completion);
    }

    // Fire and forget: returns at the await; the completion handler attached here runs before the routine resumes, so a
    // caller's completion work is done before this load can lower the flag.
    private static async void AwaitedLoadSceneAsync(string sceneName, LoadSceneMode loadSceneMode, bool awaited = true, Action<SceneOperation>? onComplete = null)
    {
        var operation = RunningHost.Current.Scenes.LoadSceneAsync(sceneName, loadSceneMode);
        if (operation is null)
        {
            LoadFailed(sceneName, awaited);
            return;
        }
        if (onComplete is not null) operation.Completed += onComplete;
        if (!awaited) return;
        // Without a handler (the bootloader brought in by the start-up hook) the flag has no owner: the load goes untracked,
        // and the handler it brings owns the flag from its creation on.
        var owner = GetInstance;
        if (owner is null) return;
        owner._loadingOperations.Add(operation);
        await operation;
        LoadingComplete(operation);
    }

    private static void LoadFailed(string sceneName, bool awaited)
    {
        RunningHost.Current.Log.Error($"Scene '{sceneName}' could not be loaded.");
        if (awaited && GetInstance is { } handler && handler._loadingOperations.Count == 0) handler.UpdateLoadingProgress(false);
    }

    private static void LoadingComplete(SceneOperation operation)
    {
        var handler = GetInstance;
        if (handler is null) return;
        handler._loadingOperations.Remove(operation);
        if (handler._loadingOperations.Count == 0) handler.UpdateLoadingProgress(false);
    }

    private void UpdateLoadingProgress(bool toValue)
    {
        if (_loadingInProgress.value != toValue) _loadingInProgress *= toValue;
    }

    private void OnLoadingProgressChanged(bool oldVal, bool newVal)
    {
        if (newVal) OnLoadingStarted?.Invoke();
        else OnLoadingFinished?.Invoke();
    }
}
