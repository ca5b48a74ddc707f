/*
 * Pins down when scenes load, unload and become active, and in what order their components'
 * callbacks run around those steps. Scenes are built from definitions whose Probe components write
 * labelled callbacks into the shared _calls list, and event handlers in the tests write to the
 * same list, so one comparison checks the whole order. Requests only queue work; host.RunFrame
 * carries it out. Several tests clear the list after setup so that only the step under test is
 * compared.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _calls = new();

    [Fact]
    public void LoadSceneAsync_IsListedAtOnce_AndCompletesInALaterFrameAfterCreation()
    {
        Hook hook = null!;
        using var host = TestHosts.Boot(
            new SceneDefinition("Main", scene => hook = scene.CreateObject("Hook").AddComponent<Hook>()),
            SceneWithProbe("Extra"));
        // The request is made inside Update of frame 1. The scene is then created in frame 2 and
        // its Start runs in frame 3, which is why three frames are needed.
        hook.OnceInUpdate = () =>
        {
            var op = host.Scenes.LoadSceneAsync("Extra")!;
            op.Completed += o => _calls.Add($"completed in frame {host.Time.FrameCount}, loaded {o.Scene.IsLoaded}");
            // The scene can already be found by name here, although it holds nothing until its
            // creation runs.
            var listed = host.Scenes.GetSceneByName("Extra");
            _calls.Add($"started: {host.Scenes.SceneCount} scenes, listed {listed == op.Scene}, loaded {listed!.IsLoaded}, done {op.IsDone}");
        };
        host.RunFrames(3);

        Assert.Equal(
        [
            "started: 2 scenes, listed True, loaded False, done False",
            "Extra.OnCreate", "Extra.OnEnable", "completed in frame 2, loaded True", "Extra.Start",
        ], _calls);
    }

    [Fact]
    public void Completed_RunsInTheOrderOperationsStarted_EachAfterItsScenesCreation()
    {
        using var host = TestHosts.Boot(new SceneDefinition("Main", _ => { }), SceneWithProbe("B"), SceneWithProbe("C"));
        var b = host.Scenes.LoadSceneAsync("B")!;
        var c = host.Scenes.LoadSceneAsync("C")!;
        // C subscribes first on purpose: the result must follow the order of the load requests,
        // not of the subscriptions.
        c.Completed += _ => _calls.Add("C completed");
        b.Completed += _ => _calls.Add("B completed");
        host.RunFrame();

        // Each operation finishes, event included, before the next scene is created. No Start
        // appears because it waits for the frame after creation.
        Assert.Equal(["B.OnCreate", "B.OnEnable", "B completed", "C.OnCreate", "C.OnEnable", "C completed"], _calls);
    }

    [Fact]
    public void Await_InAnAsyncVoidHelper_ResumesInTheNextFrame_AfterTheLoadedScenesFirstFrame_OnTheFrameThread()
    {
        using var host = TestHosts.Boot(new SceneDefinition("Main", _ => { }), SceneWithProbe("Extra"));
        int frameThread = Environment.CurrentManagedThreadId;
        var op = host.Scenes.LoadSceneAsync("Extra")!;
        // The helper runs synchronously up to its await, so "awaiting" is recorded before any
        // frame runs.
        LoadAndAwait(op);
        op.Completed += _ => _calls.Add($"completed in frame {host.Time.FrameCount}");
        Assert.Equal(["awaiting"], _calls);

        host.RunFrames(3);
        // The Completed event fires in frame 1 during the load itself, while the await continues
        // only in frame 2, after Extra.Start. Code after an await can therefore rely on the loaded
        // scene having started.
        Assert.Equal(["awaiting", "Extra.OnCreate", "Extra.OnEnable", "completed in frame 1", "Extra.Start", "resumed in frame 2 on the frame thread True"], _calls);

        async void LoadAndAwait(SceneOperation operation)
        {
            _calls.Add("awaiting");
            await operation;
            // The thread id is compared because a continuation could otherwise land on a pool
            // thread, where touching scene objects would race with the frame.
            _calls.Add($"resumed in frame {host.Time.FrameCount} on the frame thread {Environment.CurrentManagedThreadId == frameThread}");
        }
    }

    [Fact]
    public void UnloadSceneAsync_RunsDestroySteps_BeforeItsCompletedEvent()
    {
        using var host = TestHosts.Boot(new SceneDefinition("Main", _ => { }), SceneWithProbe("Extra"));
        var extra = host.Scenes.LoadSceneAsync("Extra")!.Scene;
        // The first frame creates the scene and the second runs its Start; clearing the list
        // afterwards leaves only the unload's calls.
        host.RunFrames(2);
        // Fetched before the unload, since the object can no longer be found through the scene
        // list afterwards and the handler needs it to read IsDestroyed.
        var thing = extra.FindRoot("Thing")!;
        _calls.Clear();

        var op = host.Scenes.UnloadSceneAsync(extra)!;
        op.Completed += _ => _calls.Add($"completed: listed {host.Scenes.GetSceneByName("Extra") is not null}, destroyed {thing.IsDestroyed}");
        // The unload is only queued so far, so both scenes still count.
        Assert.Equal(2, host.Scenes.SceneCount);
        host.RunFrame();

        Assert.Equal(["Extra.OnDisable", "Extra.OnDestroy", "completed: listed False, destroyed True"], _calls);
        Assert.False(extra.IsLoaded);
        Assert.Equal(1, host.Scenes.SceneCount);
    }

    [Fact]
    public void UnloadSceneAsync_OfAStillLoadingScene_UnloadsItRightAfterItsLoadCompletes()
    {
        using var host = TestHosts.Boot(new SceneDefinition("Main", _ => { }), SceneWithProbe("Extra"));
        var load = host.Scenes.LoadSceneAsync("Extra")!;
        load.Completed += _ => _calls.Add("load completed");

        // Requested before any frame has run, so the scene is still empty. The unload must wait
        // for the load, or the scene would be created after it had been removed.
        var unload = host.Scenes.UnloadSceneAsync(load.Scene);
        Assert.NotNull(unload);
        unload.Completed += _ => _calls.Add($"unload completed: listed {host.Scenes.GetSceneByName("Extra") is not null}");
        host.RunFrames(2);

        // Creation and teardown both run in full, but Start is absent: the scene is gone before it
        // would have had its first frame.
        Assert.Equal(["Extra.OnCreate", "Extra.OnEnable", "load completed", "Extra.OnDisable", "Extra.OnDestroy", "unload completed: listed False"], _calls);
        Assert.Equal(1, host.Scenes.SceneCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadSceneAsync_OfTheLastScene_IsRefusedWithAWarning(bool afterUnloadingAnother)
    {
        using var host = TestHosts.Boot(SceneWithProbe("Main"), SceneWithProbe("Extra"));
        var main = host.Scenes.ActiveScene!;
        if (afterUnloadingAnother)
        {
            var extra = host.Scenes.LoadSceneAsync("Extra")!.Scene;
            host.RunFrame();
            // This unload is accepted but not carried out yet. Main must already count as the last
            // scene, or both requests would pass and no scene would remain.
            Assert.NotNull(host.Scenes.UnloadSceneAsync(extra));
        }

        Assert.Null(host.Scenes.UnloadSceneAsync(main));
        host.RunFrames(2);

        // Only the refused request warns; the accepted unload of Extra in the second case adds
        // nothing.
        Assert.Equal(1, host.Log.WarningCount);
        Assert.True(main.IsLoaded);
        Assert.Same(main, host.Scenes.ActiveScene);
        Assert.DoesNotContain("Main.OnDestroy", _calls);
    }

    [Fact]
    public void LoadSceneAsync_OfAnUnknownName_ReturnsNullAndLogsAnError()
    {
        using var host = TestHosts.Boot(_ => { });

        Assert.Null(host.Scenes.LoadSceneAsync("Nowhere"));

        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Nowhere", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, host.Scenes.SceneCount);
    }

    [Fact]
    public void LoadSceneAsync_Single_ReplacesEveryScene_ButKeepsSurvivors()
    {
        using var host = TestHosts.Boot(
            new SceneDefinition("Main", scene =>
            {
                var keeper = scene.CreateObject("Keeper");
                // Survivor moves Keeper to the persistent scene in its OnCreate, which runs after
                // this build delegate has ended, so the Rider child added below moves along with
                // it.
                keeper.AddComponent<Survivor>();
                AddProbe(keeper.CreateChild("Rider"), "Rider");
                AddProbe(scene.CreateObject("Plain"), "Plain");
            }),
            SceneWithProbe("Extra"),
            SceneWithProbe("Next"));
        host.Scenes.LoadSceneAsync("Extra");
        host.RunFrames(2);
        var persistent = host.Scenes.PersistentScene;
        var keeper = persistent.FindRoot("Keeper")!;
        _calls.Clear();

        var next = host.Scenes.LoadSceneAsync("Next", LoadSceneMode.Single)!.Scene;
        host.RunFrame();

        // The scene loaded later is taken down first, and both go before Next is created. Rider is
        // missing from the list because its parent left Main before the sweep.
        Assert.Equal(["Extra.OnDisable", "Extra.OnDestroy", "Plain.OnDisable", "Plain.OnDestroy", "Next.OnCreate", "Next.OnEnable"], _calls);
        // The persistent scene is not part of this count, though it still holds Keeper.
        Assert.Equal(1, host.Scenes.SceneCount);
        Assert.Same(next, host.Scenes.GetSceneAt(0));
        Assert.Same(next, host.Scenes.ActiveScene);
        Assert.True(keeper.IsAlive());
        Assert.Same(persistent, keeper.Transform.GetChild(0).SceneObject.Scene);
    }

    [Fact]
    public void LoadSceneAsync_StartedAfterASingleLoad_IsNotSweptAwayByIt()
    {
        using var host = TestHosts.Boot(SceneWithProbe("Main"), SceneWithProbe("Level"), SceneWithProbe("Interface"));
        host.RunFrame();
        _calls.Clear();
        host.Scenes.LoadSceneAsync("Level", LoadSceneMode.Single);
        // Queued behind the single load. That load may remove only scenes older than itself, so
        // Interface has to remain next to Level.
        var ui = host.Scenes.LoadSceneAsync("Interface")!;
        host.RunFrame();

        Assert.Equal(["Main.OnDisable", "Main.OnDestroy", "Level.OnCreate", "Level.OnEnable", "Interface.OnCreate", "Interface.OnEnable"], _calls);
        Assert.True(ui.Scene.IsLoaded);
        Assert.Equal(2, host.Scenes.SceneCount);
    }

    [Fact]
    public void ActiveScene_IsTheFirstLoaded_UntilSetOrUnloaded()
    {
        using var host = TestHosts.Boot(new SceneDefinition("Main", _ => { }), new SceneDefinition("Extra", _ => { }));
        var main = host.Scenes.ActiveScene!;
        Assert.Equal("Main", main.Name);

        var extra = host.Scenes.LoadSceneAsync("Extra")!.Scene;
        // A scene that has not finished loading cannot become active; the call reports false and
        // Main stays active, even once Extra has loaded.
        Assert.False(host.Scenes.SetActiveScene(extra));
        host.RunFrame();
        Assert.Same(main, host.Scenes.ActiveScene);

        Assert.True(host.Scenes.SetActiveScene(extra));
        Assert.Same(extra, host.Scenes.ActiveScene);

        // Unloading the active scene hands the role to the one that remains.
        host.Scenes.UnloadSceneAsync(extra);
        host.RunFrame();
        Assert.Same(main, host.Scenes.ActiveScene);
    }

    [Fact]
    public void Boot_RunsStartupHooksAroundTheFirstScenesCreation()
    {
        // Uses Create instead of Boot because hooks must be registered before the first scene
        // loads.
        using var host = TestHosts.Create();
        host.Scenes.Register(SceneWithProbe("Main"));
        // Registered in the reverse of the expected order, which shows that the timing value
        // decides when a hook runs.
        host.AddStartupHook(StartupTiming.AfterFirstSceneLoad, () => _calls.Add("after load"));
        host.AddStartupHook(StartupTiming.BeforeFirstSceneLoad, () => _calls.Add($"before load: playing {host.IsPlaying}, {host.Scenes.SceneCount} scenes"));
        Assert.False(host.IsPlaying);

        host.Boot("Main");
        host.RunFrame();

        Assert.Equal(["before load: playing True, 0 scenes", "Main.OnCreate", "Main.OnEnable", "after load", "Main.Start"], _calls);
        Assert.True(host.IsPlaying);
    }

    private SceneDefinition SceneWithProbe(string name) => new(name, scene => AddProbe(scene.CreateObject("Thing"), name));

    /// <summary>
    /// Must be called while a scene is being built: there OnCreate waits until the build delegate
    /// ends, so Label and Calls are set before the first callback uses them.
    /// </summary>
    private void AddProbe(SceneObject obj, string label)
    {
        var probe = obj.AddComponent<Probe>();
        probe.Label = label;
        probe.Calls = _calls;
    }

    /// <summary>
    /// Records the callbacks under its label. Calls has no usable default and must be assigned
    /// before OnCreate runs.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public string Label { get; set; } = "";

        public List<string> Calls { get; set; } = null!;

        protected internal override void OnCreate() => Calls.Add($"{Label}.OnCreate");

        protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Label}.Start");

        protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    }

    private sealed class Hook : Behaviour
    {
        public Action? OnceInUpdate { get; set; }

        protected internal override void Update()
        {
            var action = OnceInUpdate;
            // Cleared before the call, so the action runs once and may itself set a new action for
            // a later frame.
            OnceInUpdate = null;
            action?.Invoke();
        }
    }

    private sealed class Survivor : Behaviour
    {
        protected internal override void OnCreate() => SceneObject.SurviveSceneLoads();
    }
}
