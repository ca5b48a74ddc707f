namespace Tumblefen.Engine.Rendering;

/// <summary>
/// A picture for the interface and for flat things in the world: a whole <see cref="PixelTexture"/>, made in code (the
/// game paints its icons). Plain data; the backend uploads the texture when first drawn.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, PixelTexture texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public PixelTexture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
