using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Character;

/// <summary>The character's body and its squash shape: shorter and wider, as when it pushes off.</summary>
public static class CharacterMeshes
{
    /// <summary>Body size: a soft bean a little taller than wide.</summary>
    public static readonly Vector3 BodySize = new(0.95f, 1.05f, 0.85f);

    private static readonly Lazy<Mesh> LazyBody = new(() => MeshFactory.RoundedBox(BodySize, 0.34f, 3));

    public static Mesh Body => LazyBody.Value;

    /// <summary>Position and normal offsets of the squash shape at full weight.</summary>
    public static (Vector3[] Positions, Vector3[] Normals) SquashDeltas(Mesh body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var positions = new Vector3[body.VertexCount];
        var normals = new Vector3[body.VertexCount];
        for (int i = 0; i < body.VertexCount; i++)
        {
            Vector3 p = body.Positions[i];
            // Squash to 70 % height about the feet, bulge 18 % sideways.
            float feet = -BodySize.Y / 2f;
            Vector3 squashed = new(p.X * 1.18f, feet + (p.Y - feet) * 0.7f, p.Z * 1.18f);
            positions[i] = squashed - p;
        }
        return (positions, normals);
    }
}
