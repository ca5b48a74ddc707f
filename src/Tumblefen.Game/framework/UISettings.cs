using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Game.Framework;

/// <summary>The interface's colours: the outline and fill of a progress-bar segment in each of its three looks.</summary>
public sealed class UISettings : BaseSettings
{
    public Color bonusActiveOutlineColor;

    public Color bonusActiveFillerColor;

    public Color activeOutlineColor;

    public Color activeFillerColor;

    public Color inactiveOutlineColor;

    public Color inactiveFillerColor;
}
