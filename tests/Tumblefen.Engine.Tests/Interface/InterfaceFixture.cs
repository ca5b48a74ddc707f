using System.Numerics;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests.Interface;

/// <summary>
/// A headless host whose "window" is <paramref name="width"/> x <paramref name="height"/> pixels, booted into a scene
/// with one canvas; <see cref="Press"/> and <see cref="Release"/> drive the pointer frame by frame as a device would.
/// </summary>
internal sealed class InterfaceFixture : IDisposable
{
    private readonly PointerPlatform _platform;

    public InterfaceFixture(Action<SceneObject> buildCanvas, int width = 1080, int height = 1920)
    {
        _platform = new PointerPlatform { FramebufferSize = (width, height) };
        Host = new GameHost(new HostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "tumblefen-ui-tests", Guid.NewGuid().ToString("N")), EchoLog = false }, _platform);
        Host.Scenes.Register(new SceneDefinition("UI", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            buildCanvas(canvas);
        }));
        Host.Boot("UI");
        Host.RunFrame();
    }

    public GameHost Host { get; }

    /// <summary>Goes down at <paramref name="canvasPoint"/> in the next frame.</summary>
    public void Press(Vector2 canvasPoint)
    {
        _platform.Next = new PointerSample(true, true, false, canvasPoint);
        Host.RunFrame();
    }

    /// <summary>Comes up at <paramref name="canvasPoint"/> in the next frame.</summary>
    public void Release(Vector2 canvasPoint)
    {
        _platform.Next = new PointerSample(false, false, true, canvasPoint);
        Host.RunFrame();
    }

    /// <summary>Moves to <paramref name="canvasPoint"/> in the next frame without pressing, as a mouse does.</summary>
    public void Move(Vector2 canvasPoint)
    {
        _platform.Next = new PointerSample(false, false, false, canvasPoint);
        Host.RunFrame();
    }

    /// <summary>Goes down and comes up again within one frame.</summary>
    public void QuickTap(Vector2 canvasPoint)
    {
        _platform.Next = new PointerSample(false, true, true, canvasPoint);
        Host.RunFrame();
    }

    /// <summary>A rectangle pinned at the canvas's top-left corner with a plain image, and a button on it unless told otherwise.</summary>
    public static Button AddButton(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Pin(Vector2.Zero, position, size);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A headless platform whose pointer reports what the test sets, once, then stays as it was left.</summary>
    private sealed class PointerPlatform : IPlatform
    {
        private readonly HeadlessPlatform _inner = new();
        private Vector2 _last = new(540f, 960f);
        private bool _held;

        public PointerSample? Next { get; set; }

        public (int Width, int Height) FramebufferSize { get; set; }

        public bool IsWindowed => false;

        public bool CloseRequested => false;

        public int DisplayRefreshRate => 60;

        public IAudioDevice Audio => _inner.Audio;

        public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
        {
        }

        public PointerSample PollPointer()
        {
            var sample = Next ?? new PointerSample(_held, false, false, _last);
            Next = null;
            _last = sample.Position ?? _last;
            _held = sample.Held;
            return sample;
        }

        public void Render(in RenderFrame frame)
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose() => _inner.Dispose();
    }
}
