using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Tests;

/// <summary>
/// One hidden window for every test of the process that draws, opened at the first use and closed when the tests end;
/// a test collection's fixture derives from it to give its size. Opening and closing a window again and again in one process now and then leaves the GL library's entry points
/// pointing at a library that was unloaded, and the next window's start crashes the whole test run; one window never
/// does that. GL calls belong to the thread whose context is current, so everything that touches the window runs on a
/// thread of the window's own, one call after another.
/// </summary>
public abstract class SharedWindow : IDisposable
{

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibPlatform? _platform;
    private string? _openProblem;

    protected SharedWindow(int width, int height)
    {
        Width = width;
        Height = height;
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable()) work();
        })
        { IsBackground = true, Name = "Test window" };
        _thread.Start();
    }

    /// <summary>The window's size, in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The window itself, for settings a test changes (and puts back); only to be used inside <see cref="Run"/>.</summary>
    public RaylibPlatform Window => _platform ?? throw new InvalidOperationException("The test window is used outside Run.");

    /// <summary>
    /// Runs <paramref name="body"/> on the window's thread with the window, lent as a platform that a host may dispose
    /// without closing it, and returns what it returns; an exception it throws is thrown here.
    /// </summary>
    public T Run<T>(Func<IPlatform, T> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                if (_platform is null && _openProblem is null)
                {
                    if (!RaylibPlatform.TryCreate(new RaylibPlatformOptions { Width = Width, Height = Height, Hidden = true, Antialiasing = false },
                        out _platform, out _openProblem))
                    {
                        _openProblem ??= "the window could not be opened";
                    }
                }
                if (_platform is null) throw new InvalidOperationException($"No test window: {_openProblem}");
                result = body(new LentPlatform(_platform));
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _work.Add(() => _platform?.Dispose());
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    // The window as a host sees it, minus the host's right to close it.
    private sealed class LentPlatform(RaylibPlatform window) : IPlatform
    {
        public bool IsWindowed => window.IsWindowed;

        public bool CloseRequested => window.CloseRequested;

        public int DisplayRefreshRate => window.DisplayRefreshRate;

        public IAudioDevice Audio => window.Audio;

        public (int Width, int Height) FramebufferSize => window.FramebufferSize;

        public bool HasFocus => window.HasFocus;

        public bool IsFullscreen => window.IsFullscreen;

        public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => window.ApplyFrameSettings(targetFrameRate, vSyncCount);

        public PointerSample PollPointer() => window.PollPointer();

        public KeyboardSample PollKeyboard() => window.PollKeyboard();

        public void Render(in RenderFrame frame) => window.Render(frame);

        public bool SaveScreenshot(string path) => window.SaveScreenshot(path);

        public void SetFullscreen(bool fullscreen) => window.SetFullscreen(fullscreen);

        public void SetIcon(PixelTexture icon) => window.SetIcon(icon);

        public void Dispose()
        {
        }
    }
}
