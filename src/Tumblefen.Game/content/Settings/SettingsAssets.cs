using Tumblefen.Engine.Mathematics;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Content.Settings;

/// <summary>
/// The settings assets kept in the resources folder <see cref="SettingsProvider.ResourcesFolder"/>. Each load makes fresh
/// copies, so every host has its own.
/// </summary>
public static class SettingsAssets
{
    /// <summary>The folder's content, in order.</summary>
    public static IEnumerable<BaseSettings> Load() => [Interface()];

    /// <summary>
    /// The interface's palette: a bonus segment in gold, an active one in green, an inactive one in grey, each with a
    /// darker outline of its own hue so the segments read on any sky.
    /// </summary>
    public static UISettings Interface() => new()
    {
        bonusActiveOutlineColor = Color.FromHex(0xB77900),
        bonusActiveFillerColor = Color.FromHex(0xFFC93C),
        activeOutlineColor = Color.FromHex(0x1E8A4C),
        activeFillerColor = Color.FromHex(0x3DDC84),
        inactiveOutlineColor = Color.FromHex(0x7D848F),
        inactiveFillerColor = Color.FromHex(0xD9DDE3),
    };
}
