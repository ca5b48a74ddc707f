/*
 * Holds one lazily built mesh per scenery shape and hands the same instance to every caller
 * through a read-only property. The first read of a property runs its factory call; later reads
 * return the stored mesh, so changing a returned mesh in place would show wherever it is used.
 */
using System.Numerics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>Meshes shared by many objects; built once, on first use.</summary>
public static class SharedMeshes
{
    private static readonly Lazy<Mesh> LazyGround = new(() => MeshFactory.Plane(new Vector2(260f, 120f)));
    private static readonly Lazy<Mesh> LazyDome = new(() => MeshFactory.Sphere(0.5f, 8, 14));
    private static readonly Lazy<Mesh> LazyBall = new(() => MeshFactory.Sphere(0.5f, 8, 12));
    private static readonly Lazy<Mesh> LazyTrunk = new(() => MeshFactory.Cylinder(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> LazyMesa = new(() => MeshFactory.RoundedBox(Vector3.One, 0.08f, 2));
    private static readonly Lazy<Mesh> LazyPine = new(() => MeshFactory.Cone(0.5f, 1f, 10));
    /// <summary>
    /// Takes the same first two arguments as LazyPine; only the last differs, 5 against 10.
    /// </summary>
    private static readonly Lazy<Mesh> LazyCrystal = new(() => MeshFactory.Cone(0.5f, 1f, 5));

    public static Mesh Ground => LazyGround.Value;

    public static Mesh Dome => LazyDome.Value;

    public static Mesh Ball => LazyBall.Value;

    public static Mesh Trunk => LazyTrunk.Value;

    public static Mesh Mesa => LazyMesa.Value;

    public static Mesh Pine => LazyPine.Value;

    public static Mesh Crystal => LazyCrystal.Value;
}
