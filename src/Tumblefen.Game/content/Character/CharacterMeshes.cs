using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Character;

/// <summary>The character's bodies and their squash shape: shorter and wider, as when it pushes off.</summary>
public static class CharacterMeshes
{
    /// <summary>The bean's size, and the size the character's collider is made for: every body fits inside it.</summary>
    public static readonly Vector3 BodySize = new(0.95f, 1.05f, 0.85f);

    private static readonly Lazy<Mesh>[] Bodies =
    [
        new(() => MeshFactory.RoundedBox(SizeOf(BodyShape.Bean), 0.34f, 3)),
        new(() => MeshFactory.RoundedBox(SizeOf(BodyShape.Ball), 0.44f, 4)),
        new(() => MeshFactory.RoundedBox(SizeOf(BodyShape.Block), 0.17f, 3)),
        new(() => MeshFactory.RoundedBox(SizeOf(BodyShape.Tall), 0.32f, 3)),
    ];

    /// <summary>
    /// Builds every body with its squash shape at its own size (as skins wear them) now, on the calling thread (any
    /// thread), so that no frame has to wait for one.
    /// </summary>
    public static void BuildAll()
    {
        foreach (var shape in Enum.GetValues<BodyShape>()) _ = SquashDeltas(BodyFor(shape), SizeOf(shape));
    }

    /// <summary>The bean, the body of the first skin.</summary>
    public static Mesh Body => Bodies[0].Value;

    public static Mesh BodyFor(BodyShape shape) => Bodies[(int)shape].Value;

    public static Vector3 SizeOf(BodyShape shape) => shape switch
    {
        BodyShape.Ball => new Vector3(0.95f, 0.95f, 0.88f),
        BodyShape.Block => new Vector3(0.92f, 0.98f, 0.85f),
        BodyShape.Tall => new Vector3(0.84f, 1.08f, 0.8f),
        _ => BodySize,
    };

    private static readonly ConcurrentDictionary<(Mesh, Vector3), (Vector3[], Vector3[])> Squashes = new();

    /// <summary>
    /// Position and normal offsets of the squash shape at full weight, for a body of <paramref name="size"/>: made once
    /// for each body and size and shared (blend shapes only read them), as the character is dressed anew at every level.
    /// </summary>
    public static (Vector3[] Positions, Vector3[] Normals) SquashDeltas(Mesh body, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Squashes.GetOrAdd((body, size), static key => MakeSquashDeltas(key.Item1, key.Item2));
    }

    private static (Vector3[] Positions, Vector3[] Normals) MakeSquashDeltas(Mesh body, Vector3 size)
    {
        var positions = new Vector3[body.VertexCount];
        var normals = new Vector3[body.VertexCount];
        float feet = -size.Y / 2f;
        for (int i = 0; i < body.VertexCount; i++)
        {
            Vector3 p = body.Positions[i];
            // Squash to 70 % height about the feet, bulge 18 % sideways.
            Vector3 squashed = new(p.X * 1.18f, feet + (p.Y - feet) * 0.7f, p.Z * 1.18f);
            positions[i] = squashed - p;
        }
        return (positions, normals);
    }

    /// <inheritdoc cref="SquashDeltas(Mesh, Vector3)"/>
    public static (Vector3[] Positions, Vector3[] Normals) SquashDeltas(Mesh body) => SquashDeltas(body, BodySize);
}
