using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Shop;

/// <summary>One skin of the catalogue, as authored: its number, price, look, particles, sounds and environment scene.</summary>
public sealed class Skin
{
    /// <summary>What the shop persists as the selection; equals the skin's position in the catalogue.</summary>
    public int skinID;

    /// <summary>Price in coins.</summary>
    public int skinPrice;

    public string skinName = string.Empty;

    /// <summary>The picture on the shop card.</summary>
    public Sprite? skinIcon;

    /// <summary>Becomes the character's jump sound.</summary>
    public AudioClip? fartSound;

    /// <summary>Becomes the character's second clip.</summary>
    public AudioClip? secondarySound;

    /// <summary>The character's visual; its root carries a skinned mesh renderer whose first blend shape is the squash.</summary>
    public Template? visualTemplate;

    /// <summary>The jump particles; the root carries a particle system.</summary>
    public Template? particleTemplate;

    /// <summary>The environment scene the skin brings; one of the scene definition's environments.</summary>
    public string sceneName = string.Empty;

    public override string ToString() => $"{skinID} {skinName}";
}
