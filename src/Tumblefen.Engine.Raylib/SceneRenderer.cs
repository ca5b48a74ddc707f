using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using EngineMaterial = Tumblefen.Engine.Rendering.Material;
using EngineMesh = Tumblefen.Engine.Rendering.Mesh;
using RaylibMaterial = Raylib_cs.Material;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Draws the sky and the 3D view of a frame into the letterbox: opaque mesh and skinned renderers in list order, then
/// translucent ones from far to near without writing depth, all with the lit shader (or raylib's default one when ours
/// failed to compile), then the particles. Bodies that physics moves are drawn between their last two step poses.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly DeviceMeshes _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly WorldOverlayRenderer _overlays = new();
    private readonly LitShader? _lit;
    private RaylibMaterial _material;
    private TranslucentDraw[] _translucentDraws = new TranslucentDraw[16];
    private TranslucentKey[] _translucent = new TranslucentKey[16];
    private int _translucentCount;

    public SceneRenderer(LitShader? lit)
    {
        _lit = lit;
        _material = LoadMaterialDefault();
        if (lit is not null) _material.Shader = lit.Shader;
    }

    public void DrawSky(RenderSettings settings, Letterbox letterbox) =>
        DrawRectangleGradientV((int)letterbox.X, (int)letterbox.Y, (int)letterbox.Width, (int)letterbox.Height,
            Conversions.ToRaylib(settings.SkyTopColor.WithAlpha(1f)), Conversions.ToRaylib(settings.SkyColor.WithAlpha(1f)));

    public void DrawWorld(in RenderFrame frame, Letterbox letterbox, TextFont font)
    {
        var world = frame.World;
        var settings = frame.Settings;
        var camera = world.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        float physicsInterpolation = frame.StepInterpolation;
        var (eye, rotation) = StepSmoothing.DrawnPose(camera.Transform, physicsInterpolation);
        var view = Conversions.ToCamera(eye, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), camera.FieldOfView);
        // Texts are rasterised into textures of their own, which cannot happen inside the 3D view.
        _overlays.Prepare(world.WorldTexts, font);

        BeginMode3D(view);
        // BeginMode3D sizes its projection for the whole window; the canvas is the letterbox.
        var viewport = letterbox.Viewport;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(
            camera.FieldOfView * DEG2RAD, letterbox.Width / letterbox.Height, camera.NearClip, camera.FarClip));
        SetSceneUniforms(world, settings, view.Position);

        _translucentCount = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled) continue;
            DrawOrDefer(renderer, renderer.Mesh, renderer.Material, renderer.Tint, physicsInterpolation, view.Position);
        }
        var skinned = world.SkinnedRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            var renderer = skinned[i];
            if (!renderer.IsActiveAndEnabled) continue;
            DrawOrDefer(renderer, renderer.CurrentMesh, renderer.Material, renderer.Tint, physicsInterpolation, view.Position);
        }
        DrawTranslucent();
        _particles.Draw(world.ParticleSystems, view, settings);
        _overlays.Draw(world.WorldTexts, world.Sprites, view, physicsInterpolation);

        EndMode3D();
        Rlgl.Viewport(0, 0, letterbox.FramebufferWidth, letterbox.FramebufferHeight);
    }

    /// <summary>Counts the frame for the mesh cache; call once per drawn frame.</summary>
    public void EndFrame()
    {
        _meshes.EndFrame();
        _overlays.EndFrame();
    }

    /// <summary>
    /// The pose a renderer is drawn at: its transform's world matrix, or for something physics moves, the pose
    /// <paramref name="physicsInterpolation"/> of the way from its body's step before the last to the last.
    /// </summary>
    private static Matrix4x4 WorldMatrix(Component renderer, float physicsInterpolation) =>
        RenderPose.WorldMatrix(renderer.Transform, physicsInterpolation);

    private void DrawOrDefer(Component renderer, EngineMesh? mesh, EngineMaterial? material, EngineColor tint, float physicsInterpolation, Vector3 viewPosition)
    {
        if (mesh is null || material is null) return;
        var color = material.Color * tint;
        if (color.A <= 0f) return;
        var worldMatrix = WorldMatrix(renderer, physicsInterpolation);
        if (color.A >= 1f)
        {
            Draw(mesh, material, color, worldMatrix);
            return;
        }
        int slot = _translucentCount++;
        if (_translucent.Length < _translucentCount)
        {
            Array.Resize(ref _translucent, _translucent.Length * 2);
            Array.Resize(ref _translucentDraws, _translucentDraws.Length * 2);
        }
        _translucent[slot] = new TranslucentKey(Vector3.DistanceSquared(worldMatrix.Translation, viewPosition), slot);
        _translucentDraws[slot] = new TranslucentDraw(mesh, material, color, worldMatrix);
    }

    private void DrawTranslucent()
    {
        if (_translucentCount == 0) return;
        _translucent.AsSpan(0, _translucentCount).Sort();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int k = 0; k < _translucentCount; k++)
        {
            ref readonly var draw = ref _translucentDraws[_translucent[k].Slot];
            Draw(draw.Mesh, draw.Material, draw.Color, draw.WorldMatrix);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Let go of the meshes and materials, so that nothing destroyed stays reachable from here.
        Array.Clear(_translucentDraws, 0, _translucentCount);
    }

    private void Draw(EngineMesh engineMesh, EngineMaterial material, EngineColor color, Matrix4x4 worldMatrix)
    {
        if (!_meshes.TryGet(engineMesh, out var mesh)) return;
        if (_lit is not null)
        {
            _lit.SetSurface(color.ToVector4(), Conversions.ToRgb(material.Emission), material.Shininess, material.Unlit);
        }
        else
        {
            SetFallbackColor(color);
        }
        // A mirroring transform turns the winding inside out, so cull the other side for it.
        bool mirrored = worldMatrix.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        DrawMesh(mesh, _material, Conversions.ToRaylib(worldMatrix));
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private unsafe void SetFallbackColor(EngineColor color) =>
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Conversions.ToRaylib(color);

    private void SetSceneUniforms(RenderWorld world, RenderSettings settings, Vector3 viewPosition)
    {
        if (_lit is null) return;
        var direction = settings.FallbackLightDirection;
        var light = Vector3.One;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (!lights[i].IsActiveAndEnabled) continue;
            direction = lights[i].Transform.Forward;
            light = Conversions.ToRgb(lights[i].Color) * lights[i].Intensity;
            break;
        }
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        _lit.SetScene(direction, light, Conversions.ToRgb(settings.AmbientColor), viewPosition,
            Conversions.ToRgb(settings.FogColor), settings.FogStart, settings.FogEnd);
    }

    public unsafe void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _overlays.Dispose();
        // The material would unload a shader it holds; ours is unloaded once by its owner.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
    }

    // Farthest first; ties in list order.
    private readonly record struct TranslucentKey(float DistanceSquared, int Slot) : IComparable<TranslucentKey>
    {
        public int CompareTo(TranslucentKey other) =>
            DistanceSquared != other.DistanceSquared ? other.DistanceSquared.CompareTo(DistanceSquared) : Slot.CompareTo(other.Slot);
    }

    private readonly record struct TranslucentDraw(EngineMesh Mesh, EngineMaterial Material, EngineColor Color, Matrix4x4 WorldMatrix);
}
