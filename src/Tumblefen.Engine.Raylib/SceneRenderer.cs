using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using EngineMesh = Tumblefen.Engine.Rendering.Mesh;
using RaylibMaterial = Raylib_cs.Material;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Draws the sky and the 3D view of a frame into the letterbox: opaque mesh and skinned renderers in list order, then
/// translucent ones from far to near without writing depth, all with the lit shader (or raylib's default one when ours
/// failed to compile), then the particles. Bodies that physics moves are drawn between their last two step poses.
/// </summary>
internal sealed class SceneRenderer : RaylibCalls, IDisposable
{
    private readonly DeviceMeshes _meshes = new();
    private readonly DeviceTextures _textures = new();
    private readonly ParticleRenderer _particles = new();
    private readonly WorldOverlayRenderer _overlays = new();
    private readonly LitShaders? _lit;
    private Shader _bound;
    private ShadowMap? _shadow;
    private bool _shadows;
    private bool _shadowMapFailed;
    private RaylibMaterial _material;
    private RaylibMaterial _casterMaterial;
    private readonly Texture2D _defaultTexture;
    private TranslucentDraw[] _translucentDraws = new TranslucentDraw[16];
    private TranslucentKey[] _translucent = new TranslucentKey[16];
    private int _translucentCount;
    private IReadOnlyList<EngineColor>? _palette;

    public SceneRenderer(LitShaders? lit, bool shadows = true)
    {
        _lit = lit;
        _material = LoadMaterialDefault();
        if (lit is not null)
        {
            _material.Shader = _bound = lit.Still.Shader;
            SetFlowMap(lit.FlowMapTexture);
        }
        _defaultTexture = AlbedoTexture(_material);
        // Casters are drawn with raylib's plain shader: only their depth counts.
        _casterMaterial = LoadMaterialDefault();
        Shadows = shadows;
    }

    /// <summary>
    /// Whether the sun's shadows are asked for; switched on, the shadow map is made at once, once (a driver that cannot
    /// make it leaves the scene unshadowed).
    /// </summary>
    public bool Shadows
    {
        get => _shadows;
        set
        {
            _shadows = value;
            if (!value || _shadow is not null || _shadowMapFailed || _lit is null) return;
            _shadow = ShadowMap.Create();
            _shadowMapFailed = _shadow is null;
        }
    }

    /// <summary>True when the sun's shadows are drawn: asked for, and the driver made the shadow map.</summary>
    public bool HasShadows => _shadows && _shadow is not null;

    private unsafe void SetFlowMap(Texture2D texture) => _material.Maps[(int)LitShader.FlowMapSlot].Texture = texture;

    private static unsafe Texture2D AlbedoTexture(RaylibMaterial material) => material.Maps[(int)MaterialMapIndex.Albedo].Texture;

