/*
 * Checks that the static tween factory works on the live host's tweens and throws once that host
 * is disposed.
 */
using Tumblefen.Engine.Tweens;
using TweenFactory = Tumblefen.Engine.Tweens.Tweens;

namespace Tumblefen.Engine.Tests.Tweens;

public sealed class TweensTests
{
    [Fact]
    public void Tweens_WorkOnTheCurrentHost()
    {
        using var host = new TweenTestHost();
        var box = new Box();

        TweenFactory.DefaultEase = Ease.Linear;
        TweenFactory.Sequence().Append(TweenFactory.To(() => box.Value, v => box.Value = v, 100f, 1f));
        // Half of the one-second linear run to 100 gives 50 and leaves the sequence alive for
        // KillAll to count.
        host.Frame(0.5f);

        Assert.Equal(Ease.Linear, host.Tweens.DefaultEase);
        Assert.Equal(50f, box.Value, 3);
        Assert.Equal(1, TweenFactory.KillAll());
    }

    [Fact]
    public void Tweens_Throw_WithoutAHost()
    {
        new TweenTestHost().Dispose();

        Assert.Throws<InvalidOperationException>(() => TweenFactory.Sequence());
    }
}
