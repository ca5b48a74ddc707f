using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using RaylibColor = Raylib_cs.Color;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Draws every live particle facing the camera, as a soft round puff or a spinning hard-edged flake, alpha-blended from far to near, depth-tested against
/// the scene but writing no depth. Call inside the 3D view, after the solid geometry. Billboards bypass the lit shader, so
/// fog is applied here per particle, by distance, the way the shader does it per pixel.
/// </summary>
internal sealed class ParticleRenderer : RaylibCalls, IDisposable
{
    private const int PuffResolution = 64;

    private static readonly Rectangle PuffSource = new(0f, 0f, PuffResolution, PuffResolution);

    private readonly Texture2D _puff;
    private readonly Texture2D _flake;
    private Billboard[] _billboards = new Billboard[64];

    public ParticleRenderer()
    {
        // White all over with alpha falling to the rim: a colour fading to transparent black would darken the puff's edge.
        var image = GenImageGradientRadial(PuffResolution, PuffResolution, 0f, RaylibColor.White, new RaylibColor(255, 255, 255, 0));
        _puff = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_puff, TextureFilter.Bilinear);
        var white = GenImageColor(PuffResolution, PuffResolution, RaylibColor.White);
        _flake = LoadTextureFromImage(white);
        UnloadImage(white);
    }

    public void Draw(IReadOnlyList<ParticleSystem> systems, Camera3D camera, RenderSettings settings)
    {
        int count = Collect(systems, camera.Position);
        if (count == 0) return;
        var billboards = _billboards.AsSpan(0, count);
        billboards.Sort();

        // The view's own up, not the world's: the camera looks down on the course, and world-up quads would show squashed.
        var view = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        var up = new Vector3(view.M21, view.M22, view.M23);
        var fog = settings.FogColor;
        float fogStart = settings.FogStart;
        float fogRange = MathF.Max(settings.FogEnd - fogStart, 1e-4f);

        // Alpha blending is raylib's default mode; only the depth writes change, and the batch must be flushed around that.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < billboards.Length; i++)
        {
            ref readonly var b = ref billboards[i];
            float fogAmount = Math.Clamp((MathF.Sqrt(b.DistanceSquared) - fogStart) / fogRange, 0f, 1f);
            var color = EngineColor.Lerp(b.Color, fog.WithAlpha(b.Color.A), fogAmount);
            if (b.Flake)
            {
                // A paper flake is longer than wide, and its turn about the view shows it tumbling.
                var flake = new Vector2(b.Size, b.Size * 0.6f);
                DrawBillboardPro(camera, _flake, PuffSource, b.Position, up, flake, flake * 0.5f, b.Rotation, Conversions.ToRaylib(color));
                continue;
            }
            var size = new Vector2(b.Size, b.Size);
            DrawBillboardPro(camera, _puff, PuffSource, b.Position, up, size, size * 0.5f, 0f, Conversions.ToRaylib(color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        UnloadTexture(_puff);
        UnloadTexture(_flake);
    }

    private int Collect(IReadOnlyList<ParticleSystem> systems, Vector3 viewPosition)
    {
        int count = 0;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsActiveAndEnabled) continue;
            var particles = system.Particles;
            bool flake = system.Shape == ParticleShape.Flake;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (!(p.Size > 0f) || !(p.Color.A > 0f)) continue;
                if (count == _billboards.Length) Array.Resize(ref _billboards, count * 2);
                _billboards[count] = new Billboard(Vector3.DistanceSquared(p.Position, viewPosition), count, p.Position, p.Size, p.Color, flake, p.Rotation);
                count++;
            }
        }
        return count;
    }

    // Farthest first; ties in the order collected.
    private readonly record struct Billboard(float DistanceSquared, int Order, Vector3 Position, float Size, EngineColor Color, bool Flake, float Rotation)
        : IComparable<Billboard>
    {
        public int CompareTo(Billboard other) =>
            DistanceSquared != other.DistanceSquared ? other.DistanceSquared.CompareTo(DistanceSquared) : Order.CompareTo(other.Order);
    }
}
