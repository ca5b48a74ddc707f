using System.Numerics;
using Raylib_cs;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The drawing classes' door to raylib. They derive from this class, so the raylib calls they make by bare name
/// (<c>DrawMesh(...)</c>, <c>SetShaderValue(...)</c>, <c>Rlgl.Viewport(...)</c>) bind to the methods here instead of
/// Raylib-cs's, and each passes its call straight on. That one place lets a benchmark see the frame as raylib gets it,
/// off unless asked: a <see cref="Listener"/> hears every call (to record a frame for a bare replay, with the shaders a
/// <see cref="SetUpListener"/> heard compiled), and
/// <see cref="Dry"/> holds the frame's calls back from raylib (to time the drawing classes' own work). Off, a call costs
/// two tests of a static field. A raylib function not listed here binds to Raylib-cs as before: it works, but is neither
/// heard nor held back.
/// </summary>
internal abstract class RaylibCalls
{
    private protected RaylibCalls()
    {
    }

    /// <summary>Hears every per-frame call made through here, after it is made; null (no one) unless a benchmark sets it. Main thread.</summary>
    public static IRaylibCallListener? Listener { get; set; }

    /// <summary>
    /// Hears every shader compiled and every uniform looked up through here, whenever that happens (some shaders are
    /// compiled only when a surface first needs them); null unless a benchmark sets it. Main thread.
    /// </summary>
    public static IRaylibCallListener? SetUpListener { get; set; }

    /// <summary>
    /// While true, the per-frame calls made through here (drawing, uniforms, uploads) are not passed on: the drawing
    /// classes do all their own work and nothing is drawn, so a frame's time is theirs alone. Set-up calls (loading
    /// shaders, framebuffers) still pass, but what would be drawn into a texture meanwhile (a world text's card) is not.
    /// Main thread; for benchmarks only.
    /// </summary>
    public static bool Dry { get; set; }

    // The frame and its modes.

    internal static void BeginDrawing()
    {
        if (!Dry) Raylib_cs.Raylib.BeginDrawing();
        Listener?.BeginDrawing();
    }

    internal static void EndDrawing()
    {
        if (!Dry) Raylib_cs.Raylib.EndDrawing();
        Listener?.EndDrawing();
    }

    internal static void ClearBackground(Color color)
    {
        if (!Dry) Raylib_cs.Raylib.ClearBackground(color);
        Listener?.ClearBackground(color);
    }

    internal static void BeginMode3D(Camera3D camera)
    {
        if (!Dry) Raylib_cs.Raylib.BeginMode3D(camera);
        Listener?.BeginMode3D(camera);
    }

    internal static void EndMode3D()
    {
        if (!Dry) Raylib_cs.Raylib.EndMode3D();
        Listener?.EndMode3D();
    }

    internal static void BeginMode2D(Camera2D camera)
    {
        if (!Dry) Raylib_cs.Raylib.BeginMode2D(camera);
        Listener?.BeginMode2D(camera);
    }

    internal static void EndMode2D()
    {
        if (!Dry) Raylib_cs.Raylib.EndMode2D();
        Listener?.EndMode2D();
    }

    internal static void BeginTextureMode(RenderTexture2D target)
    {
        if (!Dry) Raylib_cs.Raylib.BeginTextureMode(target);
        Listener?.BeginTextureMode(target);
    }

    internal static void EndTextureMode()
    {
        if (!Dry) Raylib_cs.Raylib.EndTextureMode();
        Listener?.EndTextureMode();
    }

    internal static void BeginBlendMode(BlendMode mode)
    {
        if (!Dry) Raylib_cs.Raylib.BeginBlendMode(mode);
        Listener?.BeginBlendMode(mode);
    }

    internal static void EndBlendMode()
    {
        if (!Dry) Raylib_cs.Raylib.EndBlendMode();
        Listener?.EndBlendMode();
    }

    // Shaders: compiling them and looking up their uniforms is set-up, always passed on, and heard by the set-up
    // listener, which so knows each shader's sources and uniform names.

