using System.Numerics;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Engine.Tests.Tweens;

public sealed class TweenPoolTests
{
    // A fresh host already has pooled tweens and sequences: the first ones of play, physics-step tweens on a path and
    // sequences of a few items among them, allocate nothing.
    [Fact]
    public void FirstTweens_OfANewHost_ComeFromThePool()
    {
        // A first host runs the same code once, so that nothing the runtime does on a first call is counted.
        using (var first = new TweenTestHost()) StartAndRun(first);

        using var t = new TweenTestHost();
        // The physics engine sets itself up in its first steps.
        t.Host.RunFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float value = StartAndRun(t);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(value > 0f);
    }

    private static readonly Vector3[] Path = [new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)];

    private static float _value;
    private static readonly Func<float> Get = () => _value;
    private static readonly Action<float> Set = v => _value = v;

    private static float StartAndRun(TweenTestHost t)
    {
        _value = 0f;
        for (int i = 0; i < 20; i++) t.Tweens.To(Get, Set, 1f, 0.5f).SetUpdate(TweenUpdate.Physics);
        t.Transform.TweenPath(Path, 1f).SetUpdate(TweenUpdate.Physics);
        var sequence = t.Tweens.Sequence();
        for (int i = 0; i < 4; i++) sequence.Append(t.Tweens.To(Get, Set, i, 0.1f));
        t.Host.RunFrames(3);
        return _value;
    }
}
