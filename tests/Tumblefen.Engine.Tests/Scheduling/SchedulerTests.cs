/*
 * Checks delayed calls by method name and enumerator-based routines: the frame in which they run,
 * which clock they follow, and what cancels them. Most tests get a host and an Owner component
 * from BootWithOwner, schedule work on the owner, step frames and compare what was written to
 * _calls. Frame numbers in the expected texts come from host.Time.FrameCount, which is 0 until the
 * first RunFrame. The small Behaviour classes at the end are the subjects, and OneFrame is a
 * reusable iterator for the allocation test.
 */
using System.Collections;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Scheduling;

namespace Tumblefen.Engine.Tests.Scheduling;

public sealed class SchedulerTests
{
    private readonly List<string> _calls = new();

    [Fact]
    public void Invoke_ZeroDelay_RunsThisFrameAfterEveryStart()
    {
        var subscribers = new List<string>();
        using var host = TestHosts.Boot(scene =>
        {
            // Early is created first, so its Start runs before Later's. A zero-delay call made
            // there must still wait for Later.Start, which is what the one subscriber in the
            // expected text proves.
            var early = scene.CreateObject("Early").AddComponent<LateStarter>();
            early.Calls = _calls;
            early.Subscribers = subscribers;
            var late = scene.CreateObject("Later").AddComponent<Subscriber>();
            late.Calls = _calls;
            late.Subscribers = subscribers;
        });
        host.RunFrame();

        Assert.Equal(["Early.Start", "Later.Start", "Early.Late in frame 1 sees 1 subscriber(s)"], _calls);
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(5, 13)]
    public void Invoke_PositiveDelay_WaitsForThatMuchGameTime(int pausedFrames, int expectedFrame)
    {
        using var host = BootWithOwner(out var owner);
        host.RunFrame();

        // Scheduled after frame 1. Seven running frames cover 0.11 s and six do not, which fits a
        // step of 1/60 s (6/60 = 0.100, 7/60 = 0.117), so the call lands in frame 8. Paused frames
        // raise the frame count but add no game time, so five of them move it to frame 13.
        owner.Invoke("Ping", 0.11f);
        host.Time.TimeScale = 0f;
        host.RunFrames(pausedFrames);
        host.Time.TimeScale = 1f;
        host.RunFrames(20);

        Assert.Equal([$"Ping in frame {expectedFrame}"], _calls);
    }

    [Theory]
    [InlineData("CancelInvoke")]
    [InlineData("component destroyed")]
    [InlineData("object destroyed")]
    public void Invoke_PendingCalls_AreDropped(string how)
    {
        using var host = BootWithOwner(out var owner);
        // One call is due at once and one later, so both kinds of pending call have to be dropped.
        owner.Invoke("Ping", 0f);
        owner.Invoke("Ping", 0.1f);
        Assert.True(owner.IsInvoking());

        switch (how)
        {
            case "CancelInvoke": owner.CancelInvoke(); break;
            case "component destroyed": owner.Destroy(); break;
            default: owner.SceneObject.Destroy(); break;
        }
        // Twenty frames go well past the 0.1 s delay, so a call that was merely late would still
        // show up.
        host.RunFrames(20);

        Assert.Empty(_calls);
        Assert.False(owner.IsInvoking());
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Invoke_UnknownMethod_LogsAnErrorAndSchedulesNothing()
    {
        using var host = BootWithOwner(out var owner);
        owner.Invoke("Missing", 0f);

        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Missing", error.Message, StringComparison.Ordinal);
        // The log entry carries the component as its context, which leads from the message to the
        // object that made the bad call.
        Assert.Same(owner, error.Context);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void Routine_YieldNull_ResumesOncePerFrame()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var owner = scene.CreateObject("Owner").AddComponent<Owner>();
            owner.Calls = _calls;
            // The routine begins inside Start in frame 1 and runs its first step there at once.
            // The scheduler must not resume it again in that same frame, or step 1 would appear
            // twice.
            owner.RoutineAtStart = Steps;
        });
        host.RunFrames(4);

        Assert.Equal(["step in frame 1", "step in frame 2", "step in frame 3", "step in frame 4"], _calls);

