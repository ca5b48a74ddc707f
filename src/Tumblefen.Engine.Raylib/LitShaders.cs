using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// The lit shader's programs: the one for still surfaces, compiled at start, and one for each pattern of moving surfaces,
/// compiled the first time a surface wears it (a driver that refuses one draws those surfaces still). They share the flow
/// map and the frame's scene and shadow uniforms, which a program takes at its first draw in the frame.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly LitShader?[] _moving = new LitShader?[(int)SurfacePattern.Shade + 1];
    private readonly bool[] _refused = new bool[(int)SurfacePattern.Shade + 1];
    private long _frame;
    private Scene _scene;
    private Shadow _shadow;

    private LitShaders(LitShader still, Task<byte[]> flowMap)
    {
        Still = still;
        FlowMapTexture = FlowMap.Upload(flowMap);
    }

    /// <summary>
    /// Compiles the program for still surfaces and uploads the flow map once <paramref name="flowMap"/> is painted; null
    /// (with raylib's compile log) when the driver refuses the program.
    /// </summary>
    public static LitShaders? Load(Task<byte[]> flowMap) => LitShader.Load() is { } still ? new LitShaders(still, flowMap) : null;

    public LitShader Still { get; }

    /// <summary>The map moving surfaces are painted from (<see cref="FlowMap"/>).</summary>
    public Texture2D FlowMapTexture { get; }

    /// <summary>Starts a frame with its scene uniforms; <paramref name="time"/> is the game's clock in seconds.</summary>
    public void BeginFrame(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd, float time)
    {
        _frame++;
        _scene = new Scene(lightDirection, lightColor, ambientColor, viewPosition, fogColor, fogStart, fogEnd, time);
    }

    /// <summary>The frame's shadows from <paramref name="lightViewProjection"/> (raylib's layout) at <paramref name="strength"/> (0 for none).</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float strength, float texelSize) =>
        _shadow = new Shadow(lightViewProjection, strength, texelSize);

    /// <summary>The program to draw a surface with <paramref name="flow"/> (null for a still one), holding this frame's scene uniforms.</summary>
    public LitShader For(SurfaceFlow? flow)
    {
        var shader = flow is null ? Still : Moving(flow.Pattern);
        if (shader.SceneFrame != _frame)
        {
            shader.SceneFrame = _frame;
            var s = _scene;
            shader.SetScene(s.LightDirection, s.LightColor, s.AmbientColor, s.ViewPosition, s.FogColor, s.FogStart, s.FogEnd, s.Time);
            shader.SetShadow(_shadow.LightViewProjection, _shadow.Strength, _shadow.TexelSize);
        }
        return shader;
    }

    private LitShader Moving(SurfacePattern pattern)
    {
        int index = (int)pattern;
        if (index < 0 || index >= _moving.Length || _refused[index]) return Still;
        if (_moving[index] is { } loaded) return loaded;
        var shader = LitShader.Load(pattern);
        if (shader is null)
        {
            _refused[index] = true;
            return Still;
        }
        _moving[index] = shader;
        return shader;
    }

    public void Dispose()
    {
        foreach (var shader in _moving) shader?.Dispose();
        Still.Dispose();
        if (FlowMapTexture.Id != 0) UnloadTexture(FlowMapTexture);
    }

    private readonly record struct Scene(Vector3 LightDirection, Vector3 LightColor, Vector3 AmbientColor, Vector3 ViewPosition, Vector3 FogColor, float FogStart, float FogEnd, float Time);

    private readonly record struct Shadow(Matrix4x4 LightViewProjection, float Strength, float TexelSize);
}
