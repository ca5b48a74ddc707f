using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineImage = Tumblefen.Engine.Interface.Image;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The desktop platform: a resizable window showing the portrait canvas letterboxed, our lit renderer, the pointer from
/// mouse, Space and touch, and PNG captures. One window at a time; every call on the thread that created it.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string NoDisplayMessage =
        "No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run with --headless to play without a window.";

    private static bool s_windowOpen;

    private readonly RaylibPlatformOptions _options;
    private readonly PointerReader _pointer = new(catchShortClicks: true);
    private readonly KeyboardReader _keyboard = new();
    private readonly KeyPressQueue _presses = new();
    private readonly ScreenRenderer _screen = new();
    private readonly LitShaders? _lit;
    private readonly SceneRenderer _scene;
    private IAudioDevice _audio = new SilentAudioDevice();
    private TextFont? _font;
    private readonly Task<TextFont.Atlas?> _fontAtlas;
    private RenderFrame? _lastFrame;
    private bool _vSync = true;
    private bool _shaderFailureReported;
    private bool _disposed;

    private RaylibPlatform(RaylibPlatformOptions options, Task<TextFont.Atlas?> fontAtlas, Task<byte[]> flowMap)
    {
        _options = options;
        _fontAtlas = fontAtlas;
        long start = Stopwatch.GetTimestamp();
        _lit = LitShaders.Load(flowMap);
        ShaderCompileTime = Stopwatch.GetElapsedTime(start);
        start = Stopwatch.GetTimestamp();
        _scene = new SceneRenderer(_lit, options.Shadows);
        RendererSetupTime = Stopwatch.GetElapsedTime(start);
    }

    /// <summary>
    /// Opens the window. Fails with a message, and opens nothing, when there is no display to open it on: raylib would
    /// kill the process instead of reporting it. From here on raylib's own messages go to <see cref="RaylibLog"/>.
    /// </summary>
    public static bool TryCreate(RaylibPlatformOptions options, out RaylibPlatform? platform, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        platform = null;
        long start = Stopwatch.GetTimestamp();
        // Held open until the window has a connection of its own (see DisplayCheck).
        using var display = DisplayCheck.Run(out error);
        if (display is null) return false;
        if (s_windowOpen)
        {
            error = "A window is already open.";
            return false;
        }

        // Painted while the window opens.
        var flowMap = FlowMap.PaintAhead();
        RaylibLog.Install();
        // Rasterised while the window opens and the game boots; uploaded at the first frame.
        var fontAtlas = TextFont.Prepare(options.FontPath);
        // No high-DPI flag: on Linux and Windows it breaks the mouse mapping after a resize; the framebuffer is in pixels anyway.
        // Opened hidden, shown once it has its place.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        bool sized = options.Width > 0 && options.Height > 0;
        InitWindow(sized ? options.Width : 540, sized ? options.Height : 960, options.Title);
        if (!IsWindowReady())
        {
            TextFont.Discard(fontAtlas);
            error = "The window could not be opened.";
            return false;
        }
        // Esc belongs to the game.
        SetExitKey(KeyboardKey.Null);
        s_windowOpen = true;
        var opened = Stopwatch.GetElapsedTime(start);
        platform = new RaylibPlatform(options, fontAtlas, flowMap);
        start = Stopwatch.GetTimestamp();
        platform.Place(sized);
        platform.WindowOpenTime = opened + Stopwatch.GetElapsedTime(start);
        error = null;
        return true;
    }

    public bool IsWindowed => true;

    /// <summary>How long opening the window took: the display check, raylib's window with its GL context, and placing it.</summary>
    public TimeSpan WindowOpenTime { get; private set; }

    /// <summary>How long the lit shader took to compile and link.</summary>
    public TimeSpan ShaderCompileTime { get; }

    /// <summary>How long the scene renderer took to set up its materials and the shadow map.</summary>
    public TimeSpan RendererSetupTime { get; }

    /// <summary>Time spent so far handing meshes, textures and the font to the GPU.</summary>
    public static TimeSpan UploadTime => DeviceUploadClock.Elapsed;

    /// <summary>Whether the sun's shadows are asked for; starts as <see cref="RaylibPlatformOptions.Shadows"/>.</summary>
    public bool Shadows
    {
        get => _scene.Shadows;
        set => _scene.Shadows = value;
    }

    /// <summary>True when the sun's shadows are drawn: they are asked for and the driver could make their map.</summary>
    public bool DrawsShadows => _scene.HasShadows;

    /// <summary>What was wrong with the remembered window settings, when they could not be used as they were; null otherwise.</summary>
    public string? WindowSettingsProblem { get; private set; }

    /// <summary>Where the platform's own warnings go (the window settings it could not use or save); a problem met before it is set is written when it is.</summary>
    public EngineLog? Log
    {
        get => _log;
        set
        {
            _log = value;
            if (value is not null && WindowSettingsProblem is { } problem) value.Warning(problem);
        }
    }

    private EngineLog? _log;

    public bool HasFocus => !_disposed && IsWindowFocused();

    public bool IsFullscreen => !_disposed && IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the window's monitor (no video mode change), the canvas letterboxed in it.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (_disposed || fullscreen == IsFullscreen) return;
        if (fullscreen) _windowedBounds = CurrentBounds();
        ToggleBorderlessWindowed();
    }

    /// <summary>Shows the picture, scaled to 64 x 64, as the window's icon.</summary>
    public unsafe void SetIcon(PixelTexture icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (_disposed || icon.Width < 1 || icon.Height < 1) return;
        var image = GenImageColor(icon.Width, icon.Height, Raylib_cs.Color.Blank);
        icon.Pixels.CopyTo(new Span<byte>(image.Data, icon.Width * icon.Height * 4));
        ImageResize(ref image, 64, 64);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    public bool CloseRequested => _disposed || WindowShouldClose();

    /// <summary>The refresh rate of the monitor showing the window; 0 when the display does not say (Xvfb).</summary>
    public int DisplayRefreshRate => _disposed ? 0 : GetMonitorRefreshRate(GetCurrentMonitor());

    /// <summary>The sound device; silent until one is set. The platform disposes whichever device it holds at the end.</summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _audio)) return;
            _audio.Dispose();
            _audio = value;
        }
    }

    /// <summary>Target 0 or less runs unpaced. Vertical sync is on for any count above 0 (raylib offers no swap interval beyond 1).</summary>
    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        if (_disposed) return;
        SetTargetFPS(targetFrameRate > 0 ? targetFrameRate : 0);
        bool vSync = vSyncCount > 0;
        if (vSync == _vSync) return;
        if (vSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        _vSync = vSync;
    }

    public (int Width, int Height) FramebufferSize => _disposed ? (0, 0) : (GetRenderWidth(), GetRenderHeight());

    public PointerSample PollPointer()
    {
        if (_disposed) return default;
        _presses.Drain();
        return _pointer.Poll(new Letterbox(GetRenderWidth(), GetRenderHeight()), _presses);
    }

    public KeyboardSample PollKeyboard() => _disposed ? default : _keyboard.Poll(_presses);

    public void Render(in RenderFrame frame)
    {
        if (_disposed) return;
        _lastFrame = frame;
        RaylibCalls.BeginDrawing();
        DrawFrame(frame);
        RaylibCalls.EndDrawing();
        _scene.EndFrame();
        _screen.EndFrame();
    }

    /// <summary>
    /// Draws the last rendered frame again into the back buffer and writes it as a PNG to exactly <paramref name="path"/>
    /// (folders created). Nothing is presented, paced or polled, so it may be called between frames or after the last one.
    /// </summary>
    public unsafe bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ScreenshotProblem = null;
        if (_disposed || _lastFrame is not { } frame)
        {
            ScreenshotProblem = "no frame has been drawn";
            return false;
        }
        Rlgl.LoadIdentity();
        DrawFrame(frame);
        RaylibCalls.Rlgl.DrawRenderBatchActive();

        var image = LoadImageFromScreen();
        try
        {
            // Encoded in memory and written by us: raylib's own export picks the format from the extension and the
            // directory handling differs between its calls.
            int size = 0;
            sbyte* png = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* data = ExportImageToMemory(image, png, &size);
            if (data is null || size <= 0)
            {
                ScreenshotProblem = "the frame could not be encoded as PNG";
                return false;
            }
            try
            {
                string fullPath = Path.GetFullPath(path);
                string? folder = Path.GetDirectoryName(fullPath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var file = File.Create(fullPath);
                file.Write(new ReadOnlySpan<byte>(data, size));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ScreenshotProblem = e.Message;
                return false;
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Why the last <see cref="SaveScreenshot"/> failed; null after one that succeeded.</summary>
    public string? ScreenshotProblem { get; private set; }

    private ScreenRect? _windowedBounds;

    // The fresh or remembered place and size, then the window shown (unless it is to stay hidden) and fullscreen again if
    // it was left so.
    private void Place(bool sized)
    {
        int monitor = GetCurrentMonitor();
        var monitorRect = MonitorRect(monitor);
        var workArea = monitorRect;
        if (_pointer.WorkArea() is { } area)
        {
            var shared = monitorRect.Intersect(new ScreenRect(area.X, area.Y, area.Width, area.Height));
            if (shared.Width >= WindowPlacement.MinWidth && shared.Height >= WindowPlacement.MinHeight) workArea = shared;
        }

        bool fullscreen = false;
        ScreenRect bounds;
        if (sized)
        {
            bounds = WindowPlacement.Centre(_options.Width, _options.Height, workArea);
        }
        else
        {
            bounds = WindowPlacement.Fresh(workArea);
            if (_options.WindowSettingsPath is { } path)
            {
                var saved = WindowSettingsFile.Read(path, out string? problem);
                if (problem is not null) WindowSettingsProblem = $"The window settings in {path} were ignored: {problem}.";
                if (saved is { } settings)
                {
                    var monitors = new ScreenRect[GetMonitorCount()];
                    for (int i = 0; i < monitors.Length; i++) monitors[i] = MonitorRect(i);
                    bounds = WindowPlacement.Restore(settings.Bounds, monitors, workArea, out bool mended);
                    if (mended) WindowSettingsProblem = $"The window settings in {path} did not fit the screen; the window was moved onto it.";
                    fullscreen = settings.Fullscreen;
                }
            }
        }

        SetWindowSize(bounds.Width, bounds.Height);
        SetWindowPosition(bounds.X, bounds.Y);
        _windowedBounds = bounds;
        if (!_options.Hidden) ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen) SetFullscreen(true);
    }

    private static ScreenRect MonitorRect(int monitor)
    {
        var position = GetMonitorPosition(monitor);
        return new ScreenRect((int)position.X, (int)position.Y, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
    }

    private static ScreenRect CurrentBounds()
    {
        var position = GetWindowPosition();
        return new ScreenRect((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
    }

    // Remembers where the window was (while windowed) and whether it was fullscreen, for the next run.
    private void SaveWindowSettings()
    {
        if (_options.WindowSettingsPath is not { } path || (_options.Width > 0 && _options.Height > 0)) return;
        bool fullscreen = IsFullscreen;
        var bounds = fullscreen ? _windowedBounds : IsWindowMinimized() ? _windowedBounds : CurrentBounds();
        if (bounds is not { } windowed) return;
        if (!WindowSettingsFile.Write(path, new WindowSettings(windowed, fullscreen), out string? problem))
        {
            WindowSettingsProblem = $"The window settings could not be saved to {path}: {problem}.";
            _log?.Warning(WindowSettingsProblem);
        }
    }

    private void DrawFrame(in RenderFrame frame)
    {
        var letterbox = new Letterbox(GetRenderWidth(), GetRenderHeight());
        RaylibCalls.ClearBackground(Raylib_cs.Color.Black);
        // Minimised: nothing to draw into.
        if (letterbox.Width < 1f || letterbox.Height < 1f) return;
        if (_lit is null && !_shaderFailureReported)
        {
            _shaderFailureReported = true;
            frame.Log.Error("The lit shader did not compile; the scene is drawn flat with raylib's default shader.");
        }

        _font ??= TextFont.Load(_fontAtlas, frame.Log);
        if (!CoversTheView(frame.Canvases))
        {
            _scene.DrawSky(frame, letterbox);
            _scene.DrawWorld(frame, letterbox, _font);
        }
        _screen.Draw(frame.Canvases, letterbox, _font);
    }

    // True when an opaque, square-cornered fill covers a whole canvas, and so the whole 3D view, which is then not drawn:
    // the loading curtain does at start-up, so the first frame shows sooner, without the drawing nobody would see. Only a
    // canvas's own elements are looked at, so that the check costs next to nothing in the frames it does not hold.
    private static bool CoversTheView(IReadOnlyList<Canvas> canvases)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.SceneObject.ActiveSelf) continue;
            float canvasAlpha = GroupAlpha(canvas.SceneObject);
            var root = canvas.Transform;
            for (int c = 0; c < root.ChildCount; c++)
            {
                var element = root.GetChild(c).SceneObject;
                if (!element.ActiveSelf || element.GetComponent<EngineImage>() is not { IsActiveAndEnabled: true } image) continue;
                if (image.ActiveSprite is not null || image.CornerRadius > 0f || element.GetComponent<RectTransform>() is not { } rect) continue;
                if (canvasAlpha * GroupAlpha(element) * image.DrawnColor.A < 1f) continue;
                var (min, size) = rect.CanvasRect;
                var from = Vector2.Min(min, min + size);
                var to = Vector2.Max(min, min + size);
                if (from.X <= 0f && from.Y <= 0f && to.X >= CanvasSpace.ReferenceSize.X && to.Y >= CanvasSpace.ReferenceSize.Y) return true;
            }
        }
        return false;
    }

    private static float GroupAlpha(SceneObject obj) => obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group ? group.Alpha : 1f;

    /// <summary>Closes the sound device, unloads meshes, shader and font, then closes the window; in that order, as raylib needs.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        SaveWindowSettings();
        _disposed = true;
        _audio.Dispose();
        _pointer.Dispose();
        _scene.Dispose();
        _screen.Dispose();
        _lit?.Dispose();
        if (_font is null) TextFont.Discard(_fontAtlas);
        _font?.Dispose();
        _lastFrame = null;
        CloseWindow();
        RaylibLog.Release();
        s_windowOpen = false;
    }
}