    /// <summary>
    /// The sky behind the 3D view: from its top colour at the top of the view through its own colour down to the fog's at
    /// the horizon, found from the main camera, and the fog's colour below. Everything far enough away is fogged to that
    /// colour, so fogged ground meets the sky there without a seam. Without a camera: a plain gradient over the view.
    /// </summary>
    public void DrawSky(in RenderFrame frame, Letterbox letterbox)
    {
        var settings = frame.Settings;
        var top = settings.SkyTopColor.WithAlpha(1f);
        var sky = settings.SkyColor.WithAlpha(1f);
        var camera = frame.World.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            DrawRectangleGradientV((int)letterbox.X, (int)letterbox.Y, (int)letterbox.Width, (int)letterbox.Height,
                Conversions.ToRaylib(top), Conversions.ToRaylib(sky));
            return;
        }
        var fog = settings.FogColor.WithAlpha(1f);
        var (_, rotation) = RenderPose.PositionAndRotation(camera.Transform, frame.StepInterpolation);
        float horizon = Horizon.ViewRow(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), camera.FieldOfView);
        horizon = Math.Clamp(horizon, -4f, 4f);
        // The sky's own colour sits a little above the horizon and hazes into the fog's below it.
        float haze = horizon * (1f - HazeShare);
        SkyBand(letterbox, 0f, haze, top, sky);
        SkyBand(letterbox, haze, horizon, sky, fog);
        SkyBand(letterbox, horizon, 1f, fog, fog);
    }

    /// <summary>The part of the sky, next to the horizon, over which the sky's colour turns into the fog's.</summary>
    private const float HazeShare = 0.45f;

    // A gradient from colour a at view row from to b at row to (fractions of the view's height), clipped to the view.
    private static void SkyBand(Letterbox letterbox, float from, float to, EngineColor a, EngineColor b)
    {
        float first = Math.Max(from, 0f);
        float last = Math.Min(to, 1f);
        if (!(last > first)) return;
        float span = to - from;
        var upper = span > 0f ? EngineColor.Lerp(a, b, (first - from) / span) : a;
        var lower = span > 0f ? EngineColor.Lerp(a, b, (last - from) / span) : b;
        int y0 = (int)MathF.Round(letterbox.Y + first * letterbox.Height);
        int y1 = (int)MathF.Round(letterbox.Y + last * letterbox.Height);
        if (y1 <= y0) return;
        DrawRectangleGradientV((int)letterbox.X, y0, (int)letterbox.Width, y1 - y0, Conversions.ToRaylib(upper), Conversions.ToRaylib(lower));
    }

    public void DrawWorld(in RenderFrame frame, Letterbox letterbox, TextFont font)
    {
        var world = frame.World;
        var settings = frame.Settings;
        var camera = world.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        float physicsInterpolation = frame.StepInterpolation;
        _palette = settings.Palette;
        var (eye, rotation) = RenderPose.PositionAndRotation(camera.Transform, physicsInterpolation);
        eye += Vector3.Transform(camera.ShakeOffset, rotation);
        var view = Conversions.ToCamera(eye, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), camera.FieldOfView);
        // Texts are rasterised into textures of their own, which cannot happen inside the 3D view.
        _overlays.Prepare(world.WorldTexts, font);
        var lightDirection = LightDirection(world, settings);
        DrawShadowMap(world, view, lightDirection, physicsInterpolation);

        BeginMode3D(view);
        // BeginMode3D sizes its projection for the whole window; the canvas is the letterbox.
        var viewport = letterbox.Viewport;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(
            camera.FieldOfView * DEG2RAD, letterbox.Width / letterbox.Height, camera.NearClip, camera.FarClip));
        SetSceneUniforms(world, settings, lightDirection, view.Position, (float)frame.GameTime);

        _translucentCount = 0;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled) continue;
            DrawOrDefer(renderer, renderer.Mesh, physicsInterpolation, view.Position);
        }
        var skinned = world.SkinnedRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            var renderer = skinned[i];
            if (!renderer.IsActiveAndEnabled) continue;
            DrawOrDefer(renderer, renderer.CurrentMesh, physicsInterpolation, view.Position);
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
        _textures.EndFrame();
        _overlays.EndFrame();
    }

    /// <summary>The pose a renderer is drawn at: for something the physics steps move, <paramref name="physicsInterpolation"/>
    /// of the way through the last step (see <see cref="RenderPose"/>), else its transform's world matrix.</summary>
    private static Matrix4x4 WorldMatrix(Component renderer, float physicsInterpolation) =>
        RenderPose.WorldMatrix(renderer.Transform, physicsInterpolation);

    // Each slot draws its sub-mesh with its material and its property-block overrides; translucent slots wait for the
    // far-to-near pass.
    private void DrawOrDefer(Renderer renderer, EngineMesh? mesh, float physicsInterpolation, Vector3 viewPosition)
    {
        if (mesh is null) return;
        int slots = Math.Min(renderer.MaterialCount, mesh.SubMeshCount);
        var materials = renderer.Materials;
        Matrix4x4? worldMatrix = null;
        for (int slot = 0; slot < slots; slot++)
        {
            if (materials[slot] is not { } material) continue;
            var surface = Surface.Resolve(material, renderer.PropertyBlockAt(slot), renderer.Tint, _palette);
            if (surface.Color.A <= 0f) continue;
            worldMatrix ??= WorldMatrix(renderer, physicsInterpolation);
            if (surface.Color.A >= 1f)
            {
                Draw(mesh, slot, surface, worldMatrix.Value);
                continue;
            }
            int index = _translucentCount++;
            if (_translucent.Length < _translucentCount)
            {
                Array.Resize(ref _translucent, _translucent.Length * 2);
                Array.Resize(ref _translucentDraws, _translucentDraws.Length * 2);
            }
            _translucent[index] = new TranslucentKey(Vector3.DistanceSquared(worldMatrix.Value.Translation, viewPosition), index);
            _translucentDraws[index] = new TranslucentDraw(mesh, slot, surface, worldMatrix.Value);
        }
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
            Draw(draw.Mesh, draw.SubMesh, draw.Surface, draw.WorldMatrix);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Let go of the meshes and materials, so that nothing destroyed stays reachable from here.
        Array.Clear(_translucentDraws, 0, _translucentCount);
    }

    private void Draw(EngineMesh engineMesh, int subMesh, in Surface surface, Matrix4x4 worldMatrix)
    {
        if (!_meshes.TryGet(engineMesh, subMesh, out var mesh)) return;
        if (_lit is not null)
        {
            var shader = _lit.For(surface.Flow);
            if (shader.Shader.Id != _bound.Id) _material.Shader = _bound = shader.Shader;
            shader.SetSurface(surface.Color.ToVector4(), Conversions.ToRgb(surface.Emission), surface.Shininess, surface.Unlit, surface.Fog, surface.Flow);
        }
        else
        {
            SetFallbackColor(surface.Color);
        }
        SetBaseMap(_textures.TryGet(surface.BaseMap, out var texture) ? texture : _defaultTexture);
        // A mirroring transform turns the winding inside out, so cull the other side for it.
        bool mirrored = worldMatrix.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        DrawMesh(mesh, _material, Conversions.ToRaylib(worldMatrix));
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private unsafe void SetBaseMap(Texture2D texture) => _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    private unsafe void SetFallbackColor(EngineColor color) =>
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Conversions.ToRaylib(color);

    // The way the sun's light travels: the first enabled directional light, else the scene's fallback.
    private static Vector3 LightDirection(RenderWorld world, RenderSettings settings)
    {
        var direction = settings.FallbackLightDirection;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (!lights[i].IsActiveAndEnabled) continue;
            direction = lights[i].Transform.Forward;
            break;
        }
        return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
    }

    private void SetSceneUniforms(RenderWorld world, RenderSettings settings, Vector3 direction, Vector3 viewPosition, float time)
    {
        if (_lit is null) return;
        var light = Vector3.One;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (!lights[i].IsActiveAndEnabled) continue;
            light = Conversions.ToRgb(lights[i].Color) * lights[i].Intensity;
            break;
        }
        _lit.BeginFrame(direction, light, Conversions.ToRgb(settings.AmbientColor), viewPosition,
            Conversions.ToRgb(settings.FogColor), settings.FogStart, settings.FogEnd, time);
    }

    // The first pass: the depth of everything solid, seen from the sun, over the stretch of course the camera looks at.
    private unsafe void DrawShadowMap(RenderWorld world, Camera3D view, Vector3 lightDirection, float physicsInterpolation)
    {
        if (_lit is null) return;
        if (_shadow is null || !_shadows)
        {
            _lit.SetShadow(Matrix4x4.Identity, 0f, 0f);
            return;
        }
        _shadow.Begin(ShadowFocus(view), lightDirection);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsActiveAndEnabled) DrawCaster(renderers[i], renderers[i].Mesh, physicsInterpolation);
        }
        var skinned = world.SkinnedRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            if (skinned[i].IsActiveAndEnabled) DrawCaster(skinned[i], skinned[i].CurrentMesh, physicsInterpolation);
        }
        _shadow.End();
        _lit.SetShadow(_shadow.LightViewProjection, 1f, ShadowMap.TexelSize);
        _material.Maps[(int)LitShader.ShadowMapSlot].Texture = _shadow.DepthTexture;
    }

    // Where the camera's view meets the lane (z = 0), or a point well ahead when it looks away from it.
    private static Vector3 ShadowFocus(Camera3D view)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        float toLane = MathF.Abs(forward.Z) > 1e-3f ? -view.Position.Z / forward.Z : -1f;
        if (toLane <= 0f || toLane > 60f) toLane = 14f;
        // A little ahead of the middle of the view: the course ahead matters more than the course behind.
        return view.Position + forward * toLane + new Vector3(3f, 0f, 0f);
    }

    private void DrawCaster(Renderer renderer, EngineMesh? mesh, float physicsInterpolation)
    {
        if (mesh is null) return;
        int slots = Math.Min(renderer.MaterialCount, mesh.SubMeshCount);
        var materials = renderer.Materials;
        Matrix4x4? worldMatrix = null;
        for (int slot = 0; slot < slots; slot++)
        {
            if (materials[slot] is not { } material || !material.CastsShadows) continue;
            var surface = Surface.Resolve(material, renderer.PropertyBlockAt(slot), renderer.Tint, _palette);
            // Glass and glow cast no shadow: the back wall, the hazard below, far scenery that lights itself.
            if (surface.Color.A < 1f || surface.Unlit) continue;
            if (!_meshes.TryGet(mesh, slot, out var uploaded)) continue;
            worldMatrix ??= WorldMatrix(renderer, physicsInterpolation);
            DrawMesh(uploaded, _casterMaterial, Conversions.ToRaylib(worldMatrix.Value));
        }
    }

    public unsafe void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _particles.Dispose();
        _overlays.Dispose();
        SetBaseMap(_defaultTexture);
        // The shadow map is the shadow's to unload and the flow map the shader's, not the material's.
        _material.Maps[(int)LitShader.ShadowMapSlot].Texture = default;
        SetFlowMap(default);
        _shadow?.Dispose();
        UnloadMaterial(_casterMaterial);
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

    private readonly record struct TranslucentDraw(EngineMesh Mesh, int SubMesh, Surface Surface, Matrix4x4 WorldMatrix);
}
