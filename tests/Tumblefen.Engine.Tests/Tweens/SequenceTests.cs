/*
 * Exercises tween sequences: how items are laid out on a timeline, looped, completed early,
 * refused or dropped. The tests build a sequence from Box tweens, advance it by hand through
 * TweenTestHost.Frame or UpdatePhysics, then read the box values and callback records. Appended
 * tweens stop being independent: the sequence drives them, counts as one active entry, and alone
 * decides on pausing and killing. Most tweens use a linear ease so that the expected values follow
 * directly from the elapsed time.
 */
using System.Numerics;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    private const int Precision = 3;

    [Fact]
    public void Sequence_PlaysItemsOnTheTimeline_InOrder()
    {
        using var host = new TweenTestHost();
        var events = new List<string>();
        // The callbacks capture this clock, so it must move forward before each Frame call. Events
        // are then stamped with the time at the end of the frame they ran in.
        float now = 0f;
        TweenHandle Tracked(string name, float duration) => new Box().To(host.Tweens, 1f, duration)
            .OnStart(() => events.Add($"{now:0.##} {name} start"))
            .OnComplete(() => events.Add($"{now:0.##} {name} done"));

        // On the timeline A covers 0 to 1, B shares A's start and ends at 0.5, the interval lasts
        // until 1.5, the callback sits at 1.5, and C covers 1.5 to 2.5.
        host.Tweens.Sequence()
            .Append(Tracked("A", 1f))
            .Join(Tracked("B", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add($"{now:0.##} callback"))
            .Append(Tracked("C", 1f))
            .OnStart(() => events.Add($"{now:0.##} sequence start"))
            .OnComplete(() => events.Add($"{now:0.##} sequence done"));
        Assert.Equal(1, host.Tweens.ActiveCount);

        for (int frame = 0; frame < 12; frame++)
        {
            now += 0.25f;
            host.Frame(0.25f);
        }

        // Starts are stamped 0.25 because nothing runs before the first update. Where times tie,
        // items keep timeline order, and the sequence's own completion follows that of its last
        // tween.
        Assert.Equal(
            new[]
            {
                "0.25 sequence start", "0.25 A start", "0.25 B start", "0.5 B done", "1 A done",
                "1.5 callback", "1.5 C start", "2.5 C done", "2.5 sequence done",
            },
            events);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Sequence_TweensPlayOnlyThroughIt_AndReadTheirStartWhenReached()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        host.Tweens.Sequence()
            .Append(box.To(host.Tweens, 10f, 1f).SetEase(Ease.Linear))
            .Append(box.To(host.Tweens, 20f, 1f).SetEase(Ease.Linear));

        host.Frame(0.5f);
        Assert.Equal(5f, box.Value, Precision);

        // At 1.5 s the second tween is halfway from 10 to 20. Had it read its start when created,
        // it would run from 0 and show 10.
        host.Frame(1f);
        Assert.Equal(15f, box.Value, Precision);
    }

    /// <summary>
    /// One pass takes 2 s. At 2.5 s Restart is 0.5 s into a fresh pass, with the second box rewound
    /// to 0, while Yoyo is 0.5 s into playing back, with the second box at 50 and the first still
    /// at 100. The callback counts show that backward passes do not fire it: three yoyo passes give
    /// 2 calls.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 2.5f, 50f, 0f, 1, true)]
    [InlineData(LoopType.Restart, 2, 4f, 100f, 100f, 2, false)]
    [InlineData(LoopType.Restart, -1, 10.5f, 50f, 0f, 5, true)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 100f, 50f, 1, true)]
    [InlineData(LoopType.Yoyo, 2, 3.5f, 50f, 0f, 1, true)]
    [InlineData(LoopType.Yoyo, 2, 4f, 0f, 0f, 1, false)]
    [InlineData(LoopType.Yoyo, 3, 6f, 100f, 100f, 2, false)]
    public void SetLoops_RestartRewindsAndYoyoPlaysBack(LoopType type, int loops, float seconds, float x, float y, int callbacks, bool stillActive)
    {
        using var host = new TweenTestHost();
        var first = new Box();
        var second = new Box();
        int called = 0;
        var sequence = host.Tweens.Sequence()
            .Append(first.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear))
            .Append(second.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => called++)
            .SetLoops(loops, type);

        // The 0.001 margin keeps the float comparison from adding a frame, so 2.5 s is exactly ten
        // frames.
        for (float t = 0f; t < seconds - 0.001f; t += 0.25f) host.Frame(0.25f);

        Assert.Equal(x, first.Value, Precision);
        Assert.Equal(y, second.Value, Precision);
        Assert.Equal(callbacks, called);
        Assert.Equal(stillActive, sequence.IsActive);
    }

    [Fact]
    public void Sequence_LaysOutItsTweensWhenItStarts()
    {
        using var host = new TweenTestHost();
        var looped = new Box();
        var endless = new Box();
        var events = new List<string>();
        float now = 0f;
        var yoyo = looped.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear);
        var forever = endless.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear);
        host.Tweens.Sequence()
            .Append(yoyo)
            .AppendCallback(() => events.Add($"{now:0.##} after yoyo"))
            .Append(forever)
            .OnComplete(() => events.Add($"{now:0.##} done"));
        // These settings come after Append yet still shape the timeline, because lengths are read
        // when the sequence starts. The yoyo takes 0.5 + 2 * 1 = 2.5 s.
        yoyo.SetLoops(2, LoopType.Yoyo).SetDelay(0.5f);
        // An endless tween would leave the sequence without an end, so inside one it plays a
        // single pass, here from 2.5 to 3.5.
        forever.SetLoops(-1);

        for (int frame = 0; frame < 16; frame++)
        {
            now += 0.25f;
            host.Frame(0.25f);
            // After the 0.5 s delay and one forward second the yoyo is at its peak, which proves
            // that it really goes up before it comes back to 0.
            if (MathF.Abs(now - 1.5f) < 0.01f) Assert.Equal(100f, looped.Value, Precision);
        }

        Assert.Equal(new[] { "2.5 after yoyo", "3.5 done" }, events);
        Assert.Equal(0f, looped.Value, Precision);
        Assert.Equal(100f, endless.Value, Precision);
    }

    [Fact]
    public void Kill_WithComplete_PlaysTheRestAtOnce()
    {
        using var host = new TweenTestHost();
        var first = new Box();
        var second = new Box();
        int called = 0;
        int completions = 0;
        var nested = second.To(host.Tweens, 100f, 1f);
        var sequence = host.Tweens.Sequence()
            .Append(first.To(host.Tweens, 100f, 1f))
            .AppendCallback(() => called++)
            .Append(nested)
            .OnComplete(() => completions++);
        host.Frame(0.5f);

        // At 0.5 s the callback and the second tween have not been reached. Completing still plays
        // them, so skipped items leave their end state and side effects behind.
        sequence.Kill(complete: true);

        Assert.Equal(100f, first.Value);
        Assert.Equal(100f, second.Value);
        Assert.Equal(1, called);
        Assert.Equal(1, completions);
        Assert.False(sequence.IsActive);
        Assert.False(nested.IsActive);
    }

    [Fact]
    public void Kill_WithComplete_FromItsOwnCallback_FinishesWhenTheUpdateReturns()
    {
        using var host = new TweenTestHost();
        var first = new Box();
        var second = new Box();
        int completions = 0;
        // Declared before it is assigned because the callback captures the variable and reads the
        // handle only when it runs.
        SequenceHandle sequence = default;
        sequence = host.Tweens.Sequence()
            .Append(first.To(host.Tweens, 10f, 1f))
            .AppendCallback(() => sequence.Kill(complete: true))
            .Append(second.To(host.Tweens, 20f, 1f))
            .OnComplete(() => completions++);

        // This passes the callback at 1 s and leaves the second tween at most a quarter done. Its
        // value of 20 therefore comes from the completion, which waits for the running update to
        // finish.
        host.Frame(1.25f);

        Assert.Equal(10f, first.Value);
        Assert.Equal(20f, second.Value);
        Assert.Equal(1, completions);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void NestedHandle_LeavesPauseAndKillToTheSequence()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        int completions = 0;
        var nested = box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var sequence = host.Tweens.Sequence().Append(nested);

        // Both calls are ignored, since the tween now belongs to the sequence; it is still playing
        // and reaches 50 at the halfway point.
        nested.Pause();
        nested.Kill();
        host.Frame(0.5f);
        Assert.Equal(50f, box.Value, Precision);
        Assert.True(nested.IsPlaying);

        sequence.Kill();
        host.Frame(0.5f);
        Assert.Equal(50f, box.Value, Precision);
        Assert.False(nested.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Sequence_RefusesItemsOnceStarted_AndTweensThatAlreadyPlayed()
    {
        using var host = new TweenTestHost();
        var played = new Box();
        var late = new Box();
        int called = 0;
        var alreadyPlaying = played.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear);
        var sequence = host.Tweens.Sequence().AppendInterval(1f);
        host.Frame(0.25f);

        // Each refused item logs one warning: this late tween, this late callback and the already
        // playing tween below make 3. Refused tweens carry on by themselves, so both still reach
        // 100, whereas the refused callback is never called.
        sequence.Append(late.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear)).AppendCallback(() => called++);
        host.Tweens.Sequence().Append(alreadyPlaying);
        host.Frame(1f);

        Assert.Equal(3, host.Host.Log.WarningCount);
        Assert.Equal(100f, late.Value, Precision);
        Assert.Equal(100f, played.Value, Precision);
        Assert.Equal(0, called);
    }

    [Fact]
    public void Sequence_IsDroppedSilently_WhenATweenInItHasADestroyedTarget()
    {
        using var host = new TweenTestHost();
        int called = 0;
        var sequence = host.Tweens.Sequence()
            .AppendInterval(0.1f)
            .Append(host.Transform.TweenPosition(Vector3.One, 1f).OnStart(() => called++))
            .AppendCallback(() => called++)
            .OnComplete(() => called++);
        int logged = host.Host.Log.Entries.Count;
        // Stops short of the tween's start at 0.1 s, so the target is destroyed while its tween is
        // still waiting and no callback has run.
        host.Frame(0.05f);

        host.Host.DestroyImmediate(host.Object);
        host.Frame(2f);

        Assert.False(sequence.IsActive);
        Assert.Equal(0, called);
        Assert.Equal(Vector3.Zero, host.Transform.Position);
        Assert.Equal(logged, host.Host.Log.Entries.Count);
    }

    [Fact]
    public void SetUpdate_Physics_DrivesTheSequenceAndItsTweensInPhysicsSteps()
    {
        using var host = new TweenTestHost();
        var box = new Box();
        // Only the sequence is given the physics clock. The nested tween keeps its own setting,
        // yet follows the sequence.
        host.Tweens.Sequence().Append(box.To(host.Tweens, 100f, 1f).SetEase(Ease.Linear)).SetUpdate(TweenUpdate.Physics);

        host.Frame(0.5f);
        Assert.Equal(0f, box.Value);

        host.Tweens.UpdatePhysics(0.5f);
        Assert.Equal(50f, box.Value, Precision);
    }
}
