/*
 * Checks the conversions of matrices, cameras and colours from engine types to raylib's. Matrices
 * are compared with those raylib's native maths builds from the same inputs, then by moving a
 * point and by converting back. The camera test takes its pose from a booted scene and compares
 * the resulting view matrices. Matrix comparisons go through AssertNear, which works element by
 * element.
 */
using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Rendering;
using EngineColor = Tumblefen.Engine.Mathematics.Color;

namespace Tumblefen.Engine.Tests.Rendering;

// Raymath runs natively without a window, so raylib itself is the judge of its matrix layout here.
public sealed class ConversionsTests
{
    /// <summary>
    /// Turns about three axes, so the matrix is not symmetric and a transposed result is noticed.
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f));

    [Fact]
    public void MatrixToRaylib_MatchesRaylibsOwnBuildersAndProducts()
    {
        var scale = Matrix4x4.CreateScale(2f, 3f, 0.5f);
        var rotation = Matrix4x4.CreateFromQuaternion(Turn);
        var translation = Matrix4x4.CreateTranslation(1f, -2f, 3f);

        AssertNear(Raymath.MatrixTranslate(1f, -2f, 3f), Conversions.ToRaylib(translation));
        // A scale matrix is diagonal and looks the same transposed, so the translation and
        // rotation checks are the ones that reveal swapped rows and columns.
        AssertNear(Raymath.MatrixScale(2f, 3f, 0.5f), Conversions.ToRaylib(scale));
        AssertNear(Raymath.QuaternionToMatrix(Turn), Conversions.ToRaylib(rotation));
        // Scale, then rotate, then translate, in both libraries' orders.
        AssertNear(
            Raymath.MatrixMultiply(Raymath.MatrixMultiply(Conversions.ToRaylib(scale), Conversions.ToRaylib(rotation)), Conversions.ToRaylib(translation)),
            Conversions.ToRaylib(scale * rotation * translation));
    }

    [Fact]
    public void MatrixToRaylib_MovesPointsAsTheEngineDoes()
    {
        var world = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(4f, 5f, -6f);
        var point = new Vector3(0.3f, -1.2f, 2f);

        // Matching elements alone would not show that the two libraries apply a matrix alike, so
        // the same point is sent through both.
        NumericAssert.Near(Vector3.Transform(point, world), Raymath.Vector3Transform(point, Conversions.ToRaylib(world)));
        AssertNear(world, Conversions.ToNumerics(Conversions.ToRaylib(world)));
    }

    [Fact]
    public void ToCamera_LooksAlongTheGivenForward_WithRaylibsViewMatrix()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 40f;
            camera.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Turn);
        });
        var component = host.Render.MainCamera!;

        var pose = component.Transform;
        var camera = Conversions.ToCamera(pose.Position, pose.Forward, pose.Up, component.FieldOfView);

        NumericAssert.Near(new Vector3(1f, 2f, 3f), camera.Position);
        // The target lies one unit ahead of the position, so the difference is the forward vector
        // itself, with no need to normalise.
        NumericAssert.Near(component.Transform.Forward, camera.Target - camera.Position);
        NumericAssert.Near(component.Transform.Up, camera.Up);
        Assert.Equal(40f, camera.FovY);
        Assert.Equal(CameraProjection.Perspective, camera.Projection);
        // The view raylib builds from it is the System.Numerics view of the same pose.
        AssertNear(Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up),
            Conversions.ToNumerics(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up)));
    }

    /// <summary>
    /// Channels are scaled by 255 and rounded to nearest: 0.5 gives 127.5 and so 128, 0.999 gives
    /// 254.7 and so 255, 0.25 gives 63.75 and so 64. Values outside 0 to 1 are clamped, and NaN
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0, 0, 0, 0)]
    [InlineData(1f, 1f, 1f, 1f, 255, 255, 255, 255)]
    [InlineData(0.5f, 0.999f, 0.2f, 1f, 128, 255, 51, 255)]
    [InlineData(2f, -1f, float.NaN, 0.25f, 255, 0, 0, 64)]
    public void ColorToRaylib_RoundsAndClampsEachChannel(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var color = Conversions.ToRaylib(new EngineColor(r, g, b, a));

        Assert.Equal((er, eg, eb, ea), (color.R, color.G, color.B, color.A));
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                float e = expected[row, column], a = actual[row, column];
                // The tolerance is absolute. Both matrices are printed in full, because a
                // transposed layout is easier to recognise from the whole than from one element.
                if (MathF.Abs(e - a) > 1e-4f) Assert.Fail($"Element [{row},{column}]: expected {e}, got {a}.\nExpected {expected}\nActual   {actual}");
            }
        }
    }
}
