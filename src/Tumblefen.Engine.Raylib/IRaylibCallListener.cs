using System.Numerics;
using Raylib_cs;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Hears the raylib calls the drawing classes make through <see cref="RaylibCalls"/>, each right after it was passed on to
/// raylib (or held back, when dry), with the same arguments. Main thread only; pointers and spans are valid only during the call.
/// </summary>
internal interface IRaylibCallListener
{
    /// <summary>A shader was compiled from these sources (null: raylib's default stage). Heard by the set-up listener.</summary>
    void ShaderLoaded(Shader shader, string? vertexSource, string? fragmentSource);

    /// <summary>A uniform's name was looked up: <paramref name="location"/> is -1 when the shader has none of that name. Heard by the set-up listener.</summary>
    void ShaderLocationFound(Shader shader, string uniformName, int location);

    void BeginDrawing();

    void EndDrawing();

    void ClearBackground(Color color);

    void BeginMode3D(Camera3D camera);

    void EndMode3D();

    void BeginMode2D(Camera2D camera);

    void EndMode2D();

    void BeginTextureMode(RenderTexture2D target);

    void EndTextureMode();

    void BeginBlendMode(BlendMode mode);

    void EndBlendMode();

    /// <summary>A uniform was set: <paramref name="value"/> is the value's bytes, as raylib read them.</summary>
    void SetShaderValue(Shader shader, int location, ReadOnlySpan<byte> value, ShaderUniformDataType uniformType);

    void SetShaderValueMatrix(Shader shader, int location, Matrix4x4 matrix);

    void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform);

    void DrawBillboardPro(Camera3D camera, Texture2D texture, Rectangle source, Vector3 position, Vector3 up, Vector2 size, Vector2 origin, float rotation, Color tint);

    void DrawRectangleGradientV(int posX, int posY, int width, int height, Color top, Color bottom);

    void DrawRectangleRec(Rectangle rectangle, Color color);

    void DrawRectangleRounded(Rectangle rectangle, float roundness, int segments, Color color);

    void DrawRectangleRoundedLinesEx(Rectangle rectangle, float roundness, int segments, float lineThick, Color color);

    void DrawRectangleLinesEx(Rectangle rectangle, float lineThick, Color color);

    void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint);

    /// <summary>Text was drawn: <paramref name="text"/> is zero-terminated UTF-8.</summary>
    unsafe void DrawTextEx(Font font, sbyte* text, Vector2 position, float fontSize, float spacing, Color tint);

    void Viewport(int x, int y, int width, int height);

    void SetMatrixProjection(Matrix4x4 projection);

    void GetMatrixModelview();

    void DrawRenderBatchActive();

    void EnableDepthMask();

    void DisableDepthMask();

    void EnableBackfaceCulling();

    void DisableBackfaceCulling();

    void SetCullFace(int mode);

    void EnableFramebuffer(uint id);

    void DisableFramebuffer();

    void ClearScreenBuffers();

    void SetTexture(uint id);

    void Begin(DrawMode mode);

    void End();

    void Color4ub(byte r, byte g, byte b, byte a);

    void TexCoord2f(float x, float y);

    void Vertex3f(float x, float y, float z);

    void SetBlendFactorsSeparate(int glSrcRgb, int glDstRgb, int glSrcAlpha, int glDstAlpha, int glEqRgb, int glEqAlpha);
}
