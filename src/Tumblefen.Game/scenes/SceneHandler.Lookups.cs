using System.Diagnostics.CodeAnalysis;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Scenes;

// Lookups walk the loaded scenes (loading ones included) by index, and take the first match.
public sealed partial class SceneHandler
{
    public static bool IsBootloaderLoaded => TryGetScene(BootLoaderSceneName, out _);

    /// <summary>True when two or more scenes are loaded.</summary>
    public static bool AreAllScenesInitialized => RunningHost.Current.Scenes.SceneCount > 1;

    /// <summary>The engine's own lookup by exact name.</summary>
    public static Scene? GetSceneByName(string sceneName) => RunningHost.Current.Scenes.GetSceneByName(sceneName);

    /// <summary>Makes the loaded scene of that name the active one.</summary>
    public static void MarkSceneActive(string scene)
    {
        var found = GetSceneByName(scene);
        if (found is null || !RunningHost.Current.Scenes.SetActiveScene(found))
        {
            RunningHost.Current.Log.Warning($"Scene '{scene}' is not loaded and cannot be made active.");
        }
    }

    /// <summary>
    /// The first loaded scene named exactly <paramref name="sceneName"/> or, with <paramref name="includeSimilar"/>, whose name
    /// contains it (ordinal). An empty name matches nothing. <paramref name="onFailed"/> runs when nothing matches.
    /// </summary>
    public static bool TryGetScene(string sceneName, [NotNullWhen(true)] out Scene? outScene, bool includeSimilar = false, Action? onFailed = null)
    {
        outScene = null;
        if (!string.IsNullOrEmpty(sceneName))
        {
            foreach (var scene in LoadedScenes())
            {
                if (includeSimilar ? scene.Name.Contains(sceneName, StringComparison.Ordinal) : scene.Name == sceneName)
                {
                    outScene = scene;
                    return true;
                }
            }
        }
        onFailed?.Invoke();
        return false;
    }

    /// <summary>The first loaded scene whose name is one of <paramref name="fromScenes"/> (exact).</summary>
    public static bool TryGetScene(IReadOnlyList<string> fromScenes, [NotNullWhen(true)] out Scene? outScene)
    {
        ArgumentNullException.ThrowIfNull(fromScenes);
        foreach (var scene in LoadedScenes())
        {
            for (int i = 0; i < fromScenes.Count; i++)
            {
                if (scene.Name == fromScenes[i])
                {
                    outScene = scene;
                    return true;
                }
            }
        }
        outScene = null;
        return false;
    }

    public static bool IsSceneLoaded(string sceneName, bool includeSimilar = false) => TryGetScene(sceneName, out _, includeSimilar);

    // The count is read once, here.
    private static IEnumerable<Scene> LoadedScenes()
    {
        var scenes = RunningHost.Current.Scenes;
        return IteratorExtensions.IterateOver(i => scenes.GetSceneAt(i), scenes.SceneCount);
    }
}
