using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Tests.Smoke;
using Tumblefen.Tests;

namespace Tumblefen.Game.Tests.Worlds;

/// <summary>
/// The shipped game in the process's shared hidden window, for looking at its worlds one after another. Make it inside
/// <see cref="SharedWindow.Run"/>, on the window's thread, and dispose it there.
/// </summary>
internal sealed class WorldWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly TestHost _test;
    private readonly IPlatform _platform;
    private readonly RaylibPlatform _window;
    private readonly string _shot = Path.Combine(Path.GetTempPath(), "tumblefen-world-" + Guid.NewGuid().ToString("N") + ".png");

    /// <param name="platform">The shared window as lent to hosts.</param>
    /// <param name="window">The window itself, for what went wrong with a screenshot.</param>
    public WorldWindow(IPlatform platform, RaylibPlatform window)
    {
        _platform = platform;
        _window = window;
        _test = new TestHost(platform: platform);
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
        Assert.True(_platform.SaveScreenshot(_shot), _window.ScreenshotProblem);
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
