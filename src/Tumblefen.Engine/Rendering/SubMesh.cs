namespace Tumblefen.Engine.Rendering;

/// <summary>
/// A run of a mesh's triangles drawn with one material slot: <see cref="IndexCount"/> indices from <see cref="IndexStart"/>,
/// both multiples of 3.
/// </summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
