/*
 * Checks that FallWatch switches the camera's followTarget off and on as the character falls and
 * returns. The first tests use Rig, a small scene with two slabs where the character is moved by
 * hand and one step is run before the flag is read. The last test plays the complete game, throws
 * the character off the course and measures how low the camera goes.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Tests.Gameplay;

namespace Tumblefen.Game.Tests.Content;

/// <summary>The camera stops following a character that has fallen below the course, and follows again if it comes back.</summary>
public sealed class FallWatchTests
{
    /// <summary>
    /// The rig has ground at height 0 around x = 0 and a lower slab at -6 around x = 20. At -3 the
    /// camera lets go over x = 0, where nothing lies below, but follows over x = 20, where the low
    /// slab can still catch the character; at -20 that slab is above it too.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, true)]
    [InlineData(-3f, 0f, false)]
    [InlineData(-3f, 20f, true)]
    [InlineData(-20f, 20f, false)]
    public void Camera_FollowsUnlessTheCharacterIsWellBelowItsLastGroundWithNothingUnder(float height, float x, bool follows)
    {
        using var rig = new Rig();

        rig.Character.Transform.Position = new Vector3(x, height, 0f);
        rig.Scene.Steps(1);

        Assert.Equal(follows, rig.Follower.followTarget);
    }

    [Fact]
    public void Camera_FollowsAgain_WhenTheCharacterComesBackUp()
    {
        using var rig = new Rig();
        // Below the upper slab and not over the lower one, so there is nothing to land on.
        rig.Character.Transform.Position = new Vector3(0f, -8f, 0f);
        rig.Scene.Steps(1);
        Assert.False(rig.Follower.followTarget);

        rig.Character.Transform.Position = new Vector3(0f, 1f, 0f);
        rig.Scene.Steps(1);

        Assert.True(rig.Follower.followTarget);
    }

    [Fact]
    public void ShippedGame_LostByFallingOffTheCourse_KeepsTheCameraNearTheCourse()
    {
        using var test = new TestHost();
        TumblefenGame.Install(test.Host);
        test.Boot(TumblefenGame.FirstSceneName);
        test.Settle();
        test.Host.Pointer.SimulateTap();
        test.Frames(3);
        var manager = DependencyManager.GetGameManagerInstance!;
        var player = DependencyManager.GetDependency<PlayerController>()!;
        var camera = test.Host.Render.MainCamera!.Transform;
        Assert.Equal(GameState.InGame, manager.CurrentGameState);
        // Taken before the fall, as the reference for both heights compared at the end.
        float courseHeight = player.Transform.Position.Y;

        // Off the side of the lane there is nothing to land on.
        player.rb!.Position = new Vector3(player.rb.Position.X - 30f, courseHeight, 0f);
        // Keeps the lowest point of all 900 frames, because a final reading would miss a camera
        // that dipped and came back.
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 15; i++)
        {
            test.Host.RunFrame();
            lowest = MathF.Min(lowest, camera.Position.Y);
        }

        Assert.Equal(GameOutcome.Defeat, manager.CurrentGameOutcome);
        // Makes the camera check meaningful: the character fell more than 10 units while the
        // camera stayed within 3.
        Assert.True(player.Transform.Position.Y < courseHeight - 10f, "the character fell");
        Assert.True(lowest > courseHeight - 3f, $"the camera went down to {lowest}, the course is at {courseHeight}");
    }

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // The fixture runs this callback during construction, so Character and Follower are
            // set by the time the constructor uses them below.
            Scene = new GameplayFixture(scene =>
            {
                var ground = scene.CreateObject("Ground");
                CourseKit.Slab(ground, "Slab", -5f, 5f, 0f);
                // Further along and far lower: a drop the character can land on.
                CourseKit.Slab(ground, "Low", 15f, 25f, -6f);
                Character = scene.CreateObject("Player").AddComponent<PlayerController>();
                Character.Transform.Position = new Vector3(0f, 0.5f, 0f);
                // Grounded while the scene starts, which gives the watch a last ground to measure
                // from.
                Character.isGrounded = true;
                var camera = scene.CreateObject("Camera");
                camera.Transform.Position = new Vector3(0f, 3f, 10f);
                Follower = camera.AddComponent<CameraController>();
                Follower.target = Character.Transform;
                var watch = camera.AddComponent<FallWatch>();
                watch.follower = Follower;
                watch.character = Character;
            });
            // Cleared afterwards, so that the heights set by the tests count as falling and not as
            // new ground.
            Character.isGrounded = false;
        }

        public GameplayFixture Scene { get; }

        public PlayerController Character { get; private set; } = null!;

        public CameraController Follower { get; private set; } = null!;

        public void Dispose() => Scene.Dispose();
    }
}
