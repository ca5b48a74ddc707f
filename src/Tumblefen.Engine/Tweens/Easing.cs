/*
 * Turns a tween's linear progress into shaped progress with pure functions that share only
 * constants, so calls can come in any order. `Evaluate` clamps the progress, derives the remainder
 * `u`, and picks a formula by `Ease`. The bounce curve goes on to `OutBounce`, which relies on
 * that clamping.
 */
namespace Tumblefen.Engine.Tweens;

/// <summary>The easing curves behind <see cref="Ease"/>.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Equals `BounceDivisor` squared, so the first arc reaches exactly 1 at t = 1 / 2.75; change
    /// both together or the arcs no longer join.
    /// </summary>
    private const float BounceScale = 7.5625f;
    private const float BounceDivisor = 2.75f;
    /// <summary>
    /// Radians per unit of `10 * t`, so the sine repeats every 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/> (clamped to 0..1). Every curve maps 0 to 0 and 1 to 1;
    /// <see cref="Ease.OutBack"/> and <see cref="Ease.OutElastic"/> overshoot 1 on the way.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1f - t;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - u * u;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * u * u;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - u * u * u;
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.OutBack:
                // Peaks near 1.1 at about t = 0.58, then falls back to 1.
                return 1f - (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.OutElastic:
                // Without this the formula would end near 1.0005 instead of 1.
                if (t <= 0f || t >= 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            // `Linear` and undefined values land here.
            default:
                return t;
        }
    }

    // Four parabolic arcs, each lower than the last, meeting 1 at the end.
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceDivisor) return BounceScale * t * t;
        if (t < 2f / BounceDivisor)
        {
            // Centres the arc on its low point: 0.75 there, 1 at both edges.
            t -= 1.5f / BounceDivisor;
            return BounceScale * t * t + 0.75f;
        }
        if (t < 2.5f / BounceDivisor)
        {
            t -= 2.25f / BounceDivisor;
            return BounceScale * t * t + 0.9375f;
        }
        t -= 2.625f / BounceDivisor;
        return BounceScale * t * t + 0.984375f;
    }
}
