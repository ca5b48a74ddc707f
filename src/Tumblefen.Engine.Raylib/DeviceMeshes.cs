using System.Numerics;
using static Raylib_cs.Raylib;
using EngineMesh = Tumblefen.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first draw, refreshed when the mesh's version moves on, and unloaded after
/// going undrawn for a while or when the window closes. Each engine mesh keeps its copy in its device slot, so a draw
/// costs no lookup; the copy remembers which cache made it, so a slot left over from an earlier window is never trusted.
/// </summary>
internal sealed class DeviceMeshes : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is dropped.</summary>
    private const int UnusedFrameLimit = 1800;

    private readonly List<DeviceMesh> _uploaded = new();
    private long _frame;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, current with its version; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out RaylibMesh uploaded)
    {
        if (mesh.DeviceHandle is not DeviceMesh device || device.Owner != this)
        {
            uploaded = default;
            if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return false;
            device = new DeviceMesh(this, mesh, Upload(mesh, dynamic: false), mesh.Version);
            mesh.DeviceHandle = device;
            _uploaded.Add(device);
        }
        else if (device.Version != mesh.Version)
        {
            Refresh(device);
        }
        device.LastDrawnFrame = _frame;
        uploaded = device.Uploaded;
        return true;
    }

    /// <summary>Counts a frame and drops copies that have gone undrawn for too long; call once per frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            var device = _uploaded[i];
            if (_frame - device.LastDrawnFrame < UnusedFrameLimit) continue;
            Release(device);
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var device in _uploaded) Release(device);
        _uploaded.Clear();
    }

    // A mesh that changes once probably changes again (a morph), so its copy becomes a dynamic one; after that, edits of the
    // same size are written into the existing buffers.
    private static void Refresh(DeviceMesh device)
    {
        var mesh = device.Source;
        device.Version = mesh.Version;
        var uploaded = device.Uploaded;
        if (device.IsDynamic && uploaded.VertexCount == mesh.VertexCount && uploaded.TriangleCount * 3 == mesh.Indices.Length)
        {
            UpdateMeshBuffer<Vector3>(uploaded, RaylibMesh.VboIdIndexVertices, mesh.Positions, 0);
            UpdateMeshBuffer<Vector3>(uploaded, RaylibMesh.VboIdIndexNormals, mesh.Normals, 0);
            return;
        }
        UnloadMesh(uploaded);
        device.Uploaded = Upload(mesh, dynamic: true);
        device.IsDynamic = true;
    }

    private static RaylibMesh Upload(EngineMesh mesh, bool dynamic)
    {
        var uploaded = new RaylibMesh(mesh.VertexCount, mesh.TriangleCount);
        // raylib's allocator, so that UnloadMesh can free these.
        uploaded.AllocVertices();
        uploaded.AllocNormals();
        uploaded.AllocTexCoords();
        uploaded.AllocIndices();
        mesh.Positions.CopyTo(uploaded.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(uploaded.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(uploaded.TexCoordsAs<Vector2>());
        mesh.Indices.AsSpan(0, mesh.TriangleCount * 3).CopyTo(uploaded.IndicesAs<ushort>());
        UploadMesh(ref uploaded, dynamic);
        return uploaded;
    }

    private static void Release(DeviceMesh device)
    {
        UnloadMesh(device.Uploaded);
        if (device.Source.DeviceHandle == device) device.Source.DeviceHandle = null;
    }

    private sealed class DeviceMesh(DeviceMeshes owner, EngineMesh source, RaylibMesh uploaded, int version)
    {
        public DeviceMeshes Owner { get; } = owner;

        public EngineMesh Source { get; } = source;

        public RaylibMesh Uploaded { get; set; } = uploaded;

        public int Version { get; set; } = version;

        public bool IsDynamic { get; set; }

        public long LastDrawnFrame { get; set; }
    }
}
