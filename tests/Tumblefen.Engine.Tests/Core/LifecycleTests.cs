/*
 * Checks when the engine calls each lifecycle step of a component, and in what order. Most tests
 * build a small scene through TestHosts.Boot, attach probes that append "label.step" to the shared
 * _calls list, run frames by hand and compare the whole list. Comparing complete lists means that
 * an extra, missing or misplaced call fails the test. Some tests also add marker strings such as
 * "returned" to the list, to show which steps ran inside a call and which came later.
 */
using System.Collections;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Shared by the probes of one test. xUnit makes a new instance of the class for each test
    /// case, so entries do not leak between cases.
    /// </summary>
    private readonly List<string> _calls = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnCreate_SeesFieldsOfLaterObjects_InSceneAndTemplate(bool fromTemplate)
    {
        using var host = TestHosts.Boot(scene =>
        {
            // In the template case the scene starts empty and the pair is instantiated afterwards,
            // so the same promise is checked for a scene that is already running.
            if (!fromTemplate) BuildReaderAndSource(scene.CreateObject);
        });
        var scene = host.Scenes.ActiveScene!;
        if (fromTemplate) new Template("Pair", root => BuildReaderAndSource(root.CreateChild)).Instantiate(scene);

        // The first root is the Reader object itself in the scene case and the template's root in
        // the other; searching the children covers both.
        var reader = scene.GetRoot(0).GetComponentInChildren<Reader>()!;
        Assert.Equal(7, reader.ValueSeen);
        // Reader comes before Source in the hierarchy, so Source has its fields but has not yet
        // been through its own creation step when Reader looks at it.
        Assert.Equal(LifeStage.Assembled, reader.SourceStageSeen);
    }

    [Fact]
    public void CreationSteps_RunInHierarchyOrder_ThenStartsBeforeUpdates()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var first = scene.CreateObject("First");
            AddProbe(first, "First");
            var child = first.CreateChild("Child");
            var second = scene.CreateObject("Second");
            // Grandchild gets its probe before Child, and Child was made before Second, so the
            // expected order can come only from the hierarchy and not from the order in which
            // probes were added.
            AddProbe(child.CreateChild("Grandchild"), "Grandchild");
            AddProbe(child, "Child");
            AddProbe(second, "Second.a");
            AddProbe(second, "Second.b");
        });
        Assert.Equal(
        [
            "First.OnCreate", "First.OnEnable", "Child.OnCreate", "Child.OnEnable", "Grandchild.OnCreate", "Grandchild.OnEnable",
            "Second.a.OnCreate", "Second.a.OnEnable", "Second.b.OnCreate", "Second.b.OnEnable",
        ], _calls);

        _calls.Clear();
        host.RunFrames(2);
        // The first frame finishes every Start before any Update, and the second adds just the
        // five Updates, which gives fifteen entries.
        Assert.Equal(
        [
            "First.Start", "Child.Start", "Grandchild.Start", "Second.a.Start", "Second.b.Start",
            "First.Update", "Child.Update", "Grandchild.Update", "Second.a.Update", "Second.b.Update",
            "First.Update", "Child.Update", "Grandchild.Update", "Second.a.Update", "Second.b.Update",
        ], _calls);
    }

    [Fact]
    public void Start_WaitsForTheComponentToBeEnabled_AndRunsOnce()
    {
        Probe probe = null!;
        using var host = TestHosts.Boot(scene =>
        {
            probe = AddProbe(scene.CreateObject("A"), "A");
            // Disabling during the build holds back OnEnable and Start but not OnCreate, which is
            // why the stage below is Created after two frames.
            probe.Enabled = false;
        });
        host.RunFrames(2);
        Assert.Equal(LifeStage.Created, probe.Stage);

        probe.Enabled = true;
        host.RunFrame();
        // Turning the component off and on again tells the repeatable steps from the one-time
        // ones: the frame run while it is off adds nothing, and the last one adds Update without a
        // second Start.
        probe.Enabled = false;
        host.RunFrame();
        probe.Enabled = true;
        host.RunFrame();

        Assert.Equal(["A.OnCreate", "A.OnEnable", "A.Start", "A.Update", "A.OnDisable", "A.OnEnable", "A.Update"], _calls);
        Assert.Equal(LifeStage.Started, probe.Stage);
    }

    [Fact]
    public void Instantiate_RunsTheCopysCreationSteps_BeforeReturning()
    {
        var template = new Template("Copy", root =>
        {
            AddProbe(root, "Copy");
            AddProbe(root.CreateChild("Part"), "Part");
        });
        Spawner spawner = null!;
        using var host = TestHosts.Boot(scene =>
        {
            spawner = scene.CreateObject("Spawner").AddComponent<Spawner>();
            spawner.Template = template;
            // Spawner writes "returned" into the probes' list, so its position shows what
            // Instantiate did before handing back the copy.
            spawner.Calls = _calls;
        });
        host.RunFrame();

        // The copy is made in the spawner's Start, so its own first-frame steps still come in this frame's first-frame phase.
        Assert.Equal(
        [
            "Copy.OnCreate", "Copy.OnEnable", "Part.OnCreate", "Part.OnEnable", "returned",
            "Copy.Start", "Part.Start", "Copy.Update", "Part.Update",
        ], _calls);
        Assert.Same(spawner.Transform, spawner.Copy!.Transform.Parent);
    }

    [Fact]
    public void Instantiate_InsideASceneBuild_CreatesTheCopyInItsHierarchyPlace()
    {
        var template = new Template("Copy", root => AddProbe(root, "Copy"));
        using var host = TestHosts.Boot(scene =>
        {
            var first = scene.CreateObject("First");
            AddProbe(first, "First");
            // Instantiate returns here while the scene is still being built, so the copy's
            // creation steps wait with the others. Copy then runs after First, its parent, and
            // before Second.
            template.Instantiate(first.Transform);
            AddProbe(scene.CreateObject("Second"), "Second");
        });

        Assert.Equal(["First.OnCreate", "First.OnEnable", "Copy.OnCreate", "Copy.OnEnable", "Second.OnCreate", "Second.OnEnable"], _calls);
    }

    [Fact]
    public void SetActive_CreatesOnFirstActivation_ThenTogglesTheSubtree()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var hidden = scene.CreateObject("Hidden");
            // Switched off before the probes are added, so no creation step may run at boot or in
            // the first frame.
            hidden.SetActive(false);
            AddProbe(hidden, "Hidden");
            AddProbe(hidden.CreateChild("Child"), "Child");
            var off = hidden.CreateChild("Off");
            // Off is inactive in its own right, so activating its parent must not wake it; its
            // label appears nowhere in the expected list.
            off.SetActive(false);
            AddProbe(off, "Off");
        });
        var hidden = host.Scenes.ActiveScene!.FindRoot("Hidden")!;
        host.RunFrame();
        Assert.Empty(_calls);

        hidden.SetActive(true);
        // The markers separate what SetActive does before returning from what the next frame does.
        // OnCreate, OnEnable and OnDisable must come before their marker, while Start and Update
        // follow it.
        _calls.Add("activated");
        host.RunFrame();
        hidden.SetActive(false);
        _calls.Add("deactivated");
        host.RunFrame();
        // A second activation repeats OnEnable but neither OnCreate nor Start, since the
        // components have already been through both.
        hidden.SetActive(true);
        host.RunFrame();

        Assert.Equal(
        [
            "Hidden.OnCreate", "Hidden.OnEnable", "Child.OnCreate", "Child.OnEnable", "activated",
            "Hidden.Start", "Child.Start", "Hidden.Update", "Child.Update",
            "Hidden.OnDisable", "Child.OnDisable", "deactivated",
            "Hidden.OnEnable", "Child.OnEnable", "Hidden.Update", "Child.Update",
        ], _calls);
    }

    [Fact]
    public void Updates_AreScheduledOnlyForClassesThatOverrideThem()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var obj = scene.CreateObject("A");
            obj.AddComponent<Silent>();
            obj.AddComponent<Ticking>();
            obj.AddComponent<InheritsTicking>();
        });
        // Ticking and InheritsTicking count, the latter through its inherited override; Silent
        // overrides nothing and must take no slot in the update list.
        Assert.Equal(2, host.Lifecycle.UpdateCount);
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndSkipsTheTargetsLaterSteps()
    {
        Probe victim = null!, part = null!;
        Killer killer = null!;
        using var host = TestHosts.Boot(scene =>
        {
            // Killer is the first root, so its Update runs before the victim's in the same frame.
            // That makes the missing "Victim.Update" proof that a requested destroy skips steps
            // still to come.
            killer = scene.CreateObject("Killer").AddComponent<Killer>();
            killer.Calls = _calls;
            var target = scene.CreateObject("Victim");
            victim = AddProbe(target, "Victim");
            part = AddProbe(target.CreateChild("Part"), "Part");
        });
        // Gets the Starts out of the way with Target still null, so the next frame shows the
        // destruction alone.
        host.RunFrame();
        _calls.Clear();

        // A delayed call and a routine are left pending on purpose. Neither "Victim.Ping" nor
        // "Victim.Routine" may appear, in this frame or in later ones.
        victim.Invoke("Ping", 0f);
        victim.StartRoutine(Ticks());
        killer.Target = victim.SceneObject;
        host.RunFrame();
        // "requested" comes first because the teardown waits for the end of the frame; it then
        // goes parent before child, with OnDisable and OnDestroy paired for each component.
        Assert.Equal(["requested", "Victim.OnDisable", "Victim.OnDestroy", "Part.OnDisable", "Part.OnDestroy"], _calls);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.False(victim.IsAlive());
        Assert.False(part.IsAlive());
        Assert.False(part.SceneObject.IsAlive());
        Assert.Equal(LifeStage.Destroyed, part.Stage);
        Assert.Null(host.Scenes.ActiveScene!.FindRoot("Victim"));

        _calls.Clear();
        host.RunFrames(2);
        Assert.Empty(_calls);

        // Yields before it logs, so starting the routine leaves no entry, and any entry would mean
        // that it was resumed after the destroy request.
        IEnumerator Ticks()
        {
            while (true)
            {
                yield return null;
                _calls.Add("Victim.Routine");
            }
        }
    }

    /// <summary>
    /// With active false the probes were never created, so there is nothing to disable or destroy
    /// and only the marker is logged. The objects must still end up destroyed and detached in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "A.OnDisable", "A.OnDestroy", "Child.OnDisable", "Child.OnDestroy", "returned" })]
    [InlineData(false, new[] { "returned" })]
    public void DestroyImmediate_RunsDestroyStepsBeforeReturning_OnlyForCreatedComponents(bool active, string[] expected)
    {
        using var host = TestHosts.Boot(scene =>
        {
            var a = scene.CreateObject("Holder").CreateChild("A");
            a.SetActive(active);
            AddProbe(a, "A");
            AddProbe(a.CreateChild("Child"), "Child");
        });
        var holder = host.Scenes.ActiveScene!.FindRoot("Holder")!;
        // Both objects are fetched before the destruction, because they can no longer be reached
        // through the holder afterwards.
        var a = holder.Transform.GetChild(0).SceneObject;
        var child = a.Transform.GetChild(0).SceneObject;
        _calls.Clear();

        host.DestroyImmediate(a);
        _calls.Add("returned");

        Assert.Equal(expected, _calls);
        Assert.True(a.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    [Fact]
    public void Destroy_OfOneComponent_LeavesItsObjectAndSiblingsRunning()
    {
        Probe a = null!, b = null!;
        using var host = TestHosts.Boot(scene =>
        {
            var obj = scene.CreateObject("Obj");
            a = AddProbe(obj, "A");
            b = AddProbe(obj, "B");
        });
        host.RunFrame();
        _calls.Clear();

        a.Destroy();
        host.RunFrames(2);

        // The request is made between frames. The next frame skips A's Update, runs B's, and tears
        // A down at its end; the frame after that holds only B's Update.
        Assert.Equal(["B.Update", "A.OnDisable", "A.OnDestroy", "B.Update"], _calls);
        Assert.False(a.IsAlive());
        Assert.True(b.SceneObject.IsAlive());
        Assert.Same(b, b.SceneObject.GetComponent<Probe>());
        // The two that remain are the Transform and B.
        Assert.Equal(2, b.SceneObject.ComponentCount);
    }

    /// <summary>
    /// Takes the creating function as a parameter so that the same pair can be built as scene roots
    /// or as children of a template root. Both fields are filled in after both components exist, so
    /// a Reader whose OnCreate ran during AddComponent would find Source null.
    /// </summary>
    private static void BuildReaderAndSource(Func<string, SceneObject> create)
    {
        var reader = create("Reader").AddComponent<Reader>();
        var source = create("Source").AddComponent<Source>();
        reader.Source = source;
        source.Value = 7;
    }

    /// <summary>
    /// Label and Calls are set after AddComponent returns, so this must be used where creation
    /// steps are held back, as in a scene build or a template. If OnCreate ran inside AddComponent,
    /// Calls would still be null.
    /// </summary>
    private Probe AddProbe(SceneObject obj, string label)
    {
        var probe = obj.AddComponent<Probe>();
        probe.Label = label;
        probe.Calls = _calls;
        return probe;
    }

    private sealed class Probe : Behaviour
    {
        public string Label { get; set; } = "";

        public List<string> Calls { get; set; } = null!;

        protected internal override void OnCreate() => Calls.Add($"{Label}.OnCreate");

        protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Label}.Start");

        protected internal override void Update() => Calls.Add($"{Label}.Update");

        protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");

        /// <summary>
        /// Reached by its name through Invoke("Ping", ...), so renaming it means changing that
        /// string too.
        /// </summary>
        private void Ping() => Calls.Add($"{Label}.Ping");
    }

    private sealed class Reader : Behaviour
    {
        public Source Source { get; set; } = null!;

        public int ValueSeen { get; private set; }

        /// <summary>
        /// Starts at a value the test does not expect, so an OnCreate that never ran cannot pass
        /// for a correct reading.
        /// </summary>
        public LifeStage SourceStageSeen { get; private set; } = LifeStage.Destroyed;

        protected internal override void OnCreate()
        {
            ValueSeen = Source.Value;
            SourceStageSeen = Source.Stage;
        }
    }

    private sealed class Source : Behaviour
    {
        public int Value { get; set; }
    }

    private sealed class Spawner : Behaviour
    {
        public Template Template { get; set; } = null!;

        public List<string> Calls { get; set; } = null!;

        public SceneObject? Copy { get; private set; }

        protected internal override void Start()
        {
            Copy = Template.Instantiate(Transform);
            Calls.Add("returned");
        }
    }

    private sealed class Killer : Behaviour
    {
        public List<string> Calls { get; set; } = null!;

        public SceneObject? Target { get; set; }

        protected internal override void Update()
        {
            if (Target is null) return;
            Target.Destroy();
            // Logs "requested" only if the request is flagged while the object is not yet
            // destroyed; a destroy that acted at once would log the other text and fail the
            // comparison.
            Calls.Add(Target.IsDestroyRequested && !Target.IsDestroyed ? "requested" : "destroyed at once");
            // Cleared so that the request is made once, leaving later frames with nothing to log.
            Target = null;
        }
    }

    private sealed class Silent : Behaviour
    {
    }

    private class Ticking : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    /// <summary>
    /// Has no Update of its own, to check that an override is also found when it sits in a base
    /// class.
    /// </summary>
    private sealed class InheritsTicking : Ticking
    {
    }
}
