using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Ui;

/// <summary>Gently breathes its object's scale while it is shown, to draw the eye (the start prompt).</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>Scale at the top of each breath.</summary>
    public float amount = 1.08f;

    /// <summary>Seconds from rest to the top.</summary>
    public float period = 0.6f;

    private TweenHandle _tween;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        _tween = Transform.TweenScale(new Vector3(amount, amount, 1f), period)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(TweenUpdate.RealTime);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
