using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The drawing classes' door to raylib. They derive from this class, so the raylib calls they make by bare name
/// (<c>DrawMesh(...)</c>, <c>SetShaderValue(...)</c>, <c>Rlgl.Viewport(...)</c>) bind to the methods here instead of
/// Raylib-cs's, and each passes its call straight on. That one place lets a benchmark see the frame as raylib gets it,
/// off unless asked: a <see cref="Listener"/> hears every call (to record a frame for a bare replay), and
/// <see cref="MeasureTime"/> adds up the time spent inside raylib. Off, a call costs two tests of a static field.
/// A raylib function not listed here binds to Raylib-cs as before: it works, but is neither heard nor timed.
/// </summary>
internal abstract class RaylibCalls
{
    private protected RaylibCalls()
    {
    }

    /// <summary>Hears every call made through here, after it is made; null (no one) unless a benchmark sets it. Main thread.</summary>
    public static IRaylibCallListener? Listener { get; set; }

    /// <summary>While true, the wall time spent inside the calls made through here adds up in <see cref="TicksInside"/>.</summary>
    public static bool MeasureTime { get; set; }

    /// <summary>Stopwatch ticks spent inside raylib's calls made through here while <see cref="MeasureTime"/> was on.</summary>
    public static long TicksInside { get; set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Start() => MeasureTime ? Stopwatch.GetTimestamp() : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Stop(long start)
    {
        if (start != 0) TicksInside += Stopwatch.GetTimestamp() - start;
    }

    // The frame and its modes.

    internal static void BeginDrawing()
    {
        long t = Start();
        Raylib_cs.Raylib.BeginDrawing();
        Stop(t);
        Listener?.BeginDrawing();
    }

    internal static void EndDrawing()
    {
        long t = Start();
        Raylib_cs.Raylib.EndDrawing();
        Stop(t);
        Listener?.EndDrawing();
    }

    internal static void ClearBackground(Color color)
    {
        long t = Start();
        Raylib_cs.Raylib.ClearBackground(color);
        Stop(t);
        Listener?.ClearBackground(color);
    }

    internal static void BeginMode3D(Camera3D camera)
    {
        long t = Start();
        Raylib_cs.Raylib.BeginMode3D(camera);
        Stop(t);
        Listener?.BeginMode3D(camera);
    }

    internal static void EndMode3D()
    {
        long t = Start();
        Raylib_cs.Raylib.EndMode3D();
        Stop(t);
        Listener?.EndMode3D();
    }

    internal static void BeginMode2D(Camera2D camera)
    {
        long t = Start();
        Raylib_cs.Raylib.BeginMode2D(camera);
        Stop(t);
        Listener?.BeginMode2D(camera);
    }

    internal static void EndMode2D()
    {
        long t = Start();
        Raylib_cs.Raylib.EndMode2D();
        Stop(t);
        Listener?.EndMode2D();
    }

    internal static void BeginTextureMode(RenderTexture2D target)
    {
        long t = Start();
        Raylib_cs.Raylib.BeginTextureMode(target);
        Stop(t);
        Listener?.BeginTextureMode(target);
    }

    internal static void EndTextureMode()
    {
        long t = Start();
        Raylib_cs.Raylib.EndTextureMode();
        Stop(t);
        Listener?.EndTextureMode();
    }

    internal static void BeginBlendMode(BlendMode mode)
    {
        long t = Start();
        Raylib_cs.Raylib.BeginBlendMode(mode);
        Stop(t);
        Listener?.BeginBlendMode(mode);
    }

    internal static void EndBlendMode()
    {
        long t = Start();
        Raylib_cs.Raylib.EndBlendMode();
        Stop(t);
        Listener?.EndBlendMode();
    }

    // Shaders: loading and looking up names are heard too, so that a listener knows each shader's source and uniforms.

    internal static Shader LoadShaderFromMemory(string? vsCode, string? fsCode)
    {
        long t = Start();
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vsCode, fsCode);
        Stop(t);
        Listener?.ShaderLoaded(shader, vsCode, fsCode);
        return shader;
    }

    internal static int GetShaderLocation(Shader shader, string uniformName)
    {
        long t = Start();
        int location = Raylib_cs.Raylib.GetShaderLocation(shader, uniformName);
        Stop(t);
        Listener?.ShaderLocationFound(shader, uniformName, location);
        return location;
    }

    internal static unsafe void SetShaderValue<T>(Shader shader, int locIndex, T value, ShaderUniformDataType uniformType)
        where T : unmanaged
    {
        long t = Start();
        Raylib_cs.Raylib.SetShaderValue(shader, locIndex, &value, uniformType);
        Stop(t);
        Listener?.SetShaderValue(shader, locIndex, new ReadOnlySpan<byte>(&value, sizeof(T)), uniformType);
    }

