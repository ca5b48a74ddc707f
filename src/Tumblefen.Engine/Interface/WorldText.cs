using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Interface;

/// <summary>
/// A rich-text label in the 3D world (a number on a block, a pop-up over the course): drawn centred on its object's
/// position in the object's xy plane, reading left to right along its +x axis with its +y up, for a camera on its +z side
/// (the game's camera looks along -z), or facing the camera when <see cref="Billboard"/> is set. The markers <c>&lt;r&gt;</c> and <c>&lt;/r&gt;</c> that mark replaceable content are never drawn.
/// </summary>
public sealed class WorldText : Behaviour, ITextLabel
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of one line, in world units (before the object's scale).</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Colour of a thin outline around the glyphs; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Turn towards the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
