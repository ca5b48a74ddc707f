using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// Building blocks for course pieces, used the way an editor would: blocks with a collider and a look, start and end
/// points, trigger volumes. Course coordinates: x along the course, y up, surfaces' tops given as heights; z = 0 is the
/// lane the character tumbles in.
/// </summary>
public static class CourseKit
{
    /// <summary>Depth of the walkable lane, in world units.</summary>
    public const float LaneDepth = 3f;

    /// <summary>Thickness of a plain platform slab.</summary>
    public const float SlabThickness = 0.8f;

    /// <summary>A walkable slab from <paramref name="fromX"/> to <paramref name="toX"/> whose top is at <paramref name="topY"/>, tagged "Platform".</summary>
    public static SceneObject Slab(SceneObject parent, string name, float fromX, float toX, float topY, Material? material = null, float thickness = SlabThickness)
    {
        var size = new Vector3(toX - fromX, thickness, LaneDepth);
        var center = new Vector3((fromX + toX) / 2f, topY - thickness / 2f, 0f);
        return Block(parent, name, center, size, material ?? Palette.Path, tagPlatform: true);
    }

    /// <summary>
    /// A walkable slope, tagged "Platform", whose top runs straight from (<paramref name="fromX"/>, <paramref name="fromY"/>) to
    /// (<paramref name="toX"/>, <paramref name="toY"/>). Laid against a step, it lets the tumble roll up instead of wedging at the face.
    /// </summary>
    public static SceneObject Ramp(SceneObject parent, string name, float fromX, float fromY, float toX, float toY, Material? material = null)
    {
        const float thickness = 0.3f;
        var run = new Vector2(toX - fromX, toY - fromY);
        float angle = MathF.Atan2(run.Y, run.X);
        var normal = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var topMiddle = new Vector2((fromX + toX) / 2f, (fromY + toY) / 2f);
        var middle = topMiddle - normal * (thickness / 2f);
        var ramp = Block(parent, name, new Vector3(middle, 0f), new Vector3(run.Length(), thickness, LaneDepth), material ?? Palette.PathSide, tagPlatform: true);
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        return ramp;
    }

    /// <summary>A box with a rounded look and a box collider, centred at <paramref name="localCenter"/>.</summary>
    public static SceneObject Block(SceneObject parent, string name, Vector3 localCenter, Vector3 size, Material material, bool tagPlatform)
    {
        var block = parent.CreateChild(name);
        block.Transform.LocalPosition = localCenter;
        if (tagPlatform) block.Tag = Tags.Platform;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = ContentMeshes.RoundedBox(size);
        renderer.Material = material;
        var collider = block.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Friction = 0.8f;
        return block;
    }

    /// <summary>
    /// A moving block: <see cref="Block"/>'s collider under the mover's look, <paramref name="mesh"/> drawn with the mover
    /// colour in its first sub-mesh and the accent in its second (see <see cref="PropMeshes"/>).
    /// </summary>
    public static SceneObject MoverBlock(SceneObject parent, string name, Vector3 localCenter, Vector3 size, Mesh mesh, bool tagPlatform = true)
    {
        var block = Block(parent, name, localCenter, size, Palette.Mover, tagPlatform);
        var renderer = block.GetComponent<MeshRenderer>()!;
        renderer.Mesh = mesh;
        renderer.SetMaterials(Palette.Mover, Palette.MoverAccent);
        return block;
    }

    /// <summary>
    /// <see cref="Block"/>'s collider without a look of its own, for a solid part that its parent's mesh already draws.
    /// </summary>
    public static SceneObject Solid(SceneObject parent, string name, Vector3 localCenter, Vector3 size, bool tagPlatform)
    {
        var block = parent.CreateChild(name);
        block.Transform.LocalPosition = localCenter;
        if (tagPlatform) block.Tag = Tags.Platform;
        var collider = block.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Friction = 0.8f;
        return block;
    }

    /// <summary>A shape without a collider, for looks only.</summary>
    public static SceneObject Decoration(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = Decoration(parent, name, mesh, localPosition, material);
        if (scale is { } s) o.Transform.LocalScale = s;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        return o;
    }

    /// <summary>A shape of several sub-meshes without a collider, for looks only: one material per sub-mesh, in order.</summary>
    public static SceneObject Decoration(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, params ReadOnlySpan<Material> materials)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SetMaterials(materials);
        return o;
    }

    /// <summary>An invisible trigger box centred at <paramref name="localCenter"/>.</summary>
    public static BoxCollider Trigger(SceneObject owner, Vector3 size, Vector3? localCenter = null)
    {
        var trigger = owner.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = localCenter ?? Vector3.Zero;
        return trigger;
    }

    /// <summary>
    /// Adds the piece's <see cref="Platform"/> with its start point at the local origin and its end point at (<paramref name="endX"/>,
    /// <paramref name="endY"/>), and lays its coins: the last step of every piece's builder.
    /// </summary>
    public static Platform Points(SceneObject root, float endX, float endY)
    {
        CoinLayout.Place(root);
        var start = root.CreateChild("StartPoint");
        var end = root.CreateChild("EndPoint");
        end.Transform.LocalPosition = new Vector3(endX, endY, 0f);
        var platform = root.AddComponent<Platform>();
        platform.startPoint = start.Transform;
        platform.endPoint = end.Transform;
        return platform;
    }

    /// <summary>A kinematic rigid body: the object moves where its transform is put and carries what stands on it.</summary>
    public static RigidBody Kinematic(SceneObject o)
    {
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }
}