    internal static void SetShaderValueMatrix(Shader shader, int locIndex, Matrix4x4 mat)
    {
        long t = Start();
        Raylib_cs.Raylib.SetShaderValueMatrix(shader, locIndex, mat);
        Stop(t);
        Listener?.SetShaderValueMatrix(shader, locIndex, mat);
    }

    // 3D.

    internal static void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawMesh(mesh, material, transform);
        Stop(t);
        Listener?.DrawMesh(mesh, material, transform);
    }

    internal static void DrawBillboardPro(Camera3D camera, Texture2D texture, Rectangle source, Vector3 position, Vector3 up, Vector2 size, Vector2 origin, float rotation, Color tint)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawBillboardPro(camera, texture, source, position, up, size, origin, rotation, tint);
        Stop(t);
        Listener?.DrawBillboardPro(camera, texture, source, position, up, size, origin, rotation, tint);
    }

    // Uploads: timed, not heard. A listener reads meshes and textures back as they stand at the end of its frame.

    internal static void UpdateMeshBuffer<T>(Mesh mesh, int index, ReadOnlySpan<T> data, int offset)
        where T : unmanaged
    {
        long t = Start();
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, index, data, offset);
        Stop(t);
    }

    internal static void UpdateTexture<T>(Texture2D texture, ReadOnlySpan<T> pixels)
        where T : unmanaged
    {
        long t = Start();
        Raylib_cs.Raylib.UpdateTexture(texture, pixels);
        Stop(t);
    }

    // 2D shapes, textures and text.

    internal static void DrawRectangleGradientV(int posX, int posY, int width, int height, Color top, Color bottom)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawRectangleGradientV(posX, posY, width, height, top, bottom);
        Stop(t);
        Listener?.DrawRectangleGradientV(posX, posY, width, height, top, bottom);
    }

    internal static void DrawRectangleRec(Rectangle rec, Color color)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawRectangleRec(rec, color);
        Stop(t);
        Listener?.DrawRectangleRec(rec, color);
    }

    internal static void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawRectangleRounded(rec, roundness, segments, color);
        Stop(t);
        Listener?.DrawRectangleRounded(rec, roundness, segments, color);
    }

    internal static void DrawRectangleRoundedLinesEx(Rectangle rec, float roundness, int segments, float lineThick, Color color)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, lineThick, color);
        Stop(t);
        Listener?.DrawRectangleRoundedLinesEx(rec, roundness, segments, lineThick, color);
    }

    internal static void DrawRectangleLinesEx(Rectangle rec, float lineThick, Color color)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawRectangleLinesEx(rec, lineThick, color);
        Stop(t);
        Listener?.DrawRectangleLinesEx(rec, lineThick, color);
    }

    internal static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        Stop(t);
        Listener?.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    internal static unsafe void DrawTextEx(Font font, sbyte* text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        long t = Start();
        Raylib_cs.Raylib.DrawTextEx(font, text, position, fontSize, spacing, tint);
        Stop(t);
        Listener?.DrawTextEx(font, text, position, fontSize, spacing, tint);
    }

    /// <summary>
    /// Stands in for Raylib-cs's <c>Rlgl</c> in the drawing classes. The per-frame calls are heard and timed; the set-up
    /// ones at the end are only here because this class takes Rlgl's name there, and pass straight through.
    /// </summary>
    internal static class Rlgl
    {
        public static void Viewport(int x, int y, int width, int height)
        {
            long t = Start();
            Raylib_cs.Rlgl.Viewport(x, y, width, height);
            Stop(t);
            Listener?.Viewport(x, y, width, height);
        }

        public static void SetMatrixProjection(Matrix4x4 projection)
        {
            long t = Start();
            Raylib_cs.Rlgl.SetMatrixProjection(projection);
            Stop(t);
            Listener?.SetMatrixProjection(projection);
        }

        public static Matrix4x4 GetMatrixModelview()
        {
            long t = Start();
            var modelview = Raylib_cs.Rlgl.GetMatrixModelview();
            Stop(t);
            Listener?.GetMatrixModelview();
            return modelview;
        }

        public static void DrawRenderBatchActive()
        {
            long t = Start();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Stop(t);
            Listener?.DrawRenderBatchActive();
        }

        public static void EnableDepthMask()
        {
            long t = Start();
            Raylib_cs.Rlgl.EnableDepthMask();
            Stop(t);
            Listener?.EnableDepthMask();
        }

        public static void DisableDepthMask()
        {
            long t = Start();
            Raylib_cs.Rlgl.DisableDepthMask();
            Stop(t);
            Listener?.DisableDepthMask();
        }

        public static void EnableBackfaceCulling()
        {
            long t = Start();
            Raylib_cs.Rlgl.EnableBackfaceCulling();
            Stop(t);
            Listener?.EnableBackfaceCulling();
        }

        public static void DisableBackfaceCulling()
        {
            long t = Start();
            Raylib_cs.Rlgl.DisableBackfaceCulling();
            Stop(t);
            Listener?.DisableBackfaceCulling();
        }

        public static void DisableFramebuffer()
        {
            long t = Start();
            Raylib_cs.Rlgl.DisableFramebuffer();
            Stop(t);
            Listener?.DisableFramebuffer();
        }

        public static void ClearScreenBuffers()
        {
            long t = Start();
            Raylib_cs.Rlgl.ClearScreenBuffers();
            Stop(t);
            Listener?.ClearScreenBuffers();
        }

        public static void End()
        {
            long t = Start();
            Raylib_cs.Rlgl.End();
            Stop(t);
            Listener?.End();
        }

        public static void SetCullFace(int mode)
        {
            long t = Start();
            Raylib_cs.Rlgl.SetCullFace(mode);
            Stop(t);
            Listener?.SetCullFace(mode);
        }

        public static void Begin(DrawMode mode)
        {
            long t = Start();
            Raylib_cs.Rlgl.Begin(mode);
            Stop(t);
            Listener?.Begin(mode);
        }

        public static void EnableFramebuffer(uint id)
        {
            long t = Start();
            Raylib_cs.Rlgl.EnableFramebuffer(id);
            Stop(t);
            Listener?.EnableFramebuffer(id);
        }

        public static void SetTexture(uint id)
        {
            long t = Start();
            Raylib_cs.Rlgl.SetTexture(id);
            Stop(t);
            Listener?.SetTexture(id);
        }

        public static void Color4ub(byte r, byte g, byte b, byte a)
        {
            long t = Start();
            Raylib_cs.Rlgl.Color4ub(r, g, b, a);
            Stop(t);
            Listener?.Color4ub(r, g, b, a);
        }

        public static void TexCoord2f(float x, float y)
        {
            long t = Start();
            Raylib_cs.Rlgl.TexCoord2f(x, y);
            Stop(t);
            Listener?.TexCoord2f(x, y);
        }

        public static void Vertex3f(float x, float y, float z)
        {
            long t = Start();
            Raylib_cs.Rlgl.Vertex3f(x, y, z);
            Stop(t);
            Listener?.Vertex3f(x, y, z);
        }

        public static void SetBlendFactorsSeparate(int glSrcRgb, int glDstRgb, int glSrcAlpha, int glDstAlpha, int glEqRgb, int glEqAlpha)
        {
            long t = Start();
            Raylib_cs.Rlgl.SetBlendFactorsSeparate(glSrcRgb, glDstRgb, glSrcAlpha, glDstAlpha, glEqRgb, glEqAlpha);
            Stop(t);
            Listener?.SetBlendFactorsSeparate(glSrcRgb, glDstRgb, glSrcAlpha, glDstAlpha, glEqRgb, glEqAlpha);
        }

        public static uint GetShaderIdDefault() => Raylib_cs.Rlgl.GetShaderIdDefault();

        public static unsafe int* GetShaderLocsDefault() => Raylib_cs.Rlgl.GetShaderLocsDefault();

        public static uint LoadFramebuffer() => Raylib_cs.Rlgl.LoadFramebuffer();

        public static uint LoadTextureDepth(int width, int height, bool useRenderBuffer) => Raylib_cs.Rlgl.LoadTextureDepth(width, height, useRenderBuffer);

        public static void FramebufferAttach(uint fboId, uint texId, FramebufferAttachType attachType, FramebufferAttachTextureType texType, int mipLevel) =>
            Raylib_cs.Rlgl.FramebufferAttach(fboId, texId, attachType, texType, mipLevel);

        public static bool FramebufferComplete(uint id) => Raylib_cs.Rlgl.FramebufferComplete(id);

        public static void TextureParameters(uint id, int param, int value) => Raylib_cs.Rlgl.TextureParameters(id, param, value);

        public static void UnloadTexture(uint id) => Raylib_cs.Rlgl.UnloadTexture(id);

        public static void UnloadFramebuffer(uint id) => Raylib_cs.Rlgl.UnloadFramebuffer(id);
    }
}
