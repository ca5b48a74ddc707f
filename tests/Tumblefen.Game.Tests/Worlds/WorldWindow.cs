using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Tests.Smoke;

namespace Tumblefen.Game.Tests.Worlds;

/// <summary>
/// The shipped game in one hidden portrait window, for looking at its worlds one after another: one window for them all, as
/// opening many in one process is fragile under Xvfb. Use it on one thread from opening to disposing (the window's GL
/// context is that thread's).
/// </summary>
internal sealed class WorldWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly TestHost _test;
    private readonly RaylibPlatform _platform;
    private readonly string _shot = Path.Combine(Path.GetTempPath(), "tumblefen-world-" + Guid.NewGuid().ToString("N") + ".png");

    public WorldWindow()
    {
        Assert.True(RaylibPlatform.TryCreate(new RaylibPlatformOptions { Width = Width, Height = Height, Hidden = true, Antialiasing = false },
            out var platform, out string? error), error);
        _platform = platform!;
        _test = new TestHost(platform: _platform);
        TumblefenGame.Install(_test.Host);
        _test.Boot(TumblefenGame.FirstSceneName);
        _test.Settle();
    }

    public TestHost Test => _test;

    /// <summary>Loads the environment <paramref name="name"/> in place of the one shown and waits until it is the active scene.</summary>
    public Scene Show(string name)
    {
        SceneHandler.GetInstance!.SelectAndReloadEnvironment(name);
        for (int frame = 0; frame < 120 && _test.Host.Scenes.ActiveScene?.Name != name; frame++) _test.Host.RunFrame();
        _test.Settle();
        var scene = _test.Host.Scenes.ActiveScene;
        Assert.Equal(name, scene?.Name);
        return scene!;
    }

    /// <summary>Draws a frame and reads it back.</summary>
    public PngImage Shot()
    {
        _test.Host.RunFrame();
        Assert.True(_platform.SaveScreenshot(_shot), _platform.ScreenshotProblem);
        var image = PngImage.Load(_shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    /// <summary>Shows or hides every interface canvas.</summary>
    public void ShowInterface(bool shown)
    {
        var canvases = new List<Canvas>();
        for (int i = 0; i < _test.Host.Scenes.SceneCount; i++)
        {
            var scene = _test.Host.Scenes.GetSceneAt(i);
            for (int r = 0; r < scene.RootCount; r++) scene.GetRoot(r).GetComponentsInChildren(canvases, includeInactive: true);
        }
        foreach (var canvas in canvases) canvas.Enabled = shown;
    }

    public void Dispose()
    {
        _test.Dispose();
        File.Delete(_shot);
    }
}
