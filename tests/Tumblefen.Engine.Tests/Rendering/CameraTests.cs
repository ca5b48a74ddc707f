/*
 * Checks the engine camera's conversions between world and screen points, once against raylib's
 * projection and once against the camera's own inverse. Each test passes InterfaceFixture a
 * callback that builds the camera with the Camera helper, so the variable is filled while the
 * fixture is constructed. Both tests share the helper's pose and 40 degree field of view.
 */
using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Tests.Interface;
using EngineCamera = Tumblefen.Engine.Rendering.Camera;

namespace Tumblefen.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static EngineCamera Camera(SceneObject canvas)
    {
        var camera = canvas.Scene.CreateObject("Camera").AddComponent<EngineCamera>();
        camera.FieldOfView = 40f;
        // Turned and moved off the axes, so a swapped axis or a wrong sign changes the result.
        camera.Transform.SetPositionAndRotation(new Vector3(3f, 5f, -9f), Rotations.FromEuler(20f, -10f, 0f));
        return camera;
    }

    // Headless the window is the canvas itself, so raylib's own projection over a 1080x1920 viewport must agree.
    [Theory]
    [InlineData(2f, 1f, 4f)]
    [InlineData(-3f, 2.5f, 10f)]
    [InlineData(8f, -1f, 30f)]
    public void WorldToScreenPoint_AgreesWithRaylibsProjection(float x, float y, float z)
    {
        EngineCamera camera = null!;
        using var ui = new InterfaceFixture(canvas => camera = Camera(canvas));
        var world = new Vector3(x, y, z);
        var t = camera.Transform;
        var view = new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);

        var ours = camera.WorldToScreenPoint(world);
        var theirs = Raylib_cs.Raylib.GetWorldToScreenEx(world, view, 1080, 1920);

        NumericAssert.Near(theirs, new Vector2(ours.X, ours.Y), 0.05f);
    }

    [Fact]
    public void ScreenToWorldPoint_IsTheInverse_InALetterboxedWindow()
    {
        EngineCamera camera = null!;
        using var ui = new InterfaceFixture(canvas => camera = Camera(canvas), 900, 700);
        var screen = new Vector3(300f, 120f, 20f);

        var world = camera.ScreenToWorldPoint(screen);

        NumericAssert.Near(screen, camera.WorldToScreenPoint(world), 1e-2f);
        // The Z of a screen point is depth along the camera's forward direction, not straight
        // distance, so the dot product must give back 20.
        Assert.Equal(20f, Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), 3);
    }
}
