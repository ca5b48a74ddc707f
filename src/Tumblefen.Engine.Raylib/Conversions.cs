using System.Numerics;
using EngineColor = Tumblefen.Engine.Mathematics.Color;
using RaylibColor = Raylib_cs.Color;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Every conversion between the engine's types and raylib's. Raylib-cs already uses System.Numerics vectors and quaternions
/// with the same meaning, so those pass through unchanged; matrices do not: raylib stores the transpose of a System.Numerics
/// matrix (column vectors, translation in the last column).
/// </summary>
internal static class Conversions
{
    /// <summary>A System.Numerics matrix (row vectors, translation in the last row) in raylib's layout; also the way back.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 matrix) => Matrix4x4.Transpose(matrix);

    /// <summary>A raylib matrix back in System.Numerics layout.</summary>
    public static Matrix4x4 ToNumerics(Matrix4x4 raylibMatrix) => Matrix4x4.Transpose(raylibMatrix);

    /// <summary>Channels clamped to 0..1 and rounded to bytes (NaN counts as 0).</summary>
    public static RaylibColor ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The colour's red, green and blue for a shader uniform.</summary>
    public static Vector3 ToRgb(EngineColor color) => new(color.R, color.G, color.B);

    /// <summary>A raylib camera at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    /// <param name="verticalFieldOfView">In degrees.</param>
    public static Raylib_cs.Camera3D ToCamera(Vector3 position, Vector3 forward, Vector3 up, float verticalFieldOfView) =>
        new(position, position + forward, up, verticalFieldOfView, Raylib_cs.CameraProjection.Perspective);


    private static byte ToByte(float channel) => channel > 0f ? (byte)MathF.Round(MathF.Min(channel, 1f) * 255f) : (byte)0;
}
