using System.Diagnostics;
using System.Numerics;
using static Raylib_cs.Raylib;
using EngineMesh = Tumblefen.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first draw, refreshed when the mesh's version moves on, and unloaded after
/// going undrawn for a while or when the window closes. Each engine mesh keeps its copy in its device slot, so a draw
/// costs no lookup; the copy remembers which cache made it, so a slot left over from an earlier window is never trusted.
/// A mesh of one sub-mesh is uploaded as it is; a mesh of several is uploaded as one raylib mesh per sub-mesh, each holding
/// only the vertices its triangles use, since raylib draws whole meshes.
/// </summary>
internal sealed class DeviceMeshes : DeviceCache<DeviceMeshes.DeviceMesh>
{
    /// <summary>The uploaded copy of sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/>, current with its version; false when it has no triangles.</summary>
    public bool TryGet(EngineMesh mesh, int subMesh, out RaylibMesh uploaded)
    {
        if (mesh.DeviceHandle is not DeviceMesh device || device.Owner != this)
        {
            uploaded = default;
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
            long start = Stopwatch.GetTimestamp();
            device = new DeviceMesh(this, mesh, UploadAll(mesh), mesh.Version);
            DeviceUploadClock.AddSince(start);
            mesh.DeviceHandle = device;
            Track(device);
        }
        else if (device.Version != mesh.Version)
        {
            Refresh(device);
        }
        MarkDrawn(device);
        var part = (uint)subMesh < (uint)device.Parts.Length ? device.Parts[subMesh] : null;
        uploaded = part?.Uploaded ?? default;
        return part is not null;
    }

    // A mesh that changes once probably changes again (a morph), so its copy becomes a dynamic one; after that, edits of the
    // same size are written into the existing buffers.
    private static void Refresh(DeviceMesh device)
    {
        var mesh = device.Source;
        device.Version = mesh.Version;
        if (device.IsDynamic && device.Parts.Length == mesh.SubMeshCount && SameTriangles(device, mesh))
        {
            foreach (var part in device.Parts)
            {
                if (part is null) continue;
                UpdateMeshBuffer(part.Uploaded, RaylibMesh.VboIdIndexVertices, part.Gather(mesh.Positions, part.PositionScratch), 0);
                UpdateMeshBuffer(part.Uploaded, RaylibMesh.VboIdIndexNormals, part.Gather(mesh.Normals, part.NormalScratch), 0);
            }
            return;
        }
        UnloadParts(device);
        device.Parts = UploadAll(mesh, dynamic: true);
        device.IsDynamic = true;
    }

    private static bool SameTriangles(DeviceMesh device, EngineMesh mesh)
    {
        for (int s = 0; s < device.Parts.Length; s++)
        {
            var part = device.Parts[s];
            int triangles = mesh.SubMeshes[s].TriangleCount;
            if (part is null ? triangles != 0 : part.Uploaded.TriangleCount != triangles || part.SourceVertexCount != mesh.VertexCount) return false;
        }
        return true;
    }

    private static DevicePart?[] UploadAll(EngineMesh mesh, bool dynamic = false)
    {
        var parts = new DevicePart?[mesh.SubMeshCount];
        var whole = mesh.SubMeshes[0];
        if (parts.Length == 1 && whole.IndexStart == 0 && whole.IndexCount == mesh.TriangleCount * 3)
        {
            parts[0] = Upload(mesh, vertexMap: null, mesh.Indices.AsSpan(0, whole.IndexCount), dynamic);
            return parts;
        }
        for (int s = 0; s < parts.Length; s++)
        {
            var run = mesh.SubMeshes[s];
            if (run.IndexCount == 0) continue;
            var (vertexMap, indices) = Compact(mesh, run.IndexStart, run.IndexCount);
            parts[s] = Upload(mesh, vertexMap, indices, dynamic);
        }
        return parts;
    }

