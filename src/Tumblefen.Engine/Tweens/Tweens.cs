using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Tweens;

/// <summary>
/// Tween factories on the current host's <see cref="TweenManager"/> (<see cref="GameHost.Current"/>), for game code that has
/// no host at hand. Transform tweens are extension methods on <see cref="Transform"/> (<see cref="TransformTweenExtensions"/>).
/// </summary>
public static class Tweens
{
    private static TweenManager Manager =>
        (GameHost.Current ?? throw new InvalidOperationException("Tweens need a running game host.")).Tweens;

    /// <inheritdoc cref="TweenManager.DefaultEase"/>
    public static Ease DefaultEase
    {
        get => Manager.DefaultEase;
        set => Manager.DefaultEase = value;
    }

    /// <inheritdoc cref="TweenManager.To(Func{float}, Action{float}, float, float)"/>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <inheritdoc cref="TweenManager.To(Func{Vector3}, Action{Vector3}, Vector3, float)"/>
    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <inheritdoc cref="TweenManager.To(Func{Color}, Action{Color}, Color, float)"/>
    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Manager.To(getter, setter, endValue, duration);

    /// <inheritdoc cref="TweenManager.Fade"/>
    public static TweenHandle Fade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Manager.Fade(getter, setter, endAlpha, duration);

    /// <inheritdoc cref="TweenManager.Sequence"/>
    public static SequenceHandle Sequence() => Manager.Sequence();

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <inheritdoc cref="TweenManager.Kill(EngineObject, bool)"/>
    public static int Kill(EngineObject target, bool complete = false) => Manager.Kill(target, complete);
}
