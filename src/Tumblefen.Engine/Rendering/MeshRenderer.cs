namespace Tumblefen.Engine.Rendering;

/// <summary>Draws a mesh with its material slots at its object's world pose while enabled and active.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
