using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Engine.Tests.Tweens;

/// <summary>
/// A headless host for tween tests, booted into a scene with one root object "A", with the log kept quiet and a throw-away
/// data folder. <see cref="Frame"/> drives the tween phase by hand; <see cref="GameHost.RunFrame()"/> runs whole frames.
/// </summary>
internal sealed class TweenTestHost : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "tumblefen-tween-tests", Guid.NewGuid().ToString("N"));

    public TweenTestHost()
    {
        Host = new GameHost(new HostOptions { DataDirectory = _dataDirectory, EchoLog = false });
        Host.Scenes.Register(new SceneDefinition("Test", scene => scene.CreateObject("A")));
        Host.Boot("Test");
        Object = Host.Scenes.ActiveScene!.FindRoot("A")!;
    }

    public GameHost Host { get; }

    public TweenManager Tweens => Host.Tweens;

    public SceneObject Object { get; }

    public Transform Transform => Object.Transform;

    /// <summary>One tween phase of <paramref name="seconds"/> on both the scaled and the real clock.</summary>
    public void Frame(float seconds) => Tweens.UpdateFrame(seconds, seconds);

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
