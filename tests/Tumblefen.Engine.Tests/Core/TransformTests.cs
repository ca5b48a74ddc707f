/*
 * Checks the pose arithmetic and hierarchy rules of Transform: parenting with and without keeping
 * the world pose, cached world values, point and direction conversion, turning, sibling order and
 * moves between scenes. Most tests boot a host, create roots with a known local pose through
 * Create, and parent them with SetParent. Expected values are either small enough to work out by
 * hand or rebuilt from the local matrices. Computed floats go through NumericAssert or a rounded
 * comparison, while exact equality is kept for values that should be stored unchanged.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Turned parents are scaled evenly, and the unevenly scaled one has no turn on either side. An
    /// uneven scale above a turned child would shear it, and a position, rotation and scale cannot
    /// express shear, so no local pose could then keep every point in place.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Parents => new()
    {
        // name, parent position, parent Euler angles, parent scale, child Euler angles
        { "moved", new(3f, -2f, 5f), Vector3.Zero, Vector3.One, new(10f, 20f, 30f) },
        { "turned and scaled up", new(1f, 2f, 3f), new(0f, 90f, 0f), new(2f, 2f, 2f), new(10f, 20f, 30f) },
        { "turned about three axes, scaled down", new(-4f, 0f, 1f), new(30f, -60f, 45f), new(0.5f, 0.5f, 0.5f), new(-70f, 5f, 120f) },
        { "stretched", new(0f, 1f, 0f), Vector3.Zero, new(2f, 3f, 4f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParent_KeepingWorldPose_LeavesEveryPointInPlace(string name, Vector3 parentPosition, Vector3 parentEuler, Vector3 parentScale, Vector3 childEuler)
    {
        // The name only labels the case in test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var host = TestHosts.Boot(_ => { });
        var parent = Create(host.Scenes.ActiveScene!, "Parent", parentPosition, parentEuler, parentScale);
        var child = Create(host.Scenes.ActiveScene!, "Child", new Vector3(2f, 1f, -1f), childEuler, new Vector3(1.5f, 1.5f, 1.5f));
        // A point away from the origin depends on position, rotation and scale together, so it
        // catches an error that checking them one by one could miss.
        var corner = child.TransformPoint(Vector3.One);
        var rotation = child.Rotation;
        var scale = child.LossyScale;

        child.SetParent(parent);
        NumericAssert.Near(new Vector3(2f, 1f, -1f), child.Position);
        NumericAssert.SameRotation(rotation, child.Rotation);
        NumericAssert.Near(scale, child.LossyScale);
        NumericAssert.Near(corner, child.TransformPoint(Vector3.One));

        child.SetParent(null);
        // Without a parent the world position is the local one, so the two must match exactly; the
        // comparisons with the starting pose allow for rounding after the round trip.
        Assert.Equal(child.Position, child.LocalPosition);
        NumericAssert.Near(new Vector3(2f, 1f, -1f), child.LocalPosition);
        NumericAssert.SameRotation(rotation, child.LocalRotation);
        NumericAssert.Near(scale, child.LocalScale);
    }

    // World poses are cached; every change above a transform that was already read must reach it.
    [Theory]
    [InlineData("root moved")]
    [InlineData("middle turned")]
    [InlineData("root scaled")]
    [InlineData("middle moved under another root")]
    [InlineData("leaf moved to the other root without keeping its world pose")]
    public void WorldPose_FollowsEveryChangeAbove_AfterBeingRead(string change)
    {
        using var host = TestHosts.Boot(_ => { });
        var scene = host.Scenes.ActiveScene!;
        var root = Create(scene, "Root", new Vector3(1f, 2f, 3f), new Vector3(0f, 30f, 0f), Vector3.One);
        var other = Create(scene, "Other", new Vector3(-5f, 0f, 0f), new Vector3(0f, 0f, 45f), new Vector3(2f, 2f, 2f));
        var middle = Create(scene, "Middle", new Vector3(0f, 1f, 0f), new Vector3(10f, 0f, 0f), Vector3.One);
        var leaf = Create(scene, "Leaf", new Vector3(0f, 0f, 2f), Vector3.Zero, Vector3.One);
        middle.SetParent(root, keepWorldPose: false);
        leaf.SetParent(middle, keepWorldPose: false);
        // Reads the leaf's world values, including the inverse, before the change. Without this
        // there would be nothing cached yet, and a missed invalidation would go unnoticed.
        _ = (leaf.Position, leaf.Rotation, leaf.LossyScale, leaf.InverseTransformPoint(Vector3.Zero));

        switch (change)
        {
            case "root moved":
                root.Position += new Vector3(0f, 0f, 4f);
                break;
            case "middle turned":
                middle.Rotate(new Vector3(0f, 0f, 90f));
                break;
            case "root scaled":
                root.LocalScale = new Vector3(3f, 1f, 1f);
                break;
            case "middle moved under another root":
                middle.SetParent(other, keepWorldPose: false);
                break;
            default:
                leaf.SetParent(other, keepWorldPose: false);
                break;
        }

        // Rebuilds the leaf's world matrix without using any cached world value. System.Numerics
        // multiplies row vectors from the left, so the leaf's matrix comes first and each
        // ancestor's is multiplied on the right.
        var expected = Matrix4x4.Identity;
        for (var t = leaf; t is not null; t = t.Parent) expected *= t.LocalMatrix;
        NumericAssert.Near(expected.Translation, leaf.Position);
        // TransformNormal leaves out the translation, so the leaf's position is subtracted from
        // the transformed point to match. What remains is the world X axis with scale included,
        // which also covers the unevenly scaled root.
        NumericAssert.Near(Vector3.TransformNormal(Vector3.UnitX, expected), leaf.TransformPoint(Vector3.UnitX) - leaf.Position);
        NumericAssert.Near(Vector3.Zero, leaf.InverseTransformPoint(expected.Translation));
    }

    [Fact]
    public void SetParent_WithoutKeepingWorldPose_KeepsTheLocalPose()
    {
        using var host = TestHosts.Boot(_ => { });
        var scene = host.Scenes.ActiveScene!;
        var parent = Create(scene, "Parent", new Vector3(1f, 0f, 0f), new Vector3(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        var child = Create(scene, "Child", new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 30f), Vector3.One);

        child.SetParent(parent, keepWorldPose: false);

        Assert.Equal(new Vector3(0f, 0f, 1f), child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        // The local (0, 0, 1) is doubled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0) and
        // moved by the parent's (1, 0, 0), giving (3, 0, 0).
        NumericAssert.Near(new Vector3(3f, 0f, 0f), child.Position);
        // The parent's rotation stands on the left, so the child's own turn is applied first.
        NumericAssert.SameRotation(parent.Rotation * Rotations.FromEuler(0f, 0f, 30f), child.Rotation);
    }

    [Fact]
    public void Children_KeepTheirOrder_AndSetSiblingIndexMovesThem()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var parent = scene.CreateObject("Parent");
            parent.CreateChild("A");
            parent.CreateChild("B");
            parent.CreateChild("C");
            scene.CreateObject("Loose");
        });
        var scene = host.Scenes.ActiveScene!;
        var parent = scene.FindRoot("Parent")!.Transform;
        Assert.Equal(["A", "B", "C"], ChildNames(parent));

        parent.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(["C", "A", "B"], ChildNames(parent));
        // An index past the end is clamped to the last place: A leaves index 1 of C, A, B and
        // lands after B.
        parent.GetChild(1).SetSiblingIndex(99);
        Assert.Equal(["C", "B", "A"], ChildNames(parent));
        Assert.Equal(1, parent.GetChild(1).SiblingIndex);

        // A newly attached child goes to the end of the list, whatever its place among the roots
        // was.
        scene.FindRoot("Loose")!.Transform.SetParent(parent);
        Assert.Equal(["C", "B", "A", "Loose"], ChildNames(parent));

        var root = Create(scene, "Root", Vector3.Zero, Vector3.Zero, Vector3.One);
        // Roots have an order as well. With Loose moved away, Parent was at 0 and the new root at
        // 1, so moving the new one to the front pushes Parent to 1.
        root.SetSiblingIndex(0);
        Assert.Same(root.SceneObject, scene.GetRoot(0));
        Assert.Equal(1, parent.SiblingIndex);
    }

    [Fact]
    public void TransformPoint_AppliesScaleRotationAndPosition_AndInverts()
    {
        using var host = TestHosts.Boot(_ => { });
        var scene = host.Scenes.ActiveScene!;
        var parent = Create(scene, "Parent", new Vector3(1f, 0f, 0f), new Vector3(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        var child = Create(scene, "Child", Vector3.Zero, Vector3.Zero, Vector3.One);
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        NumericAssert.Near(new Vector3(3f, 0f, 0f), child.Position);
        // The child adds its own offset first, (0, 0, 2); the parent doubles that to (0, 0, 4),
        // turns it to (4, 0, 0) and adds 1 on X.
        NumericAssert.Near(new Vector3(5f, 0f, 0f), child.TransformPoint(new Vector3(0f, 0f, 1f)));
        NumericAssert.Near(new Vector3(0f, 0f, 1f), child.InverseTransformPoint(new Vector3(5f, 0f, 0f)));
        // Directions are only rotated: the result has length 1 despite the parent's scale of 2,
        // and no offset is added.
        NumericAssert.Near(new Vector3(1f, 0f, 0f), child.TransformDirection(new Vector3(0f, 0f, 1f)));
        NumericAssert.Near(new Vector3(0f, 0f, 1f), child.InverseTransformDirection(new Vector3(1f, 0f, 0f)));

        var grandchild = Create(scene, "Grandchild", Vector3.Zero, Vector3.Zero, Vector3.One);
        grandchild.SetParent(child, keepWorldPose: false);
        grandchild.LocalPosition = new Vector3(-1f, 2f, 0.5f);
        grandchild.LocalEulerAngles = new Vector3(15f, -40f, 70f);
        grandchild.LocalScale = new Vector3(0.5f, 3f, 1f);
        var point = new Vector3(0.3f, -2f, 4f);
        // The grandchild has an uneven scale and a turn about three axes, so a round trip works
        // only if the inverse undoes the steps in reverse order.
        NumericAssert.Near(point, grandchild.InverseTransformPoint(grandchild.TransformPoint(point)));
        NumericAssert.Near(point, grandchild.InverseTransformDirection(grandchild.TransformDirection(point)));
        Assert.Equal(point.Length(), grandchild.TransformDirection(point).Length(), 4);
    }

    /// <summary>
    /// Each row holds the Euler angles followed by the expected forward, up and right, which are
    /// the turned Z, Y and X axes. The last row fixes the order of the angles: Z turns first,
    /// taking X to Y, and the later turn about Y leaves it there, so right is (0, 1, 0). The other
    /// order would give (0, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, -1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    public void Axes_FollowTheRotation(float ex, float ey, float ez, float fx, float fy, float fz, float ux, float uy, float uz, float rx, float ry, float rz)
    {
        using var host = TestHosts.Boot(_ => { });
        var t = Create(host.Scenes.ActiveScene!, "T", Vector3.Zero, new Vector3(ex, ey, ez), Vector3.One);

        NumericAssert.Near(new Vector3(fx, fy, fz), t.Forward);
        NumericAssert.Near(new Vector3(ux, uy, uz), t.Up);
        NumericAssert.Near(new Vector3(rx, ry, rz), t.Right);
    }

    /// <summary>
    /// Before the turn the child's forward is (0, 1, 0) and its up is (-1, 0, 0). Turning 90
    /// degrees about its own X takes forward to the opposite of the old up, (1, 0, 0), and up to
    /// the old forward. About the world X, forward goes to (0, 0, 1) and up stays, as it lies on
    /// that axis.
    /// </summary>
    [Theory]
    [InlineData(Space.Self, false, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(Space.Self, true, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(Space.World, false, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(Space.World, true, 0f, 0f, 1f, -1f, 0f, 0f)]
    public void Rotate_TurnsAboutOwnOrWorldAxes(Space space, bool byAxis, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        using var host = TestHosts.Boot(_ => { });
        var scene = host.Scenes.ActiveScene!;
        var parent = Create(scene, "Parent", Vector3.Zero, new Vector3(0f, 0f, 90f), Vector3.One);
        var child = Create(scene, "Child", Vector3.Zero, Vector3.Zero, Vector3.One);
        child.SetParent(parent, keepWorldPose: false);
        child.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        // With a single nonzero angle both overloads describe the same turn, so they share the
        // expected values.
        if (byAxis) child.Rotate(Vector3.UnitX, 90f, space);
        else child.Rotate(new Vector3(90f, 0f, 0f), space);

        NumericAssert.Near(new Vector3(fx, fy, fz), child.Forward);
        NumericAssert.Near(new Vector3(ux, uy, uz), child.Up);
    }

    [Fact]
    public void LookAt_UnderATurnedParent_PointsForwardAtTheTarget()
    {
        using var host = TestHosts.Boot(_ => { });
        var scene = host.Scenes.ActiveScene!;
        var parent = Create(scene, "Parent", new Vector3(1f, 2f, 3f), new Vector3(30f, 60f, 10f), Vector3.One);
        var child = Create(scene, "Child", Vector3.Zero, Vector3.Zero, Vector3.One);
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0f, 1f, 0f);
        var target = new Vector3(5f, -1f, 2f);

        child.LookAt(target, Vector3.UnitY);

        // Compared in world space, so the parent's rotation has to be cancelled out when the local
        // rotation is stored.
        NumericAssert.Near(Vector3.Normalize(target - child.Position), child.Forward);
        // Together these two checks rule out roll: up leans towards world up, and right stays
        // level.
        Assert.True(Vector3.Dot(child.Up, Vector3.UnitY) > 0f);
        Assert.Equal(0f, Vector3.Dot(child.Right, Vector3.UnitY), 4);
    }

    [Fact]
    public void SetParent_UnderAnObjectOfAnotherScene_MovesTheSubtreeToThatScene()
    {
        using var host = TestHosts.Boot(
            new SceneDefinition("Main", scene => scene.CreateObject("Mover").CreateChild("Rider")),
            new SceneDefinition("Other", scene => scene.CreateObject("Anchor")));
        var main = host.Scenes.ActiveScene!;
        var other = host.Scenes.LoadSceneAsync("Other")!.Scene;
        // Loading is requested asynchronously, so a frame is run before Anchor is looked up in the
        // new scene.
        host.RunFrame();
        var mover = main.FindRoot("Mover")!;

        mover.Transform.SetParent(other.FindRoot("Anchor")!.Transform);
        Assert.Same(other, mover.Scene);
        Assert.Same(other, mover.Transform.GetChild(0).SceneObject.Scene);
        Assert.Equal(0, main.RootCount);

        // Detaching makes Mover a root of the scene it is in now, not of the one it was built in.
        mover.Transform.SetParent(null);
        Assert.Same(mover, other.FindRoot("Mover"));

        host.Scenes.UnloadSceneAsync(main);
        host.RunFrame();
        // Unloading the first scene must not take Mover with it, which would happen if that scene
        // still counted it as its own.
        Assert.True(mover.IsAlive());
    }

    [Fact]
    public void SetParent_ToItselfOrADescendant_IsRejected()
    {
        using var host = TestHosts.Boot(scene => scene.CreateObject("Top").CreateChild("Middle").CreateChild("Bottom"));
        var top = host.Scenes.ActiveScene!.FindRoot("Top")!.Transform;
        var bottom = top.GetChild(0).GetChild(0);

        // Either call would close a loop in the hierarchy, and a walk up the parents, like the one
        // used above to build the expected matrix, would never end.
        Assert.Throws<InvalidOperationException>(() => top.SetParent(bottom));
        Assert.Throws<InvalidOperationException>(() => top.SetParent(top));
        // A rejected call must leave the tree as it was, with Top still a root and Bottom still
        // below it.
        Assert.Null(top.Parent);
        Assert.True(bottom.IsChildOf(top));
    }

    /// <summary>
    /// Makes a root object, so the local values set here are also its world values until it is
    /// parented. Tests that want them kept as a local pose pass keepWorldPose: false afterwards.
    /// </summary>
    private static Transform Create(Scene scene, string name, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var t = scene.CreateObject(name).Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    /// <summary>
    /// Walks the children by index, so the names come back in sibling order.
    /// </summary>
    private static List<string> ChildNames(Transform parent)
    {
        var names = new List<string>();
        for (int i = 0; i < parent.ChildCount; i++) names.Add(parent.GetChild(i).SceneObject.Name);
        return names;
    }
}
