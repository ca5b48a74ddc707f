using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The sun's shadow: the scene's depth seen from the light, rendered each frame into a depth texture that the lit shader
/// samples. The light looks down its direction at a square of <see cref="Extent"/> metres around a focus point (the part
/// of the course the camera sees), through an orthographic projection, so the map's texels are spent where the play is.
/// </summary>
internal sealed class ShadowMap : RaylibCalls, IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Resolution = 2048;

    /// <summary>Half the side of the square the map covers, in metres.</summary>
    public const float Extent = 16f;

    /// <summary>How far behind the focus (towards the light) the light's eye sits, in metres; the depth range is twice that.</summary>
    private const float EyeDistance = 45f;

    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlClampToEdge = 0x812F;

    private readonly uint _framebuffer;
    private readonly uint _depthTexture;

    private ShadowMap(uint framebuffer, uint depthTexture)
    {
        _framebuffer = framebuffer;
        _depthTexture = depthTexture;
    }

    /// <summary>The depth texture, as a texture raylib can bind to a material map.</summary>
    public Texture2D DepthTexture => new() { Id = _depthTexture, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>World to the light's clip space, in raylib's layout; set by <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>One texel of the map in texture coordinates, for the shader's filter taps.</summary>
    public static float TexelSize => 1f / Resolution;

    /// <summary>Makes the framebuffer with its depth texture; null when the driver will not make a complete one.</summary>
    public static ShadowMap? Create()
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return null;
        Rlgl.EnableFramebuffer(framebuffer);
        uint depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (complete && depth != 0)
        {
            // Outside the map nothing is in shadow: clamp to the border and read depth as a plain value.
            Rlgl.TextureParameters(depth, GlTextureWrapS, GlClampToEdge);
            Rlgl.TextureParameters(depth, GlTextureWrapT, GlClampToEdge);
            return new ShadowMap(framebuffer, depth);
        }
        if (depth != 0) Rlgl.UnloadTexture(depth);
        Rlgl.UnloadFramebuffer(framebuffer);
        return null;
    }

    /// <summary>
    /// Starts drawing depth from the light: <paramref name="lightDirection"/> (the way the light travels) through
    /// <paramref name="focus"/>. Draw the shadow casters, then call <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 focus, Vector3 lightDirection)
    {
        var direction = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        // Snapping the focus to whole texels keeps shadow edges from crawling as the camera glides along.
        float texel = 2f * Extent / Resolution;
        var up = MathF.Abs(direction.Z) < 0.95f ? Vector3.UnitZ : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(direction, up));
        var lightUp = Vector3.Cross(right, direction);
        float snappedRight = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float snappedUp = MathF.Round(Vector3.Dot(focus, lightUp) / texel) * texel;
        float along = Vector3.Dot(focus, direction);
        focus = right * snappedRight + lightUp * snappedUp + direction * along;

        var camera = new Camera3D(focus - direction * EyeDistance, focus, lightUp, 2f * Extent, CameraProjection.Orthographic);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.ClearScreenBuffers();
        BeginMode3D(camera);
        var projection = Raymath.MatrixOrtho(-Extent, Extent, -Extent, Extent, 1.0, 2.0 * EyeDistance);
        Rlgl.SetMatrixProjection(projection);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), projection);
    }

    /// <summary>Ends the depth pass; the caller sets its own viewport and matrices for what follows.</summary>
    public void End()
    {
        EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(_depthTexture);
        Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
