using System.Diagnostics;
using Tumblefen.Engine.Analytics;
using Tumblefen.Engine.Android;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Interface;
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
/// nothing when headless), and drives the frame loop. Everything happens on the thread that calls <see cref="RunFrame"/>.
/// Class-level game code reaches its host through <see cref="Current"/>, which is per thread, and keeps its class-level
/// state in <see cref="HostSlot{T}"/>s that this host owns; so hosts on different threads never share game state.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<Action> _beforeFirstLoad = new();
    private readonly List<Action> _afterFirstLoad = new();
    private readonly MainThreadContext _context;
    private readonly Stopwatch _realClock = new();
    private readonly HostOptions _options;
    private readonly InterfaceInput _interfaceInput;
    private int _appliedFrameSettings = int.MinValue;
    private IAnalyticsSdk _analytics;
    private IJavaBridge _javaBridge = new AndroidDeviceStandIn();
    private bool _disposed;

    // The look drawn while no scene is active.
    private static readonly RenderSettings DefaultRenderSettings = new();

    [ThreadStatic]
    private static GameHost? t_current;

    public GameHost(HostOptions options, IPlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        // First: every transform made from here on (the persistent scene's included) reports its moves to it.
        RenderPose = new RenderPose();
        Platform = platform ?? new HeadlessPlatform();
        Log = new EngineLog { Echo = options.EchoLog };
        Random = new GameRandom(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Preferences = new PreferenceStore(options.DataDirectory is { } data ? Path.Combine(data, PreferenceStore.FileName) : null, Log)
        {
            SaveInterval = options.SaveInterval,
        };
        // Without a data folder nothing is saved, and no analytics are written either.
        _analytics = options.DataDirectory is { } folder
            ? new JsonLinesAnalytics(Path.Combine(folder, JsonLinesAnalytics.FileName), Log)
            : new NoAnalytics();
        _context = new MainThreadContext(this);
        _interfaceInput = new InterfaceInput(this);
        t_current = this;
    }

    /// <summary>
    /// The host that class-level game code on this thread works with: the one running a frame (or booting) on this thread,
    /// else the one created last on this thread and not yet disposed.
    /// </summary>
    public static GameHost? Current => t_current;

    /// <summary>The values of this host's class-level slots.</summary>
    internal HostSlots Slots { get; } = new();

    public IPlatform Platform { get; }

    public HostOptions Options => _options;

    public Time Time { get; } = new();

    public GameRandom Random { get; }

    public EngineLog Log { get; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; }

    public PreferenceStore Preferences { get; }

    public PointerInput Pointer { get; } = new();

    public KeyboardInput Keyboard { get; } = new();

    /// <summary>The window's size and where the canvas and the 3D view sit in it, as of the start of this frame.</summary>
    public ScreenState Screen { get; } = new();

    public RenderWorld Render { get; } = new();

    /// <summary>Where each transform is drawn between physics steps: it notes what every step moves.</summary>
    internal RenderPose RenderPose { get; }

    /// <summary>Rigid bodies, colliders, contacts, triggers and ray queries; stepped in the physics phase.</summary>
    public PhysicsWorld Physics { get; }

    public FrameSettings FrameSettings { get; } = new();

    /// <summary>Time and main-thread allocations of each frame phase, and the longest collection pause between frames.</summary>
    public FramePhaseTimer Phases { get; } = new();

    public IAudioDevice Audio => Platform.Audio;

    /// <summary>
    /// Collects garbage now, while a loading screen or the dip between levels hides the wait, so that no collection has
    /// to pause play later: <paramref name="full"/> collects everything and compacts (after start-up, whose content then
    /// lives in the oldest generation), otherwise the young generations only (a level's garbage, in a millisecond or
    /// two). Immediate. Its pause is kept apart from the collections of play in <see cref="Phases"/>.
    /// </summary>
    public void SettleMemory(bool full)
    {
        var before = GC.GetTotalPauseDuration();
        if (full) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        else GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        Phases.NoteSettled((GC.GetTotalPauseDuration() - before).TotalMilliseconds);
    }

    /// <summary>
    /// Calls into Java for what only Android has (the vibrator). On the desktop, and by default, an
    /// <see cref="AndroidDeviceStandIn"/> that answers as a recent phone with amplitude control.
    /// </summary>
    public IJavaBridge JavaBridge
    {
        get => _javaBridge;
        set => _javaBridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Where the game's analytics events go: by default a <see cref="JsonLinesAnalytics"/> writing to the data folder.
    /// Replace it before the game starts (tests put a recording one here); a replaced one is disposed when it can be,
    /// and so is the one held at the end.
    /// </summary>
    public IAnalyticsSdk Analytics
    {
        get => _analytics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _analytics)) return;
            (_analytics as IDisposable)?.Dispose();
            _analytics = value;
        }
    }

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
        var previousHost = t_current;
        SynchronizationContext.SetSynchronizationContext(_context);
        t_current = this;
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
            t_current = previousHost ?? this;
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
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = SynchronizationContext.Current;
        var previousHost = t_current;
        SynchronizationContext.SetSynchronizationContext(_context);
        t_current = this;
        try
        {
            Frame(realDeltaSeconds);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            t_current = previousHost ?? this;
        }
    }

    /// <summary>Runs one headless frame of the fixed frame time.</summary>
    public void RunFrame() => RunFrame(_options.FixedFrameDelta);

    /// <summary>Runs <paramref name="count"/> frames of the fixed frame time.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame(_options.FixedFrameDelta);
    }

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="stop"/> says so, or <paramref name="maxFrames"/> have run.
    /// With a window each frame lasts as long as it really took (at most 0.1 s of game time); headless, every frame takes
    /// the fixed frame time. The first frame always takes the fixed frame time: the time before it is start-up, not play.
    /// <paramref name="firstFrameDone"/> runs once, right after the first frame (start-up timing hangs on it).
    /// </summary>
    public void Run(long? maxFrames = null, Func<bool>? stop = null, Action? firstFrameDone = null)
    {
        long frames = 0;
        long lastFrameTicks = _realClock.ElapsedTicks;
        while (!Platform.CloseRequested && !QuitRequested && (maxFrames is null || frames < maxFrames) && (stop is null || !stop()))
        {
            float dt = _options.FixedFrameDelta;
            if (Platform.IsWindowed && frames > 0)
            {
                long now = _realClock.ElapsedTicks;
                float measured = (float)((now - lastFrameTicks) / (double)Stopwatch.Frequency);
                lastFrameTicks = now;
                if (measured > 0f) dt = MathF.Min(measured, 0.1f);
            }
            else if (Platform.IsWindowed)
            {
                // The first frame: the time before it is start-up. Headless frames never read the clock.
                lastFrameTicks = _realClock.ElapsedTicks;
            }
            RunFrame(dt);
            frames++;
            if (frames == 1) firstFrameDone?.Invoke();
        }
    }

    // The frame, phase by phase. Everything the game does happens inside one of these phases, in this order.
    private void Frame(float realDelta)
    {
        // Clock: advance scaled and real time; a pause asked for during the last frame starts (or ends) here.
        Phases.BeginFrame();
        ApplyPause();
        bool paused = IsPaused;
        Time.BeginFrame(realDelta, paused);
        Log.CurrentFrame = Time.FrameCount;

        // Frame pacing: hand changed settings to the backend.
        if (FrameSettings.Version != _appliedFrameSettings)
        {
            _appliedFrameSettings = FrameSettings.Version;
            Platform.ApplyFrameSettings(FrameSettings.TargetFrameRate, FrameSettings.VSyncCount);
        }

        // Input: the window's size, the primary pointer and the keyboard for this frame; the interface takes the presses
        // that land on it (and clicks its buttons) before any game code sees the pointer. It runs during a pause too: the
        // pause overlay is pressed like any panel.
        var framebuffer = Platform.FramebufferSize;
        Screen.Update(framebuffer.Width, framebuffer.Height);
        var sample = Platform.PollPointer();
        Pointer.Apply(sample.Held, sample.Down, sample.Up, sample.Position);
        Keyboard.Apply(Platform.PollKeyboard());
        _interfaceInput.Route(Pointer, Render, pointerPlaced: sample.Position is not null);
        Phases.EndPhase(FramePhase.Input);

        // While paused, only the components that run during a pause get their per-frame step; the game's clock, its
        // physics, routines, delayed calls, tweens and scene operations all wait.
        if (!paused)
        {
            // First-frame steps, repeated for components created meanwhile.
            Lifecycle.RunStarts();
            Phases.EndPhase(FramePhase.Starts);

            // Physics: as many fixed steps as scaled time has accumulated.
            int steps = Time.TakePhysicsSteps();
            for (int i = 0; i < steps; i++) PhysicsStep();
            Phases.EndPhase(FramePhase.Physics);
        }

        // Per-frame steps.
        Lifecycle.RunUpdates(paused);
        Phases.EndPhase(FramePhase.Updates);

        if (!paused)
        {
            // Delayed calls and routines that are due, then work posted to the main thread.
            Scheduler.Run();
            _context.Drain();
            Phases.EndPhase(FramePhase.Scheduler);

            // Frame and real-time tweens.
            Tweens.UpdateFrame(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
            Phases.EndPhase(FramePhase.Tweens);

            // Scene loads and unloads started in earlier frames, with their completion events.
            Scenes.ProcessOperations();
            _context.Drain();
            Phases.EndPhase(FramePhase.Scenes);
        }

        // End-of-frame destruction.
        Lifecycle.FlushDestroyQueue();
        Phases.EndPhase(FramePhase.Destruction);

        // Saving: preferences changed go to disk, gathered over the save interval unless the game asked for them at once.
        Preferences.SaveIfDirty();
        Phases.EndPhase(FramePhase.Saving);

        // Sound and drawing.
        Audio.Update(realDelta);
        Phases.EndPhase(FramePhase.Audio);
        Platform.Render(new RenderFrame(Render, Scenes.ActiveScene?.RenderSettings ?? DefaultRenderSettings, Time.PhysicsInterpolation, Log) { GameTime = Time.Elapsed });
        Phases.EndPhase(FramePhase.Drawing);
    }

    /// <summary>True once the game has asked to end (its Quit button): <see cref="Run"/> returns after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Ends <see cref="Run"/> after the current frame, as closing the window does.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// True while the game is paused (the player's pause, not a game state): from the frame after <see cref="Pause"/> until
    /// the frame after <see cref="Resume"/>.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>How many times the game has been paused.</summary>
    public int PauseCount { get; private set; }

    /// <summary>Freezes the game clock from the next frame on, and pauses its sounds.</summary>
    public void Pause() => _pauseWanted = true;

    /// <summary>Lets the game clock run again from the next frame on.</summary>
    public void Resume() => _pauseWanted = false;

    private bool _pauseWanted;

    private void ApplyPause()
    {
        if (_pauseWanted == IsPaused) return;
        IsPaused = _pauseWanted;
        if (IsPaused) PauseCount++;
        Audio.SetPaused(IsPaused);
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        RenderPose.BeginStep();
        try
        {
            Lifecycle.RunPhysicsSteps();
            Tweens.UpdatePhysics(Timing.Time.FixedDeltaTime);
            Physics.Step(Timing.Time.FixedDeltaTime);
        }
        finally
        {
            // Everything the step moved, its contact and trigger steps included, is drawn between the step's two poses.
            RenderPose.EndStep();
            Time.InPhysicsStep = false;
            Time.CountPhysicsStep();
        }
    }

    /// <summary>Runs <paramref name="work"/> in the next frame's scheduling phase, after its first-frame steps (failures are logged).</summary>
    internal void PostNextFrame(Action work) => _context.PostNextFrame(work, Time.FrameCount);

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

    /// <summary>Saves the preferences and releases the platform. The host stops being current and forgets its class-level slots.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The exit save, waiting for the background writer.
        Preferences.Dispose();
        (_analytics as IDisposable)?.Dispose();
        Platform.Dispose();
        Physics.Dispose();
        Slots.Clear();
        if (t_current == this) t_current = null;
    }
}

/// <summary>The analytics of a host that keeps no files: events go nowhere.</summary>
internal sealed class NoAnalytics : IAnalyticsSdk
{
    public void LevelStarted(string levelNumber)
    {
    }

    public void LevelFinished(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties)
    {
    }
}
