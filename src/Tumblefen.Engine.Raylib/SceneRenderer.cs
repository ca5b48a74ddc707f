using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using RaylibMaterial = Raylib_cs.Material;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Draws the sky and the 3D view of a frame into the letterbox: opaque renderers in list order, then translucent ones from
/// far to near without writing depth, all with the lit shader (or raylib's default one when ours failed to compile).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly DeviceMeshes _meshes = new();
    private readonly LitShader? _lit;
    private RaylibMaterial _material;
    private Matrix4x4[] _translucentMatrices = new Matrix4x4[16];
    private TranslucentKey[] _translucent = new TranslucentKey[16];

    public SceneRenderer(LitShader? lit)
    {
        _lit = lit;
        _material = LoadMaterialDefault();
        if (lit is not null) _material.Shader = lit.Shader;
    }

    public void DrawSky(RenderSettings settings, Letterbox letterbox) =>
        DrawRectangleGradientV((int)letterbox.X, (int)letterbox.Y, (int)letterbox.Width, (int)letterbox.Height,
            Conversions.ToRaylib(settings.SkyTopColor.WithAlpha(1f)), Conversions.ToRaylib(settings.SkyColor.WithAlpha(1f)));

    public void DrawWorld(RenderWorld world, RenderSettings settings, Letterbox letterbox)
    {
        var camera = world.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        var view = Conversions.ToCamera(camera);

        BeginMode3D(view);
        // BeginMode3D sizes its projection for the whole window; the canvas is the letterbox.
        var viewport = letterbox.Viewport;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(
            camera.FieldOfView * DEG2RAD, letterbox.Width / letterbox.Height, camera.NearClip, camera.FarClip));
        SetSceneUniforms(world, settings, view.Position);

        var renderers = world.Renderers;
        int translucentCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is null || renderer.Material is null) continue;
            var color = renderer.Material.Color * renderer.Tint;
            if (color.A <= 0f) continue;
            var worldMatrix = WorldMatrix(renderer);
            if (color.A < 1f)
            {
                EnsureTranslucentCapacity(translucentCount + 1);
                float distance = Vector3.DistanceSquared(worldMatrix.Translation, view.Position);
                _translucent[translucentCount] = new TranslucentKey(distance, translucentCount, i);
                _translucentMatrices[translucentCount] = worldMatrix;
                translucentCount++;
                continue;
            }
            Draw(renderer, color, worldMatrix);
        }

        if (translucentCount > 0)
        {
            _translucent.AsSpan(0, translucentCount).Sort();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int k = 0; k < translucentCount; k++)
            {
                var key = _translucent[k];
                var renderer = renderers[key.RendererIndex];
                Draw(renderer, renderer.Material!.Color * renderer.Tint, _translucentMatrices[key.Slot]);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        EndMode3D();
        Rlgl.Viewport(0, 0, letterbox.FramebufferWidth, letterbox.FramebufferHeight);
    }

    /// <summary>Counts the frame for the mesh cache; call once per drawn frame.</summary>
    public void EndFrame() => _meshes.EndFrame();

    /// <summary>
    /// The pose a renderer is drawn at. Today its transform's world matrix; this is where drawing between physics steps
    /// will blend the previous and current poses.
    /// </summary>
    private static Matrix4x4 WorldMatrix(MeshRenderer renderer) => renderer.Transform.LocalToWorldMatrix;

    private void Draw(MeshRenderer renderer, EngineColor color, Matrix4x4 worldMatrix)
    {
        if (!_meshes.TryGet(renderer.Mesh!, out var mesh)) return;
        var material = renderer.Material!;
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

    private void EnsureTranslucentCapacity(int count)
    {
        if (_translucent.Length >= count) return;
        Array.Resize(ref _translucent, _translucent.Length * 2);
        Array.Resize(ref _translucentMatrices, _translucentMatrices.Length * 2);
    }

    public unsafe void Dispose()
    {
        _meshes.Dispose();
        // The material would unload a shader it holds; ours is unloaded once by its owner.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(_material);
    }

    // Farthest first; ties in list order.
    private readonly record struct TranslucentKey(float DistanceSquared, int Slot, int RendererIndex) : IComparable<TranslucentKey>
    {
        public int CompareTo(TranslucentKey other) =>
            DistanceSquared != other.DistanceSquared ? other.DistanceSquared.CompareTo(DistanceSquared) : Slot.CompareTo(other.Slot);
    }
}
