using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Tests;

/// <summary>A headless host in a fresh data folder, scenes are registered with the content builders' style.</summary>
internal sealed class TestHost : IDisposable
{
    private readonly string _dataDirectory;

    public TestHost(bool sceneHandlerHooks = false, IPlatform? platform = null)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "tumblefen-tests-" + Guid.NewGuid().ToString("N"));
        // Made up front, as the game's runner does before it starts the host: otherwise the analytics' first line races the
        // background writer's first save, which makes the folder.
        Directory.CreateDirectory(_dataDirectory);
        Host = new GameHost(new HostOptions { DataDirectory = _dataDirectory, EchoLog = false }, platform);
        if (sceneHandlerHooks)
        {
            Host.AddStartupHook(StartupTiming.BeforeFirstSceneLoad, SceneHandler.BeforeLoadOnStartup);
            Host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, SceneHandler.AfterLoadOnStartup);
        }
    }

    public GameHost Host { get; }

    public EngineLog Log => Host.Log;

    public TestHost Scene(string name, Action<Scene> build)
    {
        Host.Scenes.Register(new SceneDefinition(name, build));
        return this;
    }

    public TestHost Boot(string firstScene)
    {
        Host.Boot(firstScene);
        return this;
    }

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Runs frames until two frames in a row end with no scene operation pending, so loads started by first-frame steps are done too.</summary>
    public void Settle(int limit = 60)
    {
        int quiet = 0;
        for (int i = 0; i < limit && quiet < 2; i++)
        {
            Host.RunFrame();
            quiet = Host.Scenes.HasPendingOperations ? 0 : quiet + 1;
        }
        Assert.True(quiet >= 2, "scene operations still pending");
    }

    /// <summary>The loaded scenes' names in list order, loading ones included.</summary>
    public string[] SceneNames()
    {
        var names = new string[Host.Scenes.SceneCount];
        for (int i = 0; i < names.Length; i++) names[i] = Host.Scenes.GetSceneAt(i).Name;
        return names;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in any loaded scene, inactive objects included.</summary>
    public T? Find<T>() where T : class
    {
        for (int i = 0; i < Host.Scenes.SceneCount; i++)
        {
            var scene = Host.Scenes.GetSceneAt(i);
            for (int r = 0; r < scene.RootCount; r++)
            {
                if (scene.GetRoot(r).GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
            }
        }
        return null;
    }

    public int ErrorsContaining(string text) => Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
