using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// A picture filling its rectangle: a <see cref="Sprite"/> tinted by the colour, or with no sprite a plain colour, with
/// optional rounded corners and a soft drop shadow. <see cref="OverrideSprite"/>, when set, is shown instead of the sprite.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite drawn: the override when there is one.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Radius of the rounded corners of a plain-colour image, in canvas pixels; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour of the soft drop shadow under the image; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow falls, in canvas pixels (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 10f);

    /// <summary>How far the shadow's edge fades out, in canvas pixels.</summary>
    public float ShadowSoftness { get; set; } = 18f;

    /// <summary>Colour of a line along the edge, inside the rectangle; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width of the edge line, in canvas pixels.</summary>
    public float OutlineWidth { get; set; } = 6f;
}
