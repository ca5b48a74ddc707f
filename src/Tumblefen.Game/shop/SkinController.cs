using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Shop;

/// <summary>The skin catalogue and which skin is selected.</summary>
public sealed class SkinController : ServiceDependencyBehaviour
{
    /// <summary>The catalogue; <c>Skins[i].skinID</c> is i.</summary>
    public List<Skin> Skins = new();

    /// <summary>
    /// The selected skin, looked up by position. A stored selection outside the catalogue (a save from another version, an
    /// edited file) would fail the lookup: it falls back to the first skin, says so once, and the mended selection is saved.
    /// </summary>
    public Skin GetCurrentSkin
    {
        get
        {
            int selected = AppData.SelectedCharacterSkinID;
            if (selected >= 0 && selected < Skins.Count) return Skins[selected];
            Host.Log.Warning($"The saved skin {selected} is not in the catalogue of {Skins.Count} skins; wearing skin 0 instead.", this);
            AppData.SelectedCharacterSkinID = 0;
            return Skins.Count > 0 ? Skins[0] : throw new InvalidOperationException("The skin catalogue is empty.");
        }
    }
}
