/*
 * Runs headless hosts frame by frame and checks how frame time turns into game time, real time and
 * fixed physics steps. The probe components at the bottom record what they see from inside the
 * engine's Update and PhysicsStep calls, and the tests compare those records with the host's own
 * clock. A plain RunFrame stands for 1/60 s, while a physics step takes 0.02 s of scaled time, so
 * steps and frames do not line up one to one.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using System.Collections;
using Tumblefen.Engine.Scheduling;
using Tumblefen.Engine.Timing;

namespace Tumblefen.Engine.Tests.Timing;

public sealed class TimeTests
{
    /// <summary>
    /// Expected steps are the whole 0.02 s steps that fit in frames / 60 * timeScale. One frame
    /// gives 0.0167 s and no step, two give 0.033 s and one, and 60 frames at half speed give 0.5 s
    /// and 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 0)]
    [InlineData(1f, 2, 1)]
    [InlineData(1f, 3, 2)]
    [InlineData(1f, 60, 50)]
    [InlineData(1f, 600, 500)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2f, 30, 50)]
    public void PhysicsSteps_RunOncePerFixedStepOfScaledTime(float timeScale, int frames, int expectedSteps)
    {
        using var host = BootWithCounter(out var counter);
        host.Time.TimeScale = timeScale;

        host.RunFrames(frames);

        Assert.Equal(expectedSteps, counter.PhysicsSteps);
        Assert.Equal(expectedSteps, host.Time.PhysicsStepCount);
        // StepDeltas is a set, so one element means that no step saw a different delta. It stays
        // empty when no step ran.
        if (expectedSteps > 0) Assert.Equal([Time.FixedDeltaTime], counter.StepDeltas);
        Assert.Equal(timeScale / 60f, counter.UpdateDelta, 6);
    }

    [Fact]
    public void PhysicsSteps_AfterALongFrame_AreCapped_AndTheBacklogDropped()
    {
        using var host = BootWithCounter(out var counter);

        host.RunFrame(1f);
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame, counter.PhysicsSteps);

        // Had the backlog been kept, this frame would step again. Instead 1/60 s is too short for
        // a step, and the second frame brings the total to 0.033 s, enough for one.
        host.RunFrame();
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame, counter.PhysicsSteps);
        host.RunFrame();
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame + 1, counter.PhysicsSteps);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void TimeScale_ZeroOrInvalid_StopsGameTimeAndPhysics_NotRealTime(float timeScale)
    {
        using var host = BootWithCounter(out var counter);
        host.RunFrames(3);
        double elapsed = host.Time.Elapsed;
        int steps = counter.PhysicsSteps;

        host.Time.TimeScale = timeScale;
        host.RunFrames(30);

        // Negative and NaN scales read back as 0, so bad input acts as a full stop and never
        // reaches the clocks.
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(elapsed, host.Time.Elapsed);
        Assert.Equal(0f, host.Time.FrameDeltaTime);
        Assert.Equal(steps, counter.PhysicsSteps);
        Assert.Equal(1f / 60f, host.Time.UnscaledDeltaTime);
        // The 3 frames before the stop and the 30 after it both count towards real time.
        Assert.Equal(33 / 60.0, host.Time.RealTime, 4);
        Assert.Equal(33, host.Time.FrameCount);
    }

    [Fact]
    public void Pause_FreezesGameAndRealTime_AndEverythingButPauseExemptComponents()
    {
        StepCounter? counter = null;
        PauseOverlay? overlay = null;
        int delayedCalls = 0;
        using var host = TestHosts.Boot(scene =>
        {
            var go = scene.CreateObject("Counter");
            counter = go.AddComponent<StepCounter>();
            overlay = go.AddComponent<PauseOverlay>();
        });
        host.RunFrames(3);
        // The wait begins before the pause. The 120 paused frames would cover 2 s, four times its
        // length, so a count still at 0 shows that the wait stands still too.
        counter!.StartRoutine(WaitThenCount(Wait.RealSeconds(0.5f)));
        int steps = counter.PhysicsSteps;
        double elapsed = host.Time.Elapsed, real = host.Time.RealTime;

        host.Pause();
        host.RunFrames(120);

        Assert.True(host.IsPaused);
        Assert.Equal(1, host.PauseCount);
        Assert.Equal(steps, counter.PhysicsSteps);
        Assert.Equal(elapsed, host.Time.Elapsed);
        Assert.Equal(real, host.Time.RealTime);
        Assert.Equal(0, delayedCalls);
        Assert.Equal(120, overlay!.PausedUpdates);
        Assert.Equal(1f / 60f, overlay.LastExemptDelta, 6);

        host.Resume();
        host.RunFrames(60);

        Assert.False(host.IsPaused);
        Assert.Equal(1, delayedCalls);
        Assert.True(counter.PhysicsSteps > steps);
        Assert.Equal(1f / 60f, counter.UpdateDelta, 6);

        IEnumerator WaitThenCount(Wait wait)
        {
            yield return wait;
            delayedCalls++;
        }
    }

    private static GameHost BootWithCounter(out StepCounter counter)
    {
        // A lambda cannot capture an out parameter, hence the local. The scene callback has run by
        // the time Boot returns, so it is set by then.
        StepCounter? made = null;
        var host = TestHosts.Boot(scene => made = scene.CreateObject("Counter").AddComponent<StepCounter>());
        counter = made!;
        return host;
    }

    private sealed class StepCounter : Behaviour
    {
        public int PhysicsSteps { get; private set; }

        public HashSet<float> StepDeltas { get; } = new();

        public float UpdateDelta { get; private set; }

        protected internal override void PhysicsStep()
        {
            PhysicsSteps++;
            // The same DeltaTime property reads as the fixed step here and as the scaled frame
            // time in Update.
            StepDeltas.Add(Host.Time.DeltaTime);
        }

        protected internal override void Update() => UpdateDelta = Host.Time.DeltaTime;
    }

    private sealed class PauseOverlay : Behaviour
    {
        public override bool RunsWhilePaused => true;

        public int PausedUpdates { get; private set; }

        public float LastExemptDelta { get; private set; }

        protected internal override void Update()
        {
            // Frames run before the pause and after the resume are left out, so the count matches
            // the paused frames exactly.
            if (!Host.Time.IsPaused) return;
            PausedUpdates++;
            LastExemptDelta = Host.Time.PauseExemptDeltaTime;
        }
    }
}
