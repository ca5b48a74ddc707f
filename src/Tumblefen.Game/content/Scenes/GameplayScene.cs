using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Content;
using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// One level: the game state machine, the level generator with its pieces, the start piece, the character with its back
/// wall, the death floor and the following camera. Reloaded on every restart.
/// </summary>
public static class GameplayScene
{
    /// <summary>Height of the death floor's top: below the lowest surface any course can reach.</summary>
    public const float DeathFloorHeight = -13f;

    public static SceneDefinition Definition { get; } = new(SceneNames.Gameplay, scene => Build(scene, CoursePlans.Standard()));

    /// <summary>The same scene with another course plan, for tools that play chosen pieces.</summary>
    public static SceneDefinition WithPlan(Func<CoursePlan> plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        return new SceneDefinition(SceneNames.Gameplay, scene => Build(scene, plan()));
    }

    private static void Build(Scene scene, CoursePlan plan)
    {
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();

        var start = scene.CreateObject("StartPlatform");
        // Centred under the character while it waits; when play begins the piece moves back so that it ends under the character.
        CourseKit.Slab(start, "Ground", -3.5f, 3.5f, 0f, Palette.PathAlt);
        var startPoint = start.CreateChild("StartPoint");
        startPoint.Transform.LocalPosition = new Vector3(-3.5f, 0f, 0f);
        var endPoint = start.CreateChild("EndPoint");
        endPoint.Transform.LocalPosition = new Vector3(3.5f, 0f, 0f);
        var startPlatform = start.AddComponent<Platform>();
        startPlatform.startPoint = startPoint.Transform;
        startPlatform.endPoint = endPoint.Transform;

        var container = scene.CreateObject("Course");
        var course = CourseKit.Points(container, 0f, 0f);

        var backWall = scene.CreateObject("BackWall");
        backWall.Transform.Position = new Vector3(-4.2f, 4f, 0f);
        var wallCollider = backWall.AddComponent<BoxCollider>();
        wallCollider.Size = new Vector3(0.4f, 14f, 3f);
        wallCollider.Friction = 0f;
        // Unseen: drawn, it read as a pale smear at the view's left edge, and the character bumping into it says enough.
        var wall = backWall.AddComponent<BackWallController>();

        // Chocks on either side hold the character on the start piece until play begins: lower than its middle, but too high
        // for its turning to climb.
        var gate = scene.CreateObject("StartGate");
        var chock = new Vector3(0.3f, 0.36f, CourseKit.LaneDepth);
        CourseKit.Block(gate, "ChockBack", new Vector3(-0.6f, chock.Y / 2f, 0f), chock, Palette.PathSide, tagPlatform: true);
        CourseKit.Block(gate, "ChockFront", new Vector3(0.6f, chock.Y / 2f, 0f), chock, Palette.PathSide, tagPlatform: true);
        gate.AddComponent<StartGate>();

        var player = scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, CharacterMeshes.BodySize.Y / 2f + 0.02f, 0f);
        var character = CharacterBuilder.Build(player, wall);
        Effects.EffectsBuilder.AddTo(scene, player.Transform);
        HapticCues.Bind(manager, character);

        var generator = scene.CreateObject("LevelGenerator").AddComponent<LevelGenerator>();
        generator.parentTransform = course;
        generator.startPlatform = startPlatform;
        // The plan sets the number of pieces and the pieces to draw from by level; these are its full values.
        generator.amountOfPlatforms = CoursePlans.FullLength;
        generator.platformPrefList.AddRange(CoursePieces.RandomPieces);
        generator.coursePlan = plan;
        generator.finishPlatformPref = CoursePieces.Finish;

        var floor = scene.CreateObject("DeathFloor");
        floor.Transform.Position = new Vector3(0f, DeathFloorHeight - 0.5f, 0f);
        CourseKit.Trigger(floor, new Vector3(60f, 1f, 12f));
        // What the floor looks like is the environment's: its hazard surface lies just under this trigger's top.
        floor.AddComponent<DeathFloorController>().playerTransform = player.Transform;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        // Ahead of the character and well above it, looking down: the character sits a third in from the left and low in the
        // view, with the next couple of pieces beside it, the hazard beyond them and the horizon near the top.
        camera.Transform.Position = player.Transform.Position + new Vector3(1.9f, 7.4f, 17.5f);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, -0.32f, -1f), Vector3.UnitY);
        camera.AddComponent<Camera>().FieldOfView = 52f;
        var follow = camera.AddComponent<CameraController>();
        follow.target = player.Transform;
        follow.lerpSpeed = 3.5f;
        var fall = camera.AddComponent<FallWatch>();
        fall.follower = follow;
        fall.character = character;
    }
}
