using System.Numerics;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by weighted blend shapes, at its object's world pose while enabled and active.
/// A weight of 100 adds a shape's full deltas; weights are not clamped, so values beyond 0..100 extrapolate.
/// The deformed copy is rebuilt lazily, when <see cref="CurrentMesh"/> is read after a weight changed.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<BlendShape> _shapes = new();
    private Mesh? _mesh;
    private Mesh? _deformed;
    private bool _dirty;

    /// <summary>The undeformed mesh. Setting another mesh removes every blend shape, since the deltas are per vertex.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _shapes.Clear();
            _deformed = null;
            _dirty = false;
        }
    }

    public int BlendShapeCount => _shapes.Count;

    /// <summary>
    /// What to draw: <see cref="Mesh"/> until a weight is first changed, then a private copy with the weighted deltas applied.
    /// The copy is made once and edited in place afterwards (its version bumped so the backend uploads it again).
    /// </summary>
    public Mesh? CurrentMesh
    {
        get
        {
            if (_mesh is null) return null;
            if (_dirty) ApplyWeights(_mesh);
            return _deformed ?? _mesh;
        }
    }

    /// <summary>Adds a shape with one position and one normal delta per vertex of <see cref="Mesh"/> (set the mesh first); its weight starts at 0. Returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] positionDeltas, Vector3[] normalDeltas)
    {
        ArgumentNullException.ThrowIfNull(positionDeltas);
        ArgumentNullException.ThrowIfNull(normalDeltas);
        if (_mesh is null) throw new InvalidOperationException("Set the mesh before adding blend shapes.");
        if (positionDeltas.Length != _mesh.VertexCount || normalDeltas.Length != _mesh.VertexCount)
            throw new ArgumentException($"A blend shape of mesh '{_mesh.Name}' needs {_mesh.VertexCount} position and normal deltas.");
        _shapes.Add(new BlendShape(name, positionDeltas, normalDeltas));
        return _shapes.Count - 1;
    }

    public string GetBlendShapeName(int index) => _shapes[CheckIndex(index)].Name;

    /// <summary>The index of the first shape called <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i].Name == name) return i;
        }
        return -1;
    }

    /// <summary>Weight of shape <paramref name="index"/>, 0 (none) to 100 (full).</summary>
    public float GetBlendShapeWeight(int index) => _shapes[CheckIndex(index)].Weight;

    /// <summary>Sets the weight of shape <paramref name="index"/>, 0 (none) to 100 (full). The mesh is deformed when next drawn.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        var shape = _shapes[CheckIndex(index)];
        if (shape.Weight == weight) return;
        shape.Weight = weight;
        _dirty = true;
    }

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_shapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The renderer has {_shapes.Count} blend shapes.");
        return index;
    }

    private void ApplyWeights(Mesh source)
    {
        _dirty = false;
        _deformed ??= new Mesh(source.Name + " (deformed)", (Vector3[])source.Positions.Clone(), (Vector3[])source.Normals.Clone(), source.Uvs, source.Indices, source.SubMeshes);
        var positions = _deformed.Positions;
        var normals = _deformed.Normals;
        Array.Copy(source.Positions, positions, positions.Length);
        Array.Copy(source.Normals, normals, normals.Length);
        bool bentNormals = false;
        foreach (var shape in _shapes)
        {
            if (shape.Weight == 0f) continue;
            float w = shape.Weight / 100f;
            var dp = shape.PositionDeltas;
            var dn = shape.NormalDeltas;
            for (int v = 0; v < positions.Length; v++)
            {
                positions[v] += dp[v] * w;
                normals[v] += dn[v] * w;
            }
            bentNormals = true;
        }
        if (bentNormals)
        {
            for (int v = 0; v < normals.Length; v++)
            {
                float length = normals[v].Length();
                if (length > 1e-6f) normals[v] /= length;
            }
        }
        _deformed.MarkChanged();
    }

    private sealed class BlendShape(string name, Vector3[] positionDeltas, Vector3[] normalDeltas)
    {
        public string Name { get; } = name;

        public Vector3[] PositionDeltas { get; } = positionDeltas;

        public Vector3[] NormalDeltas { get; } = normalDeltas;

        public float Weight { get; set; }
    }
}
