using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Tweens;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Fades its object's canvas group in each time the object is shown, after a short wait: a panel shown for only a frame or
/// two (a quick load) never flashes, while one that stays comes up softly. Runs in real time.
/// </summary>
public sealed class FadeInOnEnable : Behaviour
{
    /// <summary>Seconds shown fully transparent before the fade starts.</summary>
    public float delay = 0.12f;

    /// <summary>Seconds of the fade.</summary>
    public float duration = 0.25f;

    private TweenHandle _fade;

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        _fade.Kill();
        group.Alpha = 0f;
        _fade = Host.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, duration)
            .SetDelay(delay)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenUpdate.RealTime)
            .SetTarget(this);
    }

    protected override void OnDisable() => _fade.Kill();
}
