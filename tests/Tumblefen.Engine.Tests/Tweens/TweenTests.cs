/*
 * Covers single tweens from creation to pooling: eases, loops, delays, callbacks, kills, clocks,
 * value types and failures. A test starts tweens on a fresh TweenTestHost, advances them with
 * Frame, UpdateFrame, UpdatePhysics or whole host frames, and then inspects values and handles.
 * Creating a tween only registers it; its start value is read and its first progress made in a
 * later update. Handles outlive their tweens, so many tests also check that a finished or killed
 * tween's handle has gone stale. Unless a test sets another ease, the halfway value of a 0 to 100
 * tween is 75.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Timing;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// Decimal places for comparing values reached through float steps. Exact end values are often
    /// compared without it, because a finished tween lands on its end value itself.
    /// </summary>
    private const int Precision = 3;

    // ---- Defaults

    [Fact]
    public void To_EasesOutQuad_ByDefault()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        box.To(host.Tweens, 100f, 1f);

        host.Frame(0.5f);

        // OutQuad gives 1 - (1 - 0.5)^2 = 0.75 at half time; a linear ease would give 50.
        Assert.Equal(75f, box.Value, Precision);
    }

    [Fact]
    public void To_ReadsStartAndFirstAdvances_InTheNextUpdate()
    {
        using var host = new TweenTestHost();
        var box = new Box(10f);
        var handle = box.To(host.Tweens, 110f, 1f).SetEase(Ease.Linear);
        // Changed after the tween was created but before its first update, to show which of the
        // two values it starts from.
        box.Value = 20f;

        Assert.True(handle.IsPlaying);
        Assert.Equal(1, host.Tweens.ActiveCount);
        Assert.Equal(20f, box.Value);

        host.Frame(0.25f);

        // 20 + 0.25 * (110 - 20) = 42.5. Starting from the 10 present at creation would give 35.
        Assert.Equal(42.5f, box.Value, Precision);
        Assert.Equal(0.25f, handle.Elapsed, Precision);
    }

    [Fact]
    public void To_CompletesOnceAndGoesStale_AtTheEnd()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int completions = 0;
        var handle = box.To(host.Tweens, 100f, 1f).OnComplete(() => completions++);

        host.Frame(0.6f);
        host.Frame(0.6f);
        // The second frame already passed the end at 1.2 s. This one would expose a second
        // completion.
        host.Frame(0.6f);

        Assert.Equal(100f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
        // IsComplete is false although the tween finished, because the handle no longer refers to
        // a live tween. Only a tween kept with SetAutoKill(false) can report completion.
        Assert.False(handle.IsComplete);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void DefaultEase_AppliesToTweensCreatedAfterwards()
    {
        using var host = new TweenTestHost();
        var before = new Box();
        var after = new Box();
        before.To(host.Tweens, 100f, 1f);
        // The default is taken when a tween is created, so the one above keeps OutQuad and shows
        // 75 while the one below runs linearly and shows 50.
        host.Tweens.DefaultEase = Ease.Linear;
        after.To(host.Tweens, 100f, 1f);

        host.Frame(0.5f);

        Assert.Equal(75f, before.Value, Precision);
        Assert.Equal(50f, after.Value, Precision);
    }

    // ---- Eases

    public static TheoryData<Ease> AllEases()
    {
        // Built from the enum itself, so a newly added ease is checked for its endpoints without
        // any change here.
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_MapsEndpointsToThemselves(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// OutBack and OutElastic exceed 1 here, so eased values must not be clamped to the 0 to 1
    /// range. OutBack, for example, gives 1 - 2.70158 * 0.125 + 1.70158 * 0.25 = 1.0877.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void Evaluate_FollowsItsCurve_AtHalfway(Ease ease, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// Symmetric eases all give 0.5 at halfway, so only points off the centre tell them apart.
    /// InOutCubic at 0.75 is 1 - 4 * 0.25^3 = 0.9375, and the two OutBounce points fall in
    /// different arcs of the bounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    public void Evaluate_FollowsItsCurve_OffCentre(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    // ---- Loops

    [Theory]
    [InlineData(2, LoopType.Restart, Ease.Linear, 1.25f, 25f, true)]
    [InlineData(2, LoopType.Restart, Ease.Linear, 2f, 100f, false)]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 1.25f, 75f, true)]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 1.5f, 50f, true)]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 2f, 0f, false)]
    [InlineData(2, LoopType.Yoyo, Ease.OutQuad, 1.25f, 93.75f, true)]
    [InlineData(2, LoopType.Yoyo, Ease.OutQuad, 1.5f, 75f, true)]
    [InlineData(3, LoopType.Yoyo, Ease.Linear, 3f, 100f, false)]
    [InlineData(0, LoopType.Restart, Ease.Linear, 1f, 100f, false)]
    [InlineData(-1, LoopType.Restart, Ease.Linear, 10.5f, 50f, true)]
    [InlineData(-1, LoopType.Yoyo, Ease.Linear, 11.25f, 75f, true)]
    public void SetLoops_PlaysByLoopType(int loops, LoopType type, Ease ease, float seconds, float expected, bool stillActive)
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int completions = 0;
        // Yoyo plays the eased curve backwards and does not ease afresh: with OutQuad at 1.25 s
        // the position is 0.75, giving 93.75. An even number of yoyo passes ends at 0 and an odd
        // number at 100. Zero loops plays once, and -1 never ends, so at 11.25 s the twelfth pass
        // is running backwards and shows 75.
        var handle = box.To(host.Tweens, 100f, 1f).SetEase(ease).SetLoops(loops, type).OnComplete(() => completions++);

        // Quarter steps are exact in binary, and the small margin stops the loop from running one
        // frame too many.
        for (float t = 0f; t < seconds - 0.001f; t += 0.25f) host.Frame(0.25f);

        Assert.Equal(expected, box.Value, Precision);
        Assert.Equal(stillActive, handle.IsActive);
        // Passing a loop boundary does not complete the tween; OnComplete waits for the last pass.
        Assert.Equal(stillActive ? 0 : 1, completions);
    }

    // ---- Delay and callbacks

    [Fact]
    public void SetDelay_StartsFromTheValueAtTheEndOfTheDelay()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        var startValues = new List<float>();
        var handle = box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startValues.Add(box.Value));

        host.Frame(0.25f);
        Assert.Empty(startValues);
        // Elapsed leaves the delay out and begins to count when play begins.
        Assert.Equal(0f, handle.Elapsed);
        // Changed during the delay, so a start value read too early would show up as 0.
        box.Value = 40f;

        // This frame uses up the delay exactly: OnStart runs, but no time is left over to move the
        // value away from 40.
        host.Frame(0.25f);
        Assert.Equal(new[] { 40f }, startValues);

        host.Frame(0.25f);
        // 40 + 0.25 * (100 - 40) = 55.
        Assert.Equal(55f, box.Value, Precision);
        Assert.Equal(0.25f, handle.Elapsed, Precision);
        Assert.Single(startValues);
    }

    [Fact]
    public void SetDelay_HoldsOnlyTheFirstPlay_AndCarriesTheSurplus()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        var handle = box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);

        // The delay takes 0.5 s of this frame and the remaining 0.25 s goes into play, giving 25.
        host.Frame(0.75f);
        Assert.Equal(25f, box.Value, Precision);

        // Play time is now 1.25 s, so the second pass is at 25. A delay before each pass would
        // hold it back here.
        host.Frame(1f);
        Assert.Equal(25f, box.Value, Precision);

        host.Frame(0.75f);
        Assert.Equal(100f, box.Value);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Callbacks_RunStartOnceThenUpdatesThenCompleteOnce()
    {
        using var host = new TweenTestHost();
        var events = new List<string>();
        var box = new Box();
        box.To(host.Tweens, 100f, 1f).SetLoops(2)
            .OnStart(() => events.Add("start"))
            .OnUpdate(() => events.Add($"update {box.Value:0}"))
            .OnComplete(() => events.Add("complete"));

        host.Frame(1f);
        host.Frame(1f);
        host.Frame(1f);

        // A frame that ends exactly on a loop boundary shows the end value, 100, and not the
        // rewound 0. On the last frame the update callback comes before completion, and the third
        // frame adds nothing.
        Assert.Equal(new[] { "start", "update 100", "update 100", "complete" }, events);
    }

    // ---- Kill

    [Fact]
    public void Kill_LeavesTheValueAndSkipsOnComplete()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int completions = 0;
        var handle = box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Frame(0.5f);

        handle.Kill();
        host.Frame(1f);

        // Killing without completion leaves the value where the last update put it, neither
        // rewound nor moved to the end.
        Assert.Equal(50f, box.Value, Precision);
        Assert.Equal(0, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0.5f, 1, LoopType.Restart, 0.25f, 100f)]
    [InlineData(0f, 1, LoopType.Restart, 0.5f, 100f)]
    [InlineData(0f, 2, LoopType.Yoyo, 0.5f, 0f)]
    [InlineData(0f, -1, LoopType.Restart, 2.25f, 100f)]
    [InlineData(0f, -1, LoopType.Yoyo, 1.25f, 0f)]
    public void Kill_WithComplete_JumpsToTheEndAndCompletes(float delay, int loops, LoopType type, float before, float expected)
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int starts = 0;
        int completions = 0;
        var handle = box.To(host.Tweens, 100f, 1f).SetDelay(delay).SetLoops(loops, type)
            .OnStart(() => starts++).OnComplete(() => completions++);
        // The first row stops inside the delay, before OnStart has run. The count of one start
        // below shows that completing early still runs it.
        host.Frame(before);

        handle.Kill(complete: true);
        host.Frame(1f);

        // Finite loops jump to where the last pass would end, so two yoyo passes give 0. Endless
        // ones finish the pass they are in: Restart gives 100, while Yoyo at 1.25 s is on its way
        // back and gives 0.
        Assert.Equal(expected, box.Value, Precision);
        Assert.Equal(1, starts);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void Kill_WithComplete_FromItsOwnCallback_CompletesWhenTheUpdateReturns()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int completions = 0;
        TweenHandle handle = default;
        // The kill arrives while this very tween is being updated, so it is held until the update
        // returns. Completing on the spot would run the end of the tween inside its own callback.
        handle = box.To(host.Tweens, 100f, 1f).OnUpdate(() => handle.Kill(complete: true)).OnComplete(() => completions++);

        host.Frame(0.25f);

        Assert.Equal(100f, box.Value);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillAll_StopsEveryTweenAndSequence(bool complete)
    {
        using var host = new TweenTestHost();
        var boxes = new[] { new Box(), new Box(), new Box(), new Box() };
        int completions = 0;
        // Four states that KillAll must reach: running, paused, still delayed, and nested in a
        // sequence. The nested tween and its sequence count as one, hence 4 active entries and 4
        // stopped.
        boxes[0].To(host.Tweens, 100f, 1f).OnComplete(() => completions++);
        boxes[1].To(host.Tweens, 100f, 1f).Pause().OnComplete(() => completions++);
        boxes[2].To(host.Tweens, 100f, 1f).SetDelay(5f).OnComplete(() => completions++);
        host.Tweens.Sequence().Append(boxes[3].To(host.Tweens, 100f, 1f)).OnComplete(() => completions++);
        Assert.Equal(4, host.Tweens.ActiveCount);
        host.Frame(0.5f);

        int stopped = host.Tweens.KillAll(complete);
        host.Frame(1f);

        Assert.Equal(4, stopped);
        Assert.Equal(0, host.Tweens.ActiveCount);
        Assert.Equal(complete ? 4 : 0, completions);
        // Without completion the running ones stay at the OutQuad halfway value of 75, and the
        // paused and delayed ones at 0. With it, all four jump to 100. Rounding allows an exact
        // array comparison.
        Assert.Equal(complete ? new[] { 100f, 100f, 100f, 100f } : new[] { 75f, 0f, 0f, 75f }, boxes.Select(b => MathF.Round(b.Value, 3)));
    }

    [Fact]
    public void Kill_ByTarget_StopsOnlyThatTargetsTweens()
    {
        using var host = new TweenTestHost();
        var other = new Box();
        // A transform tween takes its transform as the target without SetTarget, whereas a getter
        // and setter tween has none. Kill by target can thus find the first and pass over the
        // second.
        var tagged = host.Transform.TweenPosition(Vector3.One, 1f);
        var untagged = other.To(host.Tweens, 1f, 1f);

        Assert.Equal(1, host.Tweens.Kill(host.Transform));
        Assert.False(tagged.IsActive);
        Assert.True(untagged.IsActive);
    }

    // ---- Clocks

    [Theory]
    [InlineData(TweenUpdate.Frame, false, 0.1f, 0.1f, 10f)]
    [InlineData(TweenUpdate.Frame, false, 0f, 0.1f, 0f)]
    [InlineData(TweenUpdate.Frame, true, 0.1f, 0.1f, 0f)]
    [InlineData(TweenUpdate.RealTime, false, 0.1f, 0.1f, 10f)]
    [InlineData(TweenUpdate.RealTime, false, 0f, 0.1f, 10f)]
    [InlineData(TweenUpdate.RealTime, true, 0.1f, 0.1f, 0f)]
    [InlineData(TweenUpdate.Physics, false, 0.1f, 0.1f, 0f)]
    [InlineData(TweenUpdate.Physics, true, 0.1f, 0.1f, 10f)]
    public void SetUpdate_AdvancesOnlyOnItsClock(TweenUpdate mode, bool physicsStep, float scaled, float unscaled, float expected)
    {
        using var host = new TweenTestHost();
        var box = new Box();
        box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear).SetUpdate(mode);

        // UpdateFrame feeds Frame tweens from the scaled time and RealTime tweens from the
        // unscaled time, and UpdatePhysics moves only Physics tweens. A tenth of a second on the
        // right clock gives 10, and any other leaves 0.
        if (physicsStep) host.Tweens.UpdatePhysics(scaled);
        else host.Tweens.UpdateFrame(scaled, unscaled);

        Assert.Equal(expected, box.Value, Precision);
    }

    [Fact]
    public void SetUpdate_Physics_AdvancesByWholeStepsOfTheHost()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        box.To(host.Tweens, 100f, 0.2f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Physics);
        // Steps are counted from here, so any taken before the tween began do not matter.
        long firstStep = host.Host.Time.PhysicsStepCount;

        for (int frame = 0; frame < 8; frame++)
        {
            host.Host.RunFrame();
            long steps = host.Host.Time.PhysicsStepCount - firstStep;
            // Each 0.02 s step is a tenth of the 0.2 s duration, so the value rises by 10 a step
            // and stays put in frames without a step.
            Assert.Equal(steps * 10f, box.Value, Precision);
        }
        // Eight frames cover 0.133 s, about 6 steps. The range allows for rounding, guards against
        // the loop passing with no steps at all, and stays below the 10 that would end the tween.
        Assert.InRange(host.Host.Time.PhysicsStepCount - firstStep, 5, 7);
    }

    // Float steps of 0.02 s add up to a hair under the duration; a tween or a sequence must still end on its last whole step.
    [Theory]
    [InlineData(3f, 150)]
    [InlineData(1f, 50)]
    [InlineData(0.02f, 1)]
    public void SetUpdate_Physics_CompletesOnTheStepThatReachesItsDuration(float duration, int steps)
    {
        using var host = new TweenTestHost();
        // Shared with the callbacks, which copy it to record the step they ran in. The loop below
        // therefore uses this variable and counts from 1, leaving 0 to mean never completed.
        int step = 0;
        int tweenDone = 0;
        int sequenceDone = 0;
        new Box().To(host.Tweens, 100f, duration).SetUpdate(TweenUpdate.Physics).OnComplete(() => tweenDone = step);
        // Splitting the duration in two also tests the handover between items. In the shortest
        // case both halves of 0.01 s must finish within one step.
        host.Tweens.Sequence()
            .Append(new Box().To(host.Tweens, 1f, duration / 2f))
            .Append(new Box().To(host.Tweens, 1f, duration / 2f))
            .SetUpdate(TweenUpdate.Physics)
            .OnComplete(() => sequenceDone = step);

        // Two steps more than needed let a late completion show up as a wrong step number.
        for (step = 1; step <= steps + 2; step++) host.Tweens.UpdatePhysics(Time.FixedDeltaTime);

        Assert.Equal(steps, tweenDone);
        Assert.Equal(steps, sequenceDone);
    }

    [Fact]
    public void SetUpdate_RealTime_RunsOnWhileTheHostIsPaused()
    {
        using var host = new TweenTestHost();
        var scaled = new Box();
        var real = new Box();
        scaled.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear);
        real.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.RealTime);
        // A time scale of 0 stops the scaled clock but lets the real one run on, so 30 frames of
        // 1/60 s bring the real-time tween to 50.
        host.Host.Time.TimeScale = 0f;

        host.Host.RunFrames(30);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(50f, real.Value, 2);
    }

    // ---- Pause and auto-kill

    [Fact]
    public void Pause_HoldsTheTween_UntilPlay()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        var handle = box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear);
        host.Frame(0.25f);

        handle.Pause();
        // This quarter second falls within the pause and is not made up later, so the value
        // resumes from 25 and reaches 50, not 75.
        host.Frame(0.25f);
        Assert.Equal(25f, box.Value, Precision);
        Assert.False(handle.IsPlaying);
        Assert.True(handle.IsActive);

        handle.Play();
        host.Frame(0.25f);
        Assert.Equal(50f, box.Value, Precision);
        Assert.True(handle.IsPlaying);
    }

    [Fact]
    public void SetAutoKill_Off_KeepsTheCompletedTweenUntilKilled()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int completions = 0;
        var handle = box.To(host.Tweens, 100f, 1f).SetAutoKill(false).OnComplete(() => completions++);

        host.Frame(1f);
        host.Frame(1f);

        // A kept tween stays active and counted after its end but no longer plays, so it holds its
        // place until someone kills it.
        Assert.True(handle.IsActive);
        Assert.True(handle.IsComplete);
        Assert.False(handle.IsPlaying);
        Assert.Equal(1, host.Tweens.ActiveCount);
        Assert.Equal(1, completions);

        // Completing an already finished tween only releases it; OnComplete does not run a second
        // time.
        handle.Kill(complete: true);
        Assert.False(handle.IsActive);
        Assert.Equal(0, host.Tweens.ActiveCount);
        Assert.Equal(1, completions);
    }

    // ---- Kinds of value

    [Fact]
    public void To_VectorAndColour_BlendEveryComponent()
    {
        using var host = new TweenTestHost();
        Vector3 vector = Vector3.Zero;
        Color color = Color.Clear;
        host.Tweens.To(() => vector, v => vector = v, new Vector3(2f, 4f, -8f), 1f).SetEase(Ease.Linear);
        host.Tweens.To(() => color, c => color = c, Color.White, 1f).SetEase(Ease.Linear);

        host.Frame(0.5f);

        Assert.Equal(new Vector3(1f, 2f, -4f), vector);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), color);
    }

    [Fact]
    public void Fade_ChangesOnlyTheAlpha()
    {
        using var host = new TweenTestHost();
        Color color = new(1f, 0f, 0f, 1f);
        host.Tweens.Fade(() => color, c => color = c, 0f, 1f).SetEase(Ease.Linear);

        host.Frame(0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), color);
        // Changes the colour between two updates. The fade must read the current colour each time
        // and replace only its alpha, or this switch from red to green would be overwritten.
        color = color with { R = 0f, G = 1f };

        host.Frame(0.5f);
        Assert.Equal(new Color(0f, 1f, 0f, 0f), color);
    }

    // The object sits under a parent at (10, 0, 0) scaled 2, so world and local values differ; halfway through, something
    // else changes the x that the y-only tweens must leave alone.
    [Theory]
    [InlineData("position", 1f, 2f, 3f)]
    [InlineData("position y", 7f, 5f, 0f)]
    [InlineData("scale", 2f, 3f, 4f)]
    [InlineData("scale y", 5f, 3f, 1f)]
    public void TransformTweens_ReachTheirEndPose(string kind, float x, float y, float z)
    {
        using var host = new TweenTestHost();
        host.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = host.Object.CreateChild("Child").Transform;
        var handle = kind switch
        {
            "position" => child.TweenPosition(new Vector3(1f, 2f, 3f), 1f),
            "position y" => child.TweenPositionY(5f, 1f),
            "scale" => child.TweenScale(new Vector3(2f, 3f, 4f), 1f),
            _ => child.TweenScaleY(3f, 1f),
        };

        host.Frame(0.5f);
        // A tween of the whole vector would overwrite this x, while the single-axis tween must
        // carry it through to the end pose.
        if (kind == "position y") child.Position = child.Position with { X = 7f };
        if (kind == "scale y") child.LocalScale = child.LocalScale with { X = 5f };
        host.Frame(0.5f);

        // Scale tweens work on the local scale and position tweens on the world position, so each
        // kind is read back in its own space.
        AssertClose(new Vector3(x, y, z), kind.StartsWith("scale", StringComparison.Ordinal) ? child.LocalScale : child.Position);
        Assert.False(handle.IsActive);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(3f, 3f, 0f, 0f)]
    [InlineData(5f, 3f, 2f, 0f)]
    [InlineData(9f, 3f, 4f, 2f)]
    [InlineData(11f, 3f, 4f, 4f)]
    public void TweenPath_MovesAtOneSpeedAlongTheWholeLength(float seconds, float x, float y, float z)
    {
        using var host = new TweenTestHost();
        host.Transform.Position = new Vector3(5f, 5f, 5f);
        var points = new[] { new Vector3(3f, 0f, 0f), new Vector3(3f, 4f, 0f), new Vector3(3f, 4f, 4f) };
        host.Transform.TweenPath(points, 11f).SetEase(Ease.Linear);
        // The path must hold its own copy of the points; otherwise this change would remove the
        // first corner.
        points[0] = Vector3.Zero;
        // The path begins where the object is at the first update. From the origin the legs are 3,
        // 4 and 4 long, 11 in all, so 11 s means one unit a second: after 5 s it is 2 along the
        // second leg.
        host.Transform.Position = Vector3.Zero;

        host.Frame(seconds);

        AssertClose(new Vector3(x, y, z), host.Transform.Position);
        Assert.Equal(Quaternion.Identity, host.Transform.Rotation);
    }

    [Theory]
    [InlineData(170f, -170f, 175f, 180f)]
    [InlineData(-170f, 170f, -175f, 180f)]
    [InlineData(10f, 350f, 5f, 0f)]
    [InlineData(0f, 90f, 22.5f, 45f)]
    public void TweenRotation_TurnsTheShortWay(float startYaw, float endYaw, float quarterYaw, float halfYaw)
    {
        using var host = new TweenTestHost();
        host.Transform.Rotation = Rotations.FromEuler(0f, startYaw, 0f);
        host.Transform.TweenRotation(new Vector3(0f, endYaw, 0f), 1f).SetEase(Ease.Linear);

        host.Frame(0.25f);
        // Compared by the angle between rotations, because one orientation can be written in
        // several ways, such as a yaw of 180 or -180. From 170 to -170 the short way is 20, so a
        // quarter gives 175; the long way would turn through 340.
        Assert.InRange(Rotations.Angle(host.Transform.Rotation, Rotations.FromEuler(0f, quarterYaw, 0f)), 0f, 0.1f);
        host.Frame(0.25f);
        Assert.InRange(Rotations.Angle(host.Transform.Rotation, Rotations.FromEuler(0f, halfYaw, 0f)), 0f, 0.1f);
        host.Frame(0.5f);
        Assert.InRange(Rotations.Angle(host.Transform.Rotation, Rotations.FromEuler(0f, endYaw, 0f)), 0f, 0.1f);
    }

    // ---- Robustness

    [Fact]
    public void DestroyedTarget_DropsTheTweenSilently()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int calls = 0;
        var onTransform = host.Transform.TweenPosition(Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls++);
        // SetTarget ties this box tween to the object's lifetime, which its getter and setter
        // alone would not do. Its 0.1 s delay is still running when the object is destroyed.
        var delayed = box.To(host.Tweens, 1f, 1f).SetTarget(host.Object).SetDelay(0.1f).OnStart(() => calls++).OnComplete(() => calls++);
        host.Host.RunFrame();
        // The single call is the position tween's OnUpdate, so later calls would raise the count.
        Assert.Equal(1, calls);
        Vector3 position = host.Transform.Position;

        host.Host.DestroyImmediate(host.Object);
        // Ten frames last 0.167 s, longer than the delay, so a surviving tween would have run
        // OnStart by now.
        host.Host.RunFrames(10);

        Assert.Equal(1, calls);
        Assert.Equal(position, host.Transform.Position);
        Assert.Equal(0f, box.Value);
        Assert.False(onTransform.IsActive);
        Assert.False(delayed.IsActive);
        Assert.Equal(0, host.Tweens.ActiveCount);
        Assert.Empty(host.Host.Log.Entries);
    }

    [Theory]
    [InlineData("setter")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("complete")]
    public void ThrowingUserCode_IsLoggedAndKillsOnlyThatTween(string thrower)
    {
        using var host = new TweenTestHost();
        var healthy = new Box();
        int completions = 0;
        float failing = 0f;
        var handle = host.Tweens.To(
                () => failing,
                v => { if (thrower == "setter") throw new InvalidOperationException("setter"); failing = v; },
                1f,
                0.5f)
            .OnStart(() => { if (thrower == "start") throw new InvalidOperationException("start"); })
            .OnUpdate(() => { if (thrower == "update") throw new InvalidOperationException("update"); })
            .OnComplete(() => { completions++; if (thrower == "complete") throw new InvalidOperationException("complete"); });
        var other = healthy.To(host.Tweens, 100f, 1f);

        // Covers the failing tween's whole duration, so the setter and the three callbacks all
        // come due in one update and whichever throws gets its turn.
        host.Frame(0.5f);
        // Gives a tween that wrongly survived its exception the chance to throw and be logged
        // again.
        host.Frame(0.25f);

        Assert.Equal(1, host.Host.Log.ErrorCount);
        Assert.Contains(host.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(thrower, StringComparison.Ordinal));
        Assert.False(handle.IsActive);
        // Completion is counted only when OnComplete itself throws. An earlier exception ends the
        // tween before it gets that far.
        Assert.Equal(thrower == "complete" ? 1 : 0, completions);
        Assert.True(other.IsActive);
        // The healthy tween, updated after the failing one, lost no time: at 0.75 s OutQuad gives
        // 1 - 0.25^2, or 93.75.
        Assert.Equal(93.75f, healthy.Value, Precision);
    }

    [Fact]
    public void StaleHandles_IgnoreEveryCall()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        var killed = box.To(host.Tweens, 100f, 1f);
        killed.Kill();
        // A tween of zero duration still waits for the next update, then completes in it.
        var completed = box.To(host.Tweens, 100f, 0f);
        host.Frame(0.1f);
        Assert.False(completed.IsActive);

        // Both objects are back in the pool now, so these two tweens reuse them.
        var first = new Box();
        var second = new Box();
        var live = new[] { first.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear), second.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear) };

        // The default handle never referred to a tween, while the other two point at objects now
        // in use by someone else.
        foreach (var stale in new[] { default, killed, completed })
        {
            // If a stale handle got through, these calls would change the ease, delay or clock of
            // a reused tween, and the linear halfway value of 50 below would no longer hold.
            stale.SetEase(Ease.InQuad).SetLoops(3).SetDelay(1f).SetUpdate(TweenUpdate.Physics).SetTarget(host.Object)
                .SetAutoKill(false).OnStart(null).OnUpdate(null).OnComplete(null).Pause().Play();
            stale.Pause();
            stale.Kill();
            stale.Kill(complete: true);
            Assert.False(stale.IsActive);
            Assert.False(stale.IsPlaying);
            Assert.False(stale.IsComplete);
            Assert.Equal(0f, stale.Elapsed);
        }
        SequenceHandle noSequence = default;
        // An empty sequence handle ignores its whole chain, so it neither takes over the two live
        // tweens nor kills them.
        noSequence.Append(live[0]).Join(live[1]).AppendInterval(1f).AppendCallback(null!).SetLoops(2).Pause().Kill(complete: true);

        host.Frame(0.5f);
        Assert.All(live, handle => Assert.True(handle.IsPlaying));
        Assert.Equal(50f, first.Value, Precision);
        Assert.Equal(50f, second.Value, Precision);
    }

    [Fact]
    public void Callback_StartingATween_JoinsAfterTheWalk()
    {
        using var host = new TweenTestHost();
        var first = new Box();
        var second = new Box(-1f);
        TweenHandle started = default;
        first.To(host.Tweens, 1f, 1f).OnComplete(() => started = second.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear));

        host.Frame(1f);
        Assert.True(started.IsPlaying);
        // The new tween is not advanced by the update that created it, so the value still stands
        // at its initial -1.
        Assert.Equal(-1f, second.Value);

        host.Frame(0.5f);
        // -1 + 0.5 * 101 = 49.5, counting only the time since the following update.
        Assert.Equal(49.5f, second.Value, Precision);
    }

    [Fact]
    public void Callback_KillingALaterTween_StopsItInTheSameWalk()
    {
        using var host = new TweenTestHost();
        var first = new Box();
        var second = new Box();
        TweenHandle later = default;
        // Captures the variable, which is assigned only afterwards. The second tween must be
        // created later so that the walk reaches it after this callback.
        first.To(host.Tweens, 1f, 1f).OnUpdate(() => later.Kill());
        later = second.To(host.Tweens, 100f, 1f);

        host.Frame(0.5f);

        // The kill took effect before the second tween's turn in the same walk, so its setter
        // never wrote a value.
        Assert.Equal(0f, second.Value);
        Assert.False(later.IsActive);
        Assert.Equal(1, host.Tweens.ActiveCount);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Uses the distance between the points, so small errors on several axes add up together. A
        // NaN component fails as well, since NaN is not less than anything.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
