using System.Diagnostics;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Preferences;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Scheduling;
using Tumblefen.Engine.Timing;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Engine.Hosting;

/// <summary>
/// Runs the game: owns the clock, scenes, lifecycle, scheduler, tweens, preferences, input and the platform (a window, or
/// nothing when headless), and drives the frame loop. One host is current at a time; class-level game code reaches it
/// through <see cref="Current"/>. Everything happens on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<Action> _beforeFirstLoad = new();
    private readonly List<Action> _afterFirstLoad = new();
    private readonly MainThreadContext _context;
    private readonly Stopwatch _realClock = new();
    private readonly HostOptions _options;
    private int _appliedFrameSettings = int.MinValue;
    private bool _disposed;

    public GameHost(HostOptions options, IPlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        Platform = platform ?? new HeadlessPlatform();
        Log = new EngineLog { Echo = options.EchoLog };
        Random = new GameRandom(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Preferences = new PreferenceStore(options.DataDirectory is { } data ? Path.Combine(data, PreferenceStore.FileName) : null, Log);
        _context = new MainThreadContext(this);
        Current = this;
    }

    /// <summary>The host that class-level game code works with: the one created last and not yet disposed.</summary>
    public static GameHost? Current { get; private set; }

    public IPlatform Platform { get; }

    public HostOptions Options => _options;

    public Time Time { get; } = new();

    public GameRandom Random { get; }

    public EngineLog Log { get; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; }

    public PreferenceStore Preferences { get; }

    public PointerInput Pointer { get; } = new();

    public RenderWorld Render { get; } = new();

    /// <summary>Rigid bodies, colliders, contacts, triggers and ray queries; stepped in the physics phase.</summary>
    public PhysicsWorld Physics { get; }

    public FrameSettings FrameSettings { get; } = new();

    public IAudioDevice Audio => Platform.Audio;

    /// <summary>The display's refresh rate in whole hertz; 60 when the display does not say.</summary>
    public int DisplayRefreshRate => Platform.DisplayRefreshRate > 0 ? Platform.DisplayRefreshRate : 60;

    /// <summary>True from <see cref="Boot"/> on: the game is running.</summary>
    public bool IsPlaying { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    /// <summary>Adds a start-up hook; hooks of one timing run in the order added.</summary>
    public void AddStartupHook(StartupTiming timing, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        (timing == StartupTiming.BeforeFirstSceneLoad ? _beforeFirstLoad : _afterFirstLoad).Add(hook);
    }

    /// <summary>Starts the game: the before-load hooks, the first scene (loaded and created at once), then the after-load hooks.</summary>
    public void Boot(string firstSceneName)
    {
        if (IsPlaying) throw new InvalidOperationException("The host has already booted.");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            IsPlaying = true;
            RunHooks(_beforeFirstLoad);
            Scenes.LoadSceneImmediate(firstSceneName);
            RunHooks(_afterFirstLoad);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        _realClock.Start();
    }

    private void RunHooks(List<Action> hooks)
    {
        foreach (var hook in hooks)
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                ReportException(e, "start-up hook");
            }
        }
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> (headless: the fixed frame time).</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        try
        {
            Frame(realDeltaSeconds);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs one headless frame of the fixed frame time.</summary>
    public void RunFrame() => RunFrame(_options.FixedFrameDelta);

    /// <summary>Runs <paramref name="count"/> frames of the fixed frame time.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame(_options.FixedFrameDelta);
    }

    private long _lastFrameTicks;

    /// <summary>
    /// Runs frames until the window is closed or <paramref name="maxFrames"/> have run. With a window each frame lasts as long as
    /// it really took (at most 0.1 s of game time); headless, every frame takes the fixed frame time.
    /// </summary>
    public void Run(long? maxFrames = null, Func<bool>? stop = null)
    {
        _lastFrameTicks = _realClock.ElapsedTicks;
        long frames = 0;
        while (!Platform.CloseRequested && (maxFrames is null || frames < maxFrames) && (stop is null || !stop()))
        {
            float dt = _options.FixedFrameDelta;
            if (Platform.IsWindowed)
            {
                long now = _realClock.ElapsedTicks;
                dt = (float)((now - _lastFrameTicks) / (double)Stopwatch.Frequency);
                _lastFrameTicks = now;
                if (frames == 0 || dt <= 0f) dt = _options.FixedFrameDelta;
                dt = MathF.Min(dt, 0.1f);
            }
            RunFrame(dt);
            frames++;
        }
    }

    // The frame, phase by phase. Everything the game does happens inside one of these phases, in this order.
    private void Frame(float realDelta)
    {
        // Clock: advance scaled and real time.
        Time.BeginFrame(realDelta);
        Log.CurrentFrame = Time.FrameCount;

        // Frame pacing: hand changed settings to the backend.
        if (FrameSettings.Version != _appliedFrameSettings)
        {
            _appliedFrameSettings = FrameSettings.Version;
            Platform.ApplyFrameSettings(FrameSettings.TargetFrameRate, FrameSettings.VSyncCount);
        }

        // Input: the primary pointer for this frame.
        var sample = Platform.PollPointer();
        Pointer.Apply(sample.Held, sample.Down, sample.Up, sample.Position);

        // First-frame steps, repeated for components created meanwhile.
        Lifecycle.RunStarts();

        // Physics: as many fixed steps as scaled time has accumulated.
        int steps = Time.TakePhysicsSteps();
        for (int i = 0; i < steps; i++) PhysicsStep();

        // Per-frame steps.
        Lifecycle.RunUpdates();

        // Delayed calls and routines that are due, then work posted to the main thread.
        Scheduler.Run();
        _context.Drain();

        // Frame and real-time tweens.
        Tweens.UpdateFrame(Time.FrameDeltaTime, Time.UnscaledDeltaTime);

        // Scene loads and unloads started in earlier frames, with their completion events.
        Scenes.ProcessOperations();
        _context.Drain();

        // End-of-frame destruction.
        Lifecycle.FlushDestroyQueue();

        // Saving: preferences changed this frame go to disk.
        Preferences.SaveIfDirty();

        // Sound and drawing.
        Audio.Update(realDelta);
        Platform.Render(this);
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            Lifecycle.RunPhysicsSteps();
            Tweens.UpdatePhysics(Timing.Time.FixedDeltaTime);
            Physics.Step(Timing.Time.FixedDeltaTime);
        }
        finally
        {
            Time.InPhysicsStep = false;
            Time.CountPhysicsStep();
        }
    }

    /// <summary>Destroys an object (with its subtree) or a component at the end of this frame.</summary>
    public void Destroy(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Transform)
        {
            Log.Error("Destroying a transform is not allowed; destroy its scene object instead.", target);
            return;
        }
        Lifecycle.RequestDestroy(target);
    }

    /// <summary>Destroys an object (with its subtree) or a component now, running its disable and destroy steps before returning.</summary>
    public void DestroyImmediate(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        switch (target)
        {
            case SceneObject so:
                Lifecycle.DestroyImmediate(so);
                break;
            case Behaviour b:
                Lifecycle.DestroyImmediate(b);
                break;
            default:
                Log.Error("Destroying a transform is not allowed; destroy its scene object instead.", target);
                break;
        }
    }

    /// <summary>Logs an exception that escaped game code, naming where it happened; the frame goes on.</summary>
    public void ReportException(Exception exception, string where)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Log.Error($"Unhandled {exception.GetType().Name} in {where}: {exception.Message}\n{exception.StackTrace}");
    }

    /// <summary>Saves the preferences and releases the platform. The host stops being current.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The exit save, waiting for the background writer.
        Preferences.Dispose();
        Platform.Dispose();
        Physics.Dispose();
        if (Current == this) Current = null;
    }
}
