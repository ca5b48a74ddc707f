using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// An image a surface can be drawn with. Textures are assets, in no scene: destroying one takes effect at once, and from
/// then on the engine treats references to it as absent (a material or property block holding it draws as if it held none).
/// </summary>
public abstract class Texture : EngineObject
{
    private protected Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>In pixels.</summary>
    public int Width { get; }

    /// <summary>In pixels.</summary>
    public int Height { get; }

    /// <summary>Destroys the texture now; the backend lets go of its copy later.</summary>
    public override void Destroy()
    {
        IsDestroyRequested = true;
        IsDestroyed = true;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
