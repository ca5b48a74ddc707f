using System.Numerics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates and 16-bit indices (counter-clockwise seen from outside),
/// split into sub-meshes, one per material slot of the renderer that draws it (a single one covering every triangle
/// unless given). Plain data; the backend uploads it on first draw and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private readonly SubMesh[] _subMeshes;

    /// <param name="subMeshes">Runs of <paramref name="indices"/>, in slot order; null for one run over all of them.</param>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, IReadOnlyList<SubMesh>? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        _subMeshes = CheckSubMeshes(subMeshes, indices.Length);
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The runs of triangles, one per material slot, in slot order.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Axis-aligned bounds of the positions, in mesh space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after positions or normals were edited in place.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend: its uploaded copy.</summary>
    internal object? DeviceHandle { get; set; }

    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static SubMesh[] CheckSubMeshes(IReadOnlyList<SubMesh>? subMeshes, int indexCount)
    {
        if (subMeshes is null) return [new SubMesh(0, indexCount - indexCount % 3)];
        if (subMeshes.Count == 0) throw new ArgumentException("A mesh has at least one sub-mesh.", nameof(subMeshes));
        var result = new SubMesh[subMeshes.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var run = subMeshes[i];
            if (run.IndexStart < 0 || run.IndexCount < 0 || run.IndexStart % 3 != 0 || run.IndexCount % 3 != 0 || run.IndexStart + run.IndexCount > indexCount)
                throw new ArgumentException($"Sub-mesh {i} ({run.IndexStart}, {run.IndexCount}) is not a run of whole triangles within the {indexCount} indices.", nameof(subMeshes));
            result[i] = run;
        }
        return result;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] p)
    {
        if (p.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = p[0], max = p[0];
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
