using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Tweens;

// Creating tweens. Each one plays at once and first advances in the next update of its mode; start values are read when
// it starts (after its delay), not here.
public sealed partial class TweenManager
{
    /// <summary>Tweens a number from the getter's value to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = RentValue();
        tween.ForSingle(getter, setter, endValue, duration);
        return new TweenHandle(tween);
    }

    /// <summary>Tweens a vector from the getter's value to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = RentValue();
        tween.ForVector(getter, setter, endValue, duration);
        return new TweenHandle(tween);
    }

    /// <summary>Tweens all four channels of a colour to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = RentValue();
        tween.ForColor(getter, setter, endValue, duration);
        return new TweenHandle(tween);
    }

    /// <summary>
    /// Tweens a colour's alpha to <paramref name="endAlpha"/> (0..1) over <paramref name="duration"/> seconds. The other channels
    /// are read back on every write, so they stay whatever they are meanwhile.
    /// </summary>
    public TweenHandle Fade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = RentValue();
        tween.ForFade(getter, setter, endAlpha, duration);
        return new TweenHandle(tween);
    }

    /// <summary>An empty sequence; it plays at once, so add its items before the next update.</summary>
    public SequenceHandle Sequence()
    {
        var sequence = _sequencePool.Count > 0 ? _sequencePool.Pop() : new TweenSequence(this);
        sequence.Reset(DefaultEase);
        Register(sequence);
        return new SequenceHandle(sequence);
    }

    internal TweenHandle TransformTween(Transform transform, ValueTweenKind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = RentValue();
        tween.ForTransform(transform, kind, end, duration);
        return new TweenHandle(tween);
    }

    internal TweenHandle TransformAxisTween(Transform transform, ValueTweenKind kind, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = RentValue();
        tween.ForTransformAxis(transform, kind, end, duration);
        return new TweenHandle(tween);
    }

    internal TweenHandle PathTween(Transform transform, ReadOnlySpan<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = RentValue();
        tween.ForPath(transform, points, duration);
        return new TweenHandle(tween);
    }

    private ValueTween RentValue()
    {
        var tween = _valuePool.Count > 0 ? _valuePool.Pop() : new ValueTween(this);
        tween.Reset(DefaultEase);
        Register(tween);
        return tween;
    }
}
