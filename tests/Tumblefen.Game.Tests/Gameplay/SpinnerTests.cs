/*
 * Checks three components that keep an object turning: AxisSpin and RotationPlubmerScript rotate
 * the transform, while BrushRotator sets the spin of a rigid body. The fixture's constructor
 * already runs one frame, so a test either reads its starting pose afterwards or counts that frame
 * in the expected angle.
 */
using System.Numerics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class SpinnerTests
{
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void AxisSpin_WithAFixedRange_TurnsExactlyThatManyDegreesPerStepAboutTheWorldAxis(bool x, bool y, bool z)
    {
        AxisSpin spin = null!;
        using var level = new GameplayFixture(scene =>
        {
            spin = scene.CreateObject("Spinner").AddComponent<AxisSpin>();
            spin.Transform.Rotation = Rotations.FromEuler(10f, 20f, 30f);
            spin.spinX = x;
            spin.spinY = y;
            spin.spinZ = z;
            // Equal bounds leave the random range a single value, so each step turns exactly 5
            // degrees.
            spin.spinRandomRange = new Vector2(5f, 5f);
        }, withGameManager: false);
        var before = spin.Transform.Rotation;

        level.Steps(3);

        var axis = x ? Vector3.UnitX : y ? Vector3.UnitY : Vector3.UnitZ;
        // Three steps make 15 degrees. The turn is multiplied on the left, which means about the
        // world axis; on the right it would follow the tilted object.
        Assert.True(Rotations.Angle(Rotations.AngleAxis(15f, axis) * before, spin.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void RotationPlubmerScript_TurnsAboutItsOwnBackwardAxisBySpeedTimesStep()
    {
        RotationPlubmerScript spinner = null!;
        using var level = new GameplayFixture(scene =>
        {
            spinner = scene.CreateObject("Spinner").AddComponent<RotationPlubmerScript>();
            spinner.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitY);
            spinner.spinningValue = 90f;
        }, withGameManager: false);

        level.Steps(50);

        // The first frame turned it once already: 51 steps of 1.8 degrees about local −z.
        var expected = Rotations.AngleAxis(90f, Vector3.UnitY) * Rotations.AngleAxis(51 * 1.8f, -Vector3.UnitZ);
        // The turn of 91.8 degrees stands on the right of the starting rotation, so it is about
        // the object's own axis.
        Assert.True(Rotations.Angle(expected, spinner.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void BrushRotator_RestoresItsSpinEveryStep_AfterBeingKnocked()
    {
        RigidBody body = null!;
        using var level = new GameplayFixture(scene =>
        {
            body = GameplayFixture.Body(scene, "Brush", "Untagged", Vector3.Zero);
            body.SceneObject.AddComponent<BrushRotator>().rotationSpeed = 2f;
        }, withGameManager: false);

        // The knock disturbs all three axes: x and y must return to zero, and z from -6 to 2,
        // within one step.
        body.AngularVelocity = new Vector3(3f, 1f, -6f);
        level.Steps(1);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), body.AngularVelocity) < 1e-3f, $"spin {body.AngularVelocity}");
    }
}