    /// <summary>The vertices a run of indices uses, in first-use order, and the run renumbered to them.</summary>
    private static (int[] VertexMap, ushort[] Indices) Compact(EngineMesh mesh, int start, int count)
    {
        var newIndex = new int[mesh.VertexCount];
        Array.Fill(newIndex, -1);
        var vertexMap = new List<int>();
        var indices = new ushort[count];
        for (int i = 0; i < count; i++)
        {
            int source = mesh.Indices[start + i];
            if (newIndex[source] < 0)
            {
                newIndex[source] = vertexMap.Count;
                vertexMap.Add(source);
            }
            indices[i] = (ushort)newIndex[source];
        }
        return (vertexMap.ToArray(), indices);
    }

    private static DevicePart Upload(EngineMesh mesh, int[]? vertexMap, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        int vertexCount = vertexMap?.Length ?? mesh.VertexCount;
        var uploaded = new RaylibMesh(vertexCount, indices.Length / 3);
        // raylib's allocator, so that UnloadMesh can free these.
        uploaded.AllocVertices();
        uploaded.AllocNormals();
        uploaded.AllocTexCoords();
        uploaded.AllocIndices();
        var positions = uploaded.VerticesAs<Vector3>();
        var normals = uploaded.NormalsAs<Vector3>();
        var uvs = uploaded.TexCoordsAs<Vector2>();
        if (vertexMap is null)
        {
            mesh.Positions.CopyTo(positions);
            mesh.Normals.CopyTo(normals);
            mesh.Uvs.CopyTo(uvs);
        }
        else
        {
            for (int i = 0; i < vertexMap.Length; i++)
            {
                positions[i] = mesh.Positions[vertexMap[i]];
                normals[i] = mesh.Normals[vertexMap[i]];
                uvs[i] = mesh.Uvs[vertexMap[i]];
            }
        }
        indices.CopyTo(uploaded.IndicesAs<ushort>());
        UploadMesh(ref uploaded, dynamic);
        return new DevicePart(uploaded, vertexMap, mesh.VertexCount);
    }

    protected override void Release(DeviceMesh device)
    {
        UnloadParts(device);
        if (device.Source.DeviceHandle == device) device.Source.DeviceHandle = null;
    }

    private static void UnloadParts(DeviceMesh device)
    {
        foreach (var part in device.Parts)
        {
            if (part is not null) UnloadMesh(part.Uploaded);
        }
    }

    internal sealed class DeviceMesh(DeviceMeshes owner, EngineMesh source, DevicePart?[] parts, int version) : DeviceCopy
    {
        public DeviceMeshes Owner { get; } = owner;

        public EngineMesh Source { get; } = source;

        /// <summary>One per sub-mesh; null for a sub-mesh without triangles.</summary>
        public DevicePart?[] Parts { get; set; } = parts;

        public int Version { get; set; } = version;

        public bool IsDynamic { get; set; }
    }

    /// <summary>The upload of one sub-mesh, and which source vertex each of its vertices is (none: all of them, in order).</summary>
    internal sealed class DevicePart(RaylibMesh uploaded, int[]? vertexMap, int sourceVertexCount)
    {
        private Vector3[]? _positionScratch;
        private Vector3[]? _normalScratch;

        public RaylibMesh Uploaded { get; } = uploaded;

        public int SourceVertexCount { get; } = sourceVertexCount;

        public Vector3[]? PositionScratch => VertexMap is null ? null : _positionScratch ??= new Vector3[VertexMap.Length];

        public Vector3[]? NormalScratch => VertexMap is null ? null : _normalScratch ??= new Vector3[VertexMap.Length];

        private int[]? VertexMap { get; } = vertexMap;

        /// <summary>This part's vertices of <paramref name="source"/>: the array itself when the part uses them all, else gathered into <paramref name="scratch"/>.</summary>
        public ReadOnlySpan<Vector3> Gather(Vector3[] source, Vector3[]? scratch)
        {
            if (VertexMap is null || scratch is null) return source;
            for (int i = 0; i < VertexMap.Length; i++) scratch[i] = source[VertexMap[i]];
            return scratch;
        }
    }
}
