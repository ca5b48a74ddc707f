using System.Collections.Concurrent;
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content;

/// <summary>
/// Every mesh the content shares, built once on first use and shared by every copy of every object: course pieces, the
/// character, the environments' scenery. One cache, so no shape is built twice.
/// </summary>
public static class ContentMeshes
{
    private static readonly ConcurrentDictionary<Vector3, Mesh> RoundedBoxes = new();
    private static readonly Lazy<Mesh> LazySphere = new(() => MeshFactory.Sphere(0.5f, 10, 16));
    private static readonly Lazy<Mesh> LazyCylinder = new(() => MeshFactory.Cylinder(0.5f, 1f, 18));
    private static readonly Lazy<Mesh> LazyCone = new(() => MeshFactory.Cone(0.5f, 1f, 14));
    private static readonly Lazy<Mesh> LazyCrystal = new(() => MeshFactory.Cone(0.5f, 1f, 5));
    private static readonly Lazy<Mesh> LazyTorus = new(() => MeshFactory.Torus(0.5f, 0.12f, 22, 10));
    private static readonly Lazy<Mesh> LazyBox = new(() => MeshFactory.Box(Vector3.One));
    private static readonly Lazy<Mesh> LazyDome = new(() => MeshFactory.Sphere(0.5f, 8, 14));
    private static readonly Lazy<Mesh> LazyBall = new(() => MeshFactory.Sphere(0.5f, 8, 12));
    private static readonly Lazy<Mesh> LazyTrunk = new(() => MeshFactory.Cylinder(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> LazyMesa = new(() => MeshFactory.RoundedBox(Vector3.One, 0.08f, 2));
    private static readonly Lazy<Mesh> LazyPine = new(() => MeshFactory.Cone(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> LazyWaveGrid = new(Scenes.WorldMeshes.WaveGrid);
    private static readonly Lazy<Mesh> LazyPuff = new(() => MeshFactory.Sphere(0.5f, 6, 10));

    /// <summary>Builds every fixed shape now, on the calling thread (any thread), so that no frame has to wait for one.</summary>
    public static void BuildAll()
    {
        Lazy<Mesh>[] all = [LazySphere, LazyCylinder, LazyCone, LazyCrystal, LazyTorus, LazyBox, LazyDome, LazyBall, LazyTrunk, LazyMesa, LazyPine];
        foreach (var mesh in all) _ = mesh.Value;
    }

    /// <summary>A box of this size with edges rounded to suit it.</summary>
    public static Mesh RoundedBox(Vector3 size) =>
        RoundedBoxes.GetOrAdd(size, s => MeshFactory.RoundedBox(s, MathF.Min(0.18f, MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.3f), 2));

    /// <summary>Unit-diameter sphere.</summary>
    public static Mesh Sphere => LazySphere.Value;

    /// <summary>Unit-diameter, unit-height cylinder along y.</summary>
    public static Mesh Cylinder => LazyCylinder.Value;

    /// <summary>Unit-diameter, unit-height cone along y.</summary>
    public static Mesh Cone => LazyCone.Value;

    /// <summary>A five-sided unit cone, for crystals.</summary>
    public static Mesh Crystal => LazyCrystal.Value;

    /// <summary>Unit-diameter ring in the xz plane.</summary>
    public static Mesh Ring => LazyTorus.Value;

    /// <summary>Unit cube with sharp edges.</summary>
    public static Mesh Box => LazyBox.Value;

    /// <summary>A coarse unit-diameter sphere for distant hills and bushes.</summary>
    public static Mesh Dome => LazyDome.Value;

    /// <summary>A coarse unit-diameter sphere for distant tree tops.</summary>
    public static Mesh Ball => LazyBall.Value;

    /// <summary>A coarse unit cylinder for distant trunks.</summary>
    public static Mesh Trunk => LazyTrunk.Value;

    /// <summary>A unit cube with slightly rounded edges, for distant mesas.</summary>
    public static Mesh Mesa => LazyMesa.Value;

    /// <summary>A ten-sided unit cone, for distant pines.</summary>
    public static Mesh Pine => LazyPine.Value;

    /// <summary>The environments' hazard surface: a wide grid facing up, fine where the camera looks down at it (<see cref="Scenes.WorldMeshes.WaveGrid"/>).</summary>
    public static Mesh WaveGrid => LazyWaveGrid.Value;

    /// <summary>A soft unit-diameter ball for puffs of smoke and cloud.</summary>
    public static Mesh Puff => LazyPuff.Value;
}
