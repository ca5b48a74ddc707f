using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Rendering;

/// <summary>A reference to a texture, as authored data stores it.</summary>
public sealed class SerializableTexture
{
    public EngineObject? textureObject;

    public SerializableTexture()
    {
    }

    public SerializableTexture(Texture? texture) => SetTexture(texture);

    /// <summary>The referenced object as a texture; none when the reference is empty, is no texture, or its texture has been destroyed.</summary>
    public Texture? GetTexture() => textureObject is Texture texture && texture.IsAlive() ? texture : null;

    public void SetTexture(Texture? texture) => textureObject = texture;
}
