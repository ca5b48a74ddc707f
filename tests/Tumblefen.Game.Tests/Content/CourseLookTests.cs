/*
 * Instantiates course pieces under one root in a throwaway scene and compares how their objects
 * look with what they do. The colour test gives a renderer's object a role through Moves,
 * IsTouchProp or being solid ground, and accepts only the palette slots of that role. The other
 * test follows component references on the drawbridge and the bouncer to check the glow, the
 * squash target and the absence of colliders. Neither test runs frames of its own.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The course's visual language, checked on every piece as it ships: what a renderer shows follows from what its object does.</summary>
public sealed class CourseLookTests
{
    [Fact]
    public void Pieces_ShowGroundInThePathColours_MoversInTheMoverColours_AndTouchPropsInTheTouchColour()
    {
        using var scratch = new TestHost();
        var pieces = new List<SceneObject>();
        scratch.Scene("Pieces", scene =>
        {
            var root = scene.CreateObject("Root");
            foreach (var piece in CoursePieces.RandomPieces) pieces.Add(piece.Instantiate(root.Transform).SceneObject);
            pieces.Add(CoursePieces.Finish.Instantiate(root.Transform).SceneObject);
        }).Boot("Pieces");

        var wrong = new List<string>();
        var renderers = new List<MeshRenderer>();
        foreach (var piece in pieces)
        {
            renderers.Clear();
            piece.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                var obj = renderer.SceneObject;
                // The first match wins, so a moving slab that is also a solid Platform-tagged box
                // must wear the mover colours, not the path ones. Objects outside the three roles
                // get null and are skipped.
                int[]? roles = Moves(obj, piece) ? [PaletteSlots.Mover, PaletteSlots.MoverAccent]
                    : IsTouchProp(obj) ? [PaletteSlots.Touch]
                    : obj.GetComponent<BoxCollider>() is { IsTrigger: false } && obj.CompareTag(Tags.Platform) ? [PaletteSlots.Path, PaletteSlots.PathAlt, PaletteSlots.PathSide]
                    : null;
                if (roles is null) continue;
                foreach (var material in renderer.Materials)
                {
                    // Each material slot is tested on its own, and an empty slot counts as wrong
                    // too.
                    if (material is null || Array.IndexOf(roles, material.PaletteIndex) < 0) wrong.Add($"{piece.Name}/{obj.Name}: {material?.Name}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Props_ThatActWhenTouched_LookAlive_AndTheirDecorationsAddNoSolids()
    {
        using var scratch = new TestHost();
        SceneObject bridge = null!, bouncer = null!;
        scratch.Scene("Pieces", scene =>
        {
            var root = scene.CreateObject("Root");
            bridge = CoursePieces.Drawbridge.Instantiate(root.Transform).SceneObject;
            bouncer = CoursePieces.Bouncer.Instantiate(root.Transform).SceneObject;
        }).Boot("Pieces");

        var button = bridge.GetComponentInChildren<BridgeScript>()!.SceneObject;
        var ping = button.GetComponent<TouchPing>()!;
        Assert.True(ping.face!.Material!.Emission.R > 0f, "the unpressed button glows");
        Assert.Equal(0f, ping.pressedMaterial!.Emission.R);
        var head = bouncer.GetComponentInChildren<PlumberHeadScript>()!;
        var spring = head.GetComponent<SpringSquash>()!;
        // Compared by reference: the spring must hold the very transform that the head script
        // holds.
        Assert.Same(head.shape, spring.top);
        // The looks that move are drawn only: the button's ring and the spring's coil carry no collider.
        Assert.Null(ping.ring!.GetComponent<Collider>());
        Assert.Null(spring.coil!.SceneObject.GetComponent<Collider>());
    }

    // Anything carried by a body or a shuttle, or made to follow one.
    private static bool Moves(SceneObject obj, SceneObject piece)
    {
        if (obj.GetComponent<VirtualParent>() is not null) return true;
        // The walk starts at the object itself and stops before the piece's root, so a body on the
        // root alone would not make the whole piece a mover.
        for (var t = obj.Transform; t is not null && t.SceneObject != piece; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody>() is not null || t.SceneObject.GetComponent<Shuttle>() is not null) return true;
        }
        return false;
    }

    // The bouncers' caps and the bridge's button with its glowing face.
    private static bool IsTouchProp(SceneObject obj)
    {
        if (obj.GetComponent<BridgeScript>() is not null) return true;
        var parent = obj.Transform.Parent?.SceneObject;
        // Only the direct parent is asked, and only the child it refers to qualifies; another
        // child of the same parent gets no touch role.
        return parent?.GetComponent<PlumberHeadScript>() is { } head && head.shape == obj.Transform
            || parent?.GetComponent<TouchPing>() is { } ping && ping.face?.SceneObject == obj;
    }
}
