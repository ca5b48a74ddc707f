using System.Numerics;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for <see cref="MeshFactory"/>. Triangles are given counter-clockwise as seen from the side
/// their normals face. Texture coordinates have v = 0 at the top, so images map upright. Triangles go into the current
/// sub-mesh; <see cref="BeginSubMesh"/> starts the next one.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();
    private readonly List<int> _subMeshStarts = new() { 0 };

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count > ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65536 vertices.");
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles over four corners given counter-clockwise.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A grid of quads over <paramref name="columns"/> x <paramref name="rows"/> vertices laid out row by row from
    /// <paramref name="first"/>, columns running right and rows running up as seen from the front.
    /// </summary>
    public void AddGrid(int first, int columns, int rows)
    {
        for (int j = 0; j < rows - 1; j++)
        {
            for (int i = 0; i < columns - 1; i++)
            {
                int a = first + j * columns + i;
                AddQuad(a, a + 1, a + columns + 1, a + columns);
            }
        }
    }

    /// <summary>
    /// Turns a profile in the (radius, height) half-plane about the y axis. The profile runs so that its outward side is on the
    /// right (bottom to top for a convex body); each point carries its normal in the same half-plane and its v coordinate.
    /// Points on the axis get one triangle per segment instead of a collapsed quad.
    /// </summary>
    public void AddLathe(ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        int first = VertexCount;
        int columns = segments + 1;
        foreach (var p in profile)
        {
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float angle = u * MathF.Tau;
                float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
                var position = new Vector3(p.Radius * sin, p.Height, p.Radius * cos);
                var normal = new Vector3(p.NormalRadial * sin, p.NormalHeight, p.NormalRadial * cos);
                AddVertex(position, normal, new Vector2(u, p.V));
            }
        }
        for (int j = 0; j < profile.Length - 1; j++)
        {
            bool lowerOnAxis = profile[j].Radius == 0f;
            bool upperOnAxis = profile[j + 1].Radius == 0f;
            if (lowerOnAxis && upperOnAxis) continue;
            for (int i = 0; i < segments; i++)
            {
                int a = first + j * columns + i;
                int b = a + 1, c = a + columns + 1, d = a + columns;
                if (lowerOnAxis) AddTriangle(a, c, d);
                else if (upperOnAxis) AddTriangle(a, b, d);
                else AddQuad(a, b, c, d);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up or down, mapped flat in x and z.</summary>
    public void AddDisc(float y, float radius, int segments, bool facingUp)
    {
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        int centre = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float angle = (float)i / segments * MathF.Tau;
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            float vSign = facingUp ? 1f : -1f;
            AddVertex(new Vector3(radius * sin, y, radius * cos), normal, new Vector2(0.5f + 0.5f * sin, 0.5f + 0.5f * cos * vSign));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = centre + 1 + i;
            if (facingUp) AddTriangle(centre, a, a + 1);
            else AddTriangle(centre, a + 1, a);
        }
    }

    /// <summary>Ends the current sub-mesh; the triangles added from now on belong to the next slot.</summary>
    public void BeginSubMesh() => _subMeshStarts.Add(_indices.Count);

    /// <summary>Appends every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/>, to the current sub-mesh.</summary>
    /// <remarks>A mirroring transform would turn the triangles inside out, so their winding is reversed with it.</remarks>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!Matrix4x4.Invert(transform, out var inverse)) throw new ArgumentException("The transform flattens the mesh.", nameof(transform));
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = VertexCount;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), Vector3.TransformNormal(mesh.Normals[i], normalMatrix), mesh.Uvs[i]);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        for (int i = 0; i + 2 < mesh.TriangleCount * 3; i += 3)
        {
            if (mirrored) AddTriangle(first + indices[i], first + indices[i + 2], first + indices[i + 1]);
            else AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
    }

    public Mesh Build(string name)
    {
        var subMeshes = new SubMesh[_subMeshStarts.Count];
        for (int i = 0; i < subMeshes.Length; i++)
        {
            int end = i + 1 < subMeshes.Length ? _subMeshStarts[i + 1] : _indices.Count;
            subMeshes[i] = new SubMesh(_subMeshStarts[i], end - _subMeshStarts[i]);
        }
        return new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), subMeshes);
    }
}

/// <summary>A point of a lathe profile: where it is in the (radius, height) half-plane, its normal there, and its v coordinate.</summary>
internal readonly record struct ProfilePoint(float Radius, float Height, float NormalRadial, float NormalHeight, float V);
