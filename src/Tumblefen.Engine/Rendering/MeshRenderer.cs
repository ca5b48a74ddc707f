using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Multiplied into the material colour for this renderer only.</summary>
    public Color Tint { get; set; } = Color.White;

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
