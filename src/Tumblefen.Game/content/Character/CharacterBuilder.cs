using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Content.Sounds;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Character;

/// <summary>
/// The character as authored in the gameplay scene: a bouncy body on a planar rigid body (x/y motion, turning about z),
/// a face on the side the camera sees and a tuft on top so its up side reads at a glance, the jump arrow and the puff.
/// </summary>
public static class CharacterBuilder
{
    public const string PlayerTag = "Player";

    public static readonly Material BodyMaterial = new("Body", Color.FromHex(0x7BD389)) { Shininess = 0.55f };
    private static readonly Material White = new("EyeWhite", Color.FromHex(0xFFFFFF)) { Shininess = 0.7f };
    private static readonly Material Pupil = new("Pupil", Color.FromHex(0x1D1D2C)) { Shininess = 0.9f };
    private static readonly Material Cheek = new("Cheek", Color.FromHex(0xFF8FA3, 0.9f)) { Shininess = 0.1f };
    private static readonly Material Tuft = new("Tuft", Color.FromHex(0xFFD166)) { Shininess = 0.4f };
    private static readonly Material Arrow = new("Arrow", Color.FromHex(0xFFFFFF, 0.8f)) { Unlit = true };

    public static PlayerController Build(SceneObject player, BackWallController backWall)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Tag = PlayerTag;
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

        var visual = player.CreateChild("Visual");
        var skin = visual.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = CharacterMeshes.Body;
        skin.Material = BodyMaterial;
        var (positions, normals) = CharacterMeshes.SquashDeltas(CharacterMeshes.Body);
        skin.AddBlendShape("Squash", positions, normals);

        float front = CharacterMeshes.BodySize.Z / 2f;
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = CourseKit.Decoration(visual, "Eye", CourseMeshes.Sphere, White, new Vector3(side * 0.2f, 0.2f, front - 0.02f), new Vector3(0.26f, 0.3f, 0.14f));
            CourseKit.Decoration(eye, "Pupil", CourseMeshes.Sphere, Pupil, new Vector3(0.08f, -0.05f, 0.38f), new Vector3(0.5f, 0.55f, 0.4f));
            CourseKit.Decoration(visual, "Cheek", CourseMeshes.Sphere, Cheek, new Vector3(side * 0.3f, -0.03f, front - 0.04f), new Vector3(0.16f, 0.09f, 0.06f));
        }
        CourseKit.Decoration(visual, "Tuft", CourseMeshes.Cone, Tuft, new Vector3(0.05f, CharacterMeshes.BodySize.Y / 2f + 0.12f, 0f), new Vector3(0.22f, 0.32f, 0.22f), Rotations.FromEuler(0f, 0f, -14f));

        var arrow = player.CreateChild("Arrow");
        CourseKit.Decoration(arrow, "Shaft", CourseMeshes.Cylinder, Arrow, new Vector3(0f, 0.95f, 0f), new Vector3(0.09f, 0.35f, 0.09f));
        CourseKit.Decoration(arrow, "Head", CourseMeshes.Cone, Arrow, new Vector3(0f, 1.25f, 0f), new Vector3(0.28f, 0.3f, 0.28f));

        var puffObject = player.CreateChild("Puff");
        puffObject.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // Particles leave along the emitter's up axis: turned over, they puff out of the character's bottom.
        puffObject.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);
        var puff = puffObject.AddComponent<ParticleSystem>();
        puff.BurstCount = 14;
        puff.Speed = 3.2f;
        puff.Spread = 40f;
        puff.Lifetime = 0.6f;
        puff.StartSize = 0.35f;
        puff.EndSize = 0.95f;
        puff.StartColor = new Color(0.86f, 0.96f, 0.72f, 0.85f);
        puff.EndColor = new Color(0.95f, 0.98f, 0.9f, 0f);
        puff.Gravity = 1.5f;

        var controller = player.AddComponent<PlayerController>();
        controller.arrowObject = arrow;
        controller.backWallController = backWall;
        controller.jumpForce = 7.4f;
        controller.jumpMaxAmount = 2;
        controller.rotationForce = 0.9f;
        controller.maxRotationSpeed = 3.3f;
        controller.blendShapeAnimationDuration = 0.12f;
        controller.arrowVisibilityAngle = 0.25f;
        controller.skinnedMeshRenderer = skin;
        controller.fartParticle = puff;
        controller.fartSound = GameSounds.JumpPuff();
        controller.secondarySound = GameSounds.SecondaryBlip();
        return controller;
    }
}
