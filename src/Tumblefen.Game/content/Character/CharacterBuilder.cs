using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Sounds;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Shop;

namespace Tumblefen.Game.Content.Character;

/// <summary>
/// The character as authored in the gameplay scene: a capsule on a planar rigid body (x/y motion, turning about z), the
/// jump arrow, and places for the worn skin's visual and puff, which the skin manager fills.
/// </summary>
public static class CharacterBuilder
{
    private static readonly Material Arrow = new("Arrow", Color.FromHex(0xFFFFFF, 0.8f)) { Unlit = true };

    public static PlayerController Build(SceneObject player, BackWallController backWall)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Tag = Tags.Player;
        var body = player.AddComponent<RigidBody>();
        body.Mass = 1f;
        // Enough air and rolling drag that speed from earlier jumps fades within a second or two.
        body.Drag = 0.15f;
        body.AngularDrag = 0.4f;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        // A capsule matches the bean's rounded silhouette and always tips over onto its next side instead of resting flat.
        var collider = player.AddComponent<CapsuleCollider>();
        collider.Radius = 0.46f;
        collider.Height = CharacterMeshes.BodySize.Y;
        // The surfaces give the grip: a contact takes the larger friction of the two, so a character without any of its own
        // grips the course as the course is made and slides freely along the frictionless back wall, never wedged against it.
        collider.Friction = 0f;
        collider.Restitution = 0.15f;

        // The skin manager fills these two with the worn skin's visual and puff.
        var visuals = player.CreateChild("Visual");
        var arrow = player.CreateChild("Arrow");
        CourseKit.Decoration(arrow, "Shaft", ContentMeshes.Cylinder, Arrow, new Vector3(0f, 0.95f, 0f), new Vector3(0.09f, 0.35f, 0.09f));
        CourseKit.Decoration(arrow, "Head", ContentMeshes.Cone, Arrow, new Vector3(0f, 1.25f, 0f), new Vector3(0.28f, 0.3f, 0.28f));

        var puffs = player.CreateChild("Puff");
        puffs.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // Particles leave along the emitter's up axis: turned over, they puff out of the character's bottom.
        puffs.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);

        var controller = player.AddComponent<PlayerController>();
        controller.arrowObject = arrow;
        controller.backWallController = backWall;
        controller.jumpForce = 7.4f;
        controller.jumpMaxAmount = 2;
        controller.rotationForce = 0.9f;
        controller.maxRotationSpeed = 3.3f;
        controller.blendShapeAnimationDuration = 0.12f;
        controller.arrowVisibilityAngle = 0.25f;
        var skins = player.AddComponent<PlayerSkinManager>();
        skins.playerController = controller;
        skins.visuals = visuals.Transform;
        skins.particles = puffs.Transform;
        controller.playerSkinManager = skins;
        player.AddComponent<LandingDust>().visual = visuals.Transform;
        return controller;
    }
}