        IEnumerator Steps(Owner owner)
        {
            while (true)
            {
                _calls.Add($"step in frame {owner.Host.Time.FrameCount}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Routine_WaitSeconds_FollowsGameTime_WaitRealSeconds_RealTime()
    {
        using var host = BootWithOwner(out var owner);
        // With the time scale at zero only the real-time wait can end; ten frames are more than
        // its 0.09 s needs.
        host.Time.TimeScale = 0f;
        owner.StartRoutine(WaitThenRecord(Wait.Seconds(0.09f), "game"));
        owner.StartRoutine(WaitThenRecord(Wait.RealSeconds(0.09f), "real"));

        host.RunFrames(10);
        Assert.Equal(["real"], _calls);

        host.Time.TimeScale = 1f;
        // Game time starts to count only now: five frames stay below 0.09 s (5/60 = 0.083) and the
        // sixth passes it (6/60 = 0.100).
        host.RunFrames(5);
        Assert.Equal(["real"], _calls);
        host.RunFrame();
        Assert.Equal(["real", "game"], _calls);
    }

    [Fact]
    public void Routine_YieldingAnEnumerator_RunsItToTheEndBeforeResuming()
    {
        using var host = BootWithOwner(out var owner);
        owner.StartRoutine(Outer());
        host.RunFrames(3);

        // StartRoutine runs the routine up to its first real wait, hence frame 0 for both
        // beginnings. When the inner one ends, the outer one goes on in the same frame, so nesting
        // costs no extra frame.
        Assert.Equal(["outer begins in frame 0", "inner begins in frame 0", "inner ends in frame 1", "outer ends in frame 1"], _calls);

        IEnumerator Outer()
        {
            _calls.Add($"outer begins in frame {host.Time.FrameCount}");
            yield return Inner();
            _calls.Add($"outer ends in frame {host.Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            _calls.Add($"inner begins in frame {host.Time.FrameCount}");
            yield return null;
            _calls.Add($"inner ends in frame {host.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routine_YieldingASceneOperation_ResumesAfterItCompletes()
    {
        using var host = BootWithOwner(out var owner, new SceneDefinition("Extra", _ => { }));
        owner.StartRoutine(LoadThenReport());
        host.RunFrames(3);

        // The operation completes in frame 1, but the routine resumes one frame later, in step
        // with awaiting the operation.
        Assert.Equal(["completed in frame 1", "resumed in frame 2, loaded True"], _calls);

        IEnumerator LoadThenReport()
        {
            var op = host.Scenes.LoadSceneAsync("Extra")!;
            op.Completed += _ => _calls.Add($"completed in frame {host.Time.FrameCount}");
            yield return op;
            _calls.Add($"resumed in frame {host.Time.FrameCount}, loaded {op.Scene.IsLoaded}");
        }
    }

    [Theory]
    [InlineData("component destroyed", 0)]
    [InlineData("object destroyed", 0)]
    [InlineData("parent destroyed", 0)]
    [InlineData("object deactivated", 0)]
    [InlineData("parent deactivated", 0)]
    [InlineData("component disabled, then object deactivated", 0)]
    [InlineData("component disabled", 3)]
    public void Routine_WhenItsOwnerGoes_Stops(string change, int ticksAfter)
    {
        Owner owner = null!;
        using var host = TestHosts.Boot(scene =>
        {
            owner = scene.CreateObject("Parent").CreateChild("Child").AddComponent<Owner>();
            owner.Calls = _calls;
        });
        // Runs to the first yield at once without a tick, so the single frame that follows gives
        // exactly one.
        owner.StartRoutine(Ticks());
        host.RunFrame();
        Assert.Equal(["tick"], _calls);
        _calls.Clear();

        var parent = owner.Transform.Parent!.SceneObject;
        switch (change)
        {
            case "component destroyed": owner.Destroy(); break;
            case "object destroyed": owner.SceneObject.Destroy(); break;
            case "parent destroyed": parent.Destroy(); break;
            case "object deactivated": owner.SceneObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            // Disabling alone does not stop a routine, so this case expects a tick in each of the
            // three frames.
            case "component disabled": owner.Enabled = false; break;
            default:
                // The component is already disabled when its object is deactivated, and the
                // routine must stop even so. Both are switched back on afterwards, because a
                // routine that was only suspended would then tick again and fail the count of 0.
                owner.Enabled = false;
                owner.SceneObject.SetActive(false);
                owner.Enabled = true;
                owner.SceneObject.SetActive(true);
                break;
        }
        host.RunFrames(3);

        Assert.Equal(ticksAfter, _calls.Count);

        IEnumerator Ticks()
        {
            while (true)
            {
                yield return null;
                _calls.Add("tick");
            }
        }
    }

    [Fact]
    public void Routine_ThatThrows_IsLoggedAndStopped_OthersGoOn()
    {
        using var host = BootWithOwner(out var owner);
        owner.StartRoutine(Faulty());
        owner.StartRoutine(Steady());
        host.RunFrames(3);

        Assert.Equal(["steady", "steady", "steady"], _calls);
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("routine broke", error.Message, StringComparison.Ordinal);
        // Only Steady is left; the faulty routine was removed, not kept for another try.
        Assert.Equal(1, host.Scheduler.RoutineCount);

        static IEnumerator Faulty()
        {
            // Yielding first makes the exception surface while the scheduler resumes the routine
            // in a frame, not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        IEnumerator Steady()
        {
            while (true)
            {
                yield return null;
                _calls.Add("steady");
            }
        }
    }

    // Finished routines' records are reused: starting one again allocates nothing, and the handle of a finished routine
    // does not stop the routine now using its record.
    [Fact]
    public void Routine_RecordsAreReused_AndStaleHandlesStopNothing()
    {
        using var host = BootWithOwner(out var owner);
        var once = new OneFrame();
        // This first run creates the record that the second run is to reuse, and its handle goes
        // stale once the routine ends.
        var stale = owner.StartRoutine(once.Restart());
        host.RunFrames(2);
        Assert.Equal(0, host.Scheduler.RoutineCount);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The iterator is reused too, which leaves StartRoutine as the only possible source of
        // allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var current = owner.StartRoutine(once.Restart());
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // If the stale handle matched the reused record, this would stop the current routine and
        // Finishes would stay at 1.
        owner.StopRoutine(stale);
        host.RunFrame();

        Assert.Equal(0, bytes);
        Assert.NotEqual(stale, current);
        Assert.Equal(2, once.Finishes);
    }

    /// <summary>A routine that waits one frame and ends, one iterator object used again and again.</summary>
    private sealed class OneFrame : IEnumerator
    {
        private int _step;

        public int Finishes { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Resets the step but not Finishes, which keeps counting over all runs.
        /// </summary>
        public OneFrame Restart()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            // The first call returns true and so waits a frame; the second counts a finish and
            // ends the routine.
            if (_step++ == 0) return true;
            Finishes++;
            return false;
        }

        public void Reset() => _step = 0;
    }

    private GameHost BootWithOwner(out Owner owner, params SceneDefinition[] otherScenes)
    {
        // A lambda cannot capture an out parameter, so the owner goes through this local. Boot
        // runs the build delegate before it returns, so the local is set by then.
        Owner? made = null;
        var main = new SceneDefinition(TestHosts.MainScene, scene =>
        {
            made = scene.CreateObject("Owner").AddComponent<Owner>();
            made.Calls = _calls;
        });
        // The scene with the owner comes first because Boot starts the first one; the others are
        // only registered for loading later.
        var host = TestHosts.Boot([main, .. otherScenes]);
        owner = made!;
        return host;
    }

    private IEnumerator WaitThenRecord(Wait wait, string label)
    {
        yield return wait;
        _calls.Add(label);
    }

    private sealed class Owner : Behaviour
    {
        public List<string> Calls { get; set; } = null!;

        public Func<Owner, IEnumerator>? RoutineAtStart { get; set; }

        protected internal override void Start()
        {
            if (RoutineAtStart is not null) StartRoutine(RoutineAtStart(this));
        }

        /// <summary>
        /// Found by its name as a string, with no direct caller, so renaming it breaks the Invoke
        /// tests at run time, not at compile time.
        /// </summary>
        private void Ping() => Calls.Add($"Ping in frame {Host.Time.FrameCount}");
    }

    private sealed class LateStarter : Behaviour
    {
        public List<string> Calls { get; set; } = null!;

        public List<string> Subscribers { get; set; } = null!;

        protected internal override void Start()
        {
            Calls.Add("Early.Start");
            Invoke(nameof(Late), 0f);
        }

        /// <summary>
        /// Reads the subscriber count when it runs, not when it was scheduled, so the text shows
        /// whether Later.Start came first.
        /// </summary>
        private void Late() => Calls.Add($"Early.Late in frame {Host.Time.FrameCount} sees {Subscribers.Count} subscriber(s)");
    }

    private sealed class Subscriber : Behaviour
    {
        public List<string> Calls { get; set; } = null!;

        public List<string> Subscribers { get; set; } = null!;

        protected internal override void Start()
        {
            Calls.Add("Later.Start");
            Subscribers.Add(SceneObject.Name);
        }
    }
}
