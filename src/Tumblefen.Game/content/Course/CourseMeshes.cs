using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Course;

/// <summary>Course meshes by size, built once and shared by every copy of every piece.</summary>
public static class CourseMeshes
{
    private static readonly ConcurrentDictionary<Vector3, Mesh> RoundedBoxes = new();
    private static readonly Lazy<Mesh> LazySphere = new(() => MeshFactory.Sphere(0.5f, 10, 16));
    private static readonly Lazy<Mesh> LazyCylinder = new(() => MeshFactory.Cylinder(0.5f, 1f, 18));
    private static readonly Lazy<Mesh> LazyCone = new(() => MeshFactory.Cone(0.5f, 1f, 14));
    private static readonly Lazy<Mesh> LazyCrystal = new(() => MeshFactory.Cone(0.5f, 1f, 5));
    private static readonly Lazy<Mesh> LazyTorus = new(() => MeshFactory.Torus(0.5f, 0.12f, 22, 10));
    private static readonly Lazy<Mesh> LazyBox = new(() => MeshFactory.Box(Vector3.One));

    /// <summary>A box of this size with edges rounded to suit it.</summary>
    public static Mesh RoundedBox(Vector3 size) =>
        RoundedBoxes.GetOrAdd(size, s => MeshFactory.RoundedBox(s, MathF.Min(0.18f, MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.3f), 2));

    /// <summary>Unit-diameter sphere.</summary>
    public static Mesh Sphere => LazySphere.Value;

    /// <summary>Unit-diameter, unit-height cylinder along y.</summary>
    public static Mesh Cylinder => LazyCylinder.Value;

    /// <summary>Unit-diameter, unit-height cone along y.</summary>
    public static Mesh Cone => LazyCone.Value;

    /// <summary>A five-sided cone, for crystals.</summary>
    public static Mesh Crystal => LazyCrystal.Value;

    /// <summary>Unit-diameter ring in the xz plane.</summary>
    public static Mesh Ring => LazyTorus.Value;

    /// <summary>Unit cube with sharp edges.</summary>
    public static Mesh Box => LazyBox.Value;
}
