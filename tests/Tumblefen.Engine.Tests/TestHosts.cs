using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests;

/// <summary>
/// Headless hosts for tests and benchmarks: no log echo, each host's data in a folder of its own inside one throwaway
/// folder per process (test classes run in parallel, and their hosts save).
/// Dispose every host (<c>using var host</c>); time moves only through <see cref="GameHost.RunFrame()"/>.
/// </summary>
public static class TestHosts
{
    /// <summary>The scene <see cref="Boot(Action{Scene})"/> registers and boots.</summary>
    public const string MainScene = "Main";

    private static readonly Lazy<string> SharedDataDirectory = new(CreateDataDirectory);

    /// <summary>A host that has not booted yet, for tests that register hooks or scenes first.</summary>
    public static GameHost Create(int randomSeed = 0) =>
        new(new HostOptions
        {
            DataDirectory = Path.Combine(SharedDataDirectory.Value, Guid.NewGuid().ToString("N")),
            EchoLog = false,
            RandomSeed = randomSeed,
        });

    /// <summary>A host booted into a scene named <see cref="MainScene"/> built by <paramref name="build"/>.</summary>
    public static GameHost Boot(Action<Scene> build) => Boot(new SceneDefinition(MainScene, build));

    /// <summary>A host with every scene registered, booted into the first one.</summary>
    public static GameHost Boot(params SceneDefinition[] scenes)
    {
        ArgumentOutOfRangeException.ThrowIfZero(scenes.Length);
        var host = Create();
        foreach (var scene in scenes) host.Scenes.Register(scene);
        host.Boot(scenes[0].Name);
        return host;
    }

    private static string CreateDataDirectory()
    {
        string path = Directory.CreateTempSubdirectory("tumblefen-engine-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return path;
    }
}
