using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// A sprite in the 3D world, centred on its object's position and always turned towards the camera: a flat picture that
/// reads from any angle (the coin pop-up's coin, a spark). <see cref="Size"/> is its height in world units before the
/// object's scale; its width follows the sprite's proportions.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint and transparency.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height in world units, before the object's scale.</summary>
    public float Size { get; set; } = 1f;

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