    internal static Shader LoadShaderFromMemory(string? vsCode, string? fsCode)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vsCode, fsCode);
        SetUpListener?.ShaderLoaded(shader, vsCode, fsCode);
        return shader;
    }

    internal static int GetShaderLocation(Shader shader, string uniformName)
    {
        int location = Raylib_cs.Raylib.GetShaderLocation(shader, uniformName);
        SetUpListener?.ShaderLocationFound(shader, uniformName, location);
        return location;
    }

    internal static unsafe void SetShaderValue<T>(Shader shader, int locIndex, T value, ShaderUniformDataType uniformType)
        where T : unmanaged
    {
        if (!Dry) Raylib_cs.Raylib.SetShaderValue(shader, locIndex, &value, uniformType);
        Listener?.SetShaderValue(shader, locIndex, new ReadOnlySpan<byte>(&value, sizeof(T)), uniformType);
    }

    internal static void SetShaderValueMatrix(Shader shader, int locIndex, Matrix4x4 mat)
    {
        if (!Dry) Raylib_cs.Raylib.SetShaderValueMatrix(shader, locIndex, mat);
        Listener?.SetShaderValueMatrix(shader, locIndex, mat);
    }

    // 3D.

    internal static void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (!Dry) Raylib_cs.Raylib.DrawMesh(mesh, material, transform);
        Listener?.DrawMesh(mesh, material, transform);
    }

    internal static void DrawBillboardPro(Camera3D camera, Texture2D texture, Rectangle source, Vector3 position, Vector3 up, Vector2 size, Vector2 origin, float rotation, Color tint)
    {
        if (!Dry) Raylib_cs.Raylib.DrawBillboardPro(camera, texture, source, position, up, size, origin, rotation, tint);
        Listener?.DrawBillboardPro(camera, texture, source, position, up, size, origin, rotation, tint);
    }

    // Uploads: held back when dry, not heard. A listener reads meshes and textures back as they stand at the end of its frame.

    internal static void UpdateMeshBuffer<T>(Mesh mesh, int index, ReadOnlySpan<T> data, int offset)
        where T : unmanaged
    {
        if (!Dry) Raylib_cs.Raylib.UpdateMeshBuffer(mesh, index, data, offset);
    }

    internal static void UpdateTexture<T>(Texture2D texture, ReadOnlySpan<T> pixels)
        where T : unmanaged
    {
        if (!Dry) Raylib_cs.Raylib.UpdateTexture(texture, pixels);
    }

    // 2D shapes, textures and text.

    internal static void DrawRectangleGradientV(int posX, int posY, int width, int height, Color top, Color bottom)
    {
        if (!Dry) Raylib_cs.Raylib.DrawRectangleGradientV(posX, posY, width, height, top, bottom);
        Listener?.DrawRectangleGradientV(posX, posY, width, height, top, bottom);
    }

    internal static void DrawRectangleRec(Rectangle rec, Color color)
    {
        if (!Dry) Raylib_cs.Raylib.DrawRectangleRec(rec, color);
        Listener?.DrawRectangleRec(rec, color);
    }

    internal static void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color)
    {
        if (!Dry) Raylib_cs.Raylib.DrawRectangleRounded(rec, roundness, segments, color);
        Listener?.DrawRectangleRounded(rec, roundness, segments, color);
    }

    internal static void DrawRectangleRoundedLinesEx(Rectangle rec, float roundness, int segments, float lineThick, Color color)
    {
        if (!Dry) Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, lineThick, color);
        Listener?.DrawRectangleRoundedLinesEx(rec, roundness, segments, lineThick, color);
    }

    internal static void DrawRectangleLinesEx(Rectangle rec, float lineThick, Color color)
    {
        if (!Dry) Raylib_cs.Raylib.DrawRectangleLinesEx(rec, lineThick, color);
        Listener?.DrawRectangleLinesEx(rec, lineThick, color);
    }

    internal static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (!Dry) Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        Listener?.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    internal static unsafe void DrawTextEx(Font font, sbyte* text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        if (!Dry) Raylib_cs.Raylib.DrawTextEx(font, text, position, fontSize, spacing, tint);
        Listener?.DrawTextEx(font, text, position, fontSize, spacing, tint);
    }

    /// <summary>
    /// Stands in for Raylib-cs's <c>Rlgl</c> in the drawing classes. The per-frame calls are heard and held back when dry;
    /// the set-up ones at the end are only here because this class takes Rlgl's name there, and pass straight through.
    /// </summary>
    internal static class Rlgl
    {
        public static void Viewport(int x, int y, int width, int height)
        {
            if (!Dry) Raylib_cs.Rlgl.Viewport(x, y, width, height);
            Listener?.Viewport(x, y, width, height);
        }

        public static void SetMatrixProjection(Matrix4x4 projection)
        {
            if (!Dry) Raylib_cs.Rlgl.SetMatrixProjection(projection);
            Listener?.SetMatrixProjection(projection);
        }

        public static Matrix4x4 GetMatrixModelview()
        {
            var modelview = Dry ? Matrix4x4.Identity : Raylib_cs.Rlgl.GetMatrixModelview();
            Listener?.GetMatrixModelview();
            return modelview;
        }

        public static void DrawRenderBatchActive()
        {
            if (!Dry) Raylib_cs.Rlgl.DrawRenderBatchActive();
            Listener?.DrawRenderBatchActive();
        }

        public static void EnableDepthMask()
        {
            if (!Dry) Raylib_cs.Rlgl.EnableDepthMask();
            Listener?.EnableDepthMask();
        }

        public static void DisableDepthMask()
        {
            if (!Dry) Raylib_cs.Rlgl.DisableDepthMask();
            Listener?.DisableDepthMask();
        }

        public static void EnableBackfaceCulling()
        {
            if (!Dry) Raylib_cs.Rlgl.EnableBackfaceCulling();
            Listener?.EnableBackfaceCulling();
        }

        public static void DisableBackfaceCulling()
        {
            if (!Dry) Raylib_cs.Rlgl.DisableBackfaceCulling();
            Listener?.DisableBackfaceCulling();
        }

        public static void DisableFramebuffer()
        {
            if (!Dry) Raylib_cs.Rlgl.DisableFramebuffer();
            Listener?.DisableFramebuffer();
        }

        public static void ClearScreenBuffers()
        {
            if (!Dry) Raylib_cs.Rlgl.ClearScreenBuffers();
            Listener?.ClearScreenBuffers();
        }

        public static void End()
        {
            if (!Dry) Raylib_cs.Rlgl.End();
            Listener?.End();
        }

        public static void SetCullFace(int mode)
        {
            if (!Dry) Raylib_cs.Rlgl.SetCullFace(mode);
            Listener?.SetCullFace(mode);
        }

        public static void Begin(DrawMode mode)
        {
            if (!Dry) Raylib_cs.Rlgl.Begin(mode);
            Listener?.Begin(mode);
        }

        public static void EnableFramebuffer(uint id)
        {
            if (!Dry) Raylib_cs.Rlgl.EnableFramebuffer(id);
            Listener?.EnableFramebuffer(id);
        }

        public static void SetTexture(uint id)
        {
            if (!Dry) Raylib_cs.Rlgl.SetTexture(id);
            Listener?.SetTexture(id);
        }

        public static void Color4ub(byte r, byte g, byte b, byte a)
        {
            if (!Dry) Raylib_cs.Rlgl.Color4ub(r, g, b, a);
            Listener?.Color4ub(r, g, b, a);
        }

        public static void TexCoord2f(float x, float y)
        {
            if (!Dry) Raylib_cs.Rlgl.TexCoord2f(x, y);
            Listener?.TexCoord2f(x, y);
        }

        public static void Vertex3f(float x, float y, float z)
        {
            if (!Dry) Raylib_cs.Rlgl.Vertex3f(x, y, z);
            Listener?.Vertex3f(x, y, z);
        }

        public static void SetBlendFactorsSeparate(int glSrcRgb, int glDstRgb, int glSrcAlpha, int glDstAlpha, int glEqRgb, int glEqAlpha)
        {
            if (!Dry) Raylib_cs.Rlgl.SetBlendFactorsSeparate(glSrcRgb, glDstRgb, glSrcAlpha, glDstAlpha, glEqRgb, glEqAlpha);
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
