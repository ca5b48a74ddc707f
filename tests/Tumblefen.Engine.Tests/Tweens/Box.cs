using Tumblefen.Engine.Tweens;

namespace Tumblefen.Engine.Tests.Tweens;

/// <summary>A number for getter/setter tweens to work on.</summary>
internal sealed class Box
{
    public Box(float value = 0f) => Value = value;

    public float Value { get; set; }

    public TweenHandle To(TweenManager tweens, float end, float duration) => tweens.To(() => Value, v => Value = v, end, duration);
}
