/*
 * Tests two camera followers that each move a clamped fraction of the remaining way to a target on
 * every fixed step. BaseCameraController moves a separate camera along X only and uses its speed
 * directly as the fraction. CameraController moves its own transform in all three axes towards the
 * target plus an offset, and scales its speed by the step length. Targets are moved after the
 * scene is built, then whole steps are run, so each result can be worked out by hand.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class CameraControllerTests
{
    /// <summary>
    /// The camera starts at X 0 and the target is at 10, so one step gives 10 times the speed
    /// clamped to 0..1: 0.25 gives 2.5, 2 gives 10 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    public void BaseCameraController_ClosesClampedFractionOfXPerStep_NeverMovingYOrZ(float lerpSpeedX, float expectedX)
    {
        Transform camera = null!, target = null!;
        using var level = new GameplayFixture(scene =>
        {
            target = scene.CreateObject("Target").Transform;
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            camera = cam.Transform;
            var follower = scene.CreateObject("CameraRig").AddComponent<BaseCameraController>();
            follower.cam = cam;
            follower.target = target;
            follower.lerpSpeedX = lerpSpeedX;
        });
        camera.Position = new Vector3(0f, 5f, -10f);
        // Y and Z are far from the camera's own values, so following either axis would show up at
        // once.
        target.Position = new Vector3(10f, 30f, 40f);

        level.Steps(1);

        Assert.Equal(new Vector3(expectedX, 5f, -10f), camera.Position);
    }

    /// <summary>
    /// With a step of 0.02 s the fraction is the speed times 0.02, clamped to 0..1: 25 gives 0.5,
    /// 500 would give 10 and becomes 1, and -5 becomes 0 so the camera never backs away.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(-5f, 0f)]
    public void CameraController_CoversLerpSpeedTimesStepOfTheWay_Clamped(float lerpSpeed, float fraction)
    {
        using var rig = new Rig(lerpSpeed);

        rig.Target.Position = new Vector3(10f, 10f, 10f);
        rig.Scene.Steps(1);

        // The offset is (1, 2, -3), so the goal is (11, 12, 7). At a fraction of 0.5 the camera
        // should be at (6, 7, 2), halfway from its start.
        Vector3 goal = new Vector3(10f, 10f, 10f) + rig.Follower.offSet;
        Vector3 expected = rig.Start + (goal - rig.Start) * fraction;
        // A full fraction must land exactly on the goal, while partial ones are allowed a small
        // rounding error.
        if (fraction == 1f) Assert.Equal(goal, rig.Follower.Transform.Position);
        else Assert.True(Vector3.Distance(expected, rig.Follower.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void CameraController_PausedByFollowTarget_ResumesTowardTheOffsetTakenOnCreation()
    {
        using var rig = new Rig(lerpSpeed: 50f);
        Vector3 offset = rig.Follower.offSet;

        rig.Follower.followTarget = false;
        rig.Target.Position = new Vector3(7f, 0f, 0f);
        rig.Scene.Steps(3);
        Assert.Equal(rig.Start, rig.Follower.Transform.Position);

        // At speed 50 one step covers the whole distance, so the camera lands at (8, 2, -3). An
        // offset taken again on resuming would have left it at its start.
        rig.Follower.followTarget = true;
        rig.Scene.Steps(1);
        Assert.Equal(new Vector3(1f, 2f, -3f), offset);
        Assert.Equal(new Vector3(7f, 0f, 0f) + offset, rig.Follower.Transform.Position);
    }

    /// <summary>A follower created at (1, 2, -3) with its target at the origin.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(float lerpSpeed)
        {
            Scene = new GameplayFixture(scene =>
            {
                Target = scene.CreateObject("Target").Transform;
                var obj = scene.CreateObject("Camera");
                // Placed before the component is added, with the target at the origin, so the
                // offset equals this position.
                obj.Transform.Position = Start;
                Follower = obj.AddComponent<CameraController>();
                Follower.target = Target;
                Follower.lerpSpeed = lerpSpeed;
            }, withGameManager: false);
        }

        public GameplayFixture Scene { get; }

        public Transform Target { get; private set; } = null!;

        public CameraController Follower { get; private set; } = null!;

        /// <summary>
        /// Set by an initializer, which runs before the constructor body, so the scene callback can
        /// already use it.
        /// </summary>
        public Vector3 Start { get; } = new(1f, 2f, -3f);

        public void Dispose() => Scene.Dispose();
    }
}
