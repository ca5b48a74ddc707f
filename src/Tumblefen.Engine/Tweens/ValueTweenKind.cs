namespace Tumblefen.Engine.Tweens;

/// <summary>What a <see cref="ValueTween"/> reads and writes.</summary>
internal enum ValueTweenKind
{
    Single = 0,
    Vector,
    Color,
    Fade,
    Position,
    PositionY,
    Rotation,
    Scale,
    ScaleY,
    Path,
}
