using System.Numerics;
using Raylib_cs;
using Tumblefen.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Our surface shader, as one compiled program: one directional light, ambient light, a specular highlight, emission, an
/// unlit switch and linear fog measured from the camera (which a surface may take only part of); the programs for moving
/// surfaces add vertex waves and one pattern painted from the flow map, drifting with the game's clock. raylib binds the
/// vertex attributes and the mvp, matModel, matNormal, matView and matProjection matrices itself; the scene uniforms are
/// set once per frame, the surface uniforms before every draw.
/// </summary>
internal sealed class LitShader : RaylibCalls, IDisposable
{
    // Surfaces with waves (waveParams.x > 0) are lifted in world space by two trains of waves crossing each other, their
    // normals tilted to match; the waves die away with distance, where the mesh is coarse and a wave is too small to see.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 lightVP;
        uniform vec3 viewPos;
        #ifdef FLOW
        uniform float time;
        uniform vec3 waveParams;
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            #ifdef FLOW
            if (waveParams.x > 0.0)
            {
                float k = 6.2831853 / max(waveParams.y, 0.01);
                float travel = time * waveParams.z * k;
                float h = waveParams.x * (1.0 - smoothstep(35.0, 70.0, distance(viewPos.xz, world.xz)));
                vec2 along = vec2(0.8, 0.6);
                vec2 across = vec2(-0.45, 0.89);
                float a = k * dot(along, world.xz) - travel;
                float b = 1.7 * k * dot(across, world.xz) - 1.3 * travel;
                world.y += h * (0.65 * sin(a) + 0.35 * sin(b));
                vec2 slope = h * k * (0.65 * cos(a) * along + 0.6 * cos(b) * across);
                normal = vec3(-slope.x, 1.0, -slope.y);
                gl_Position = matProjection * matView * vec4(world, 1.0);
            }
            #endif
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragNormal = normal;
            fragLightSpace = lightVP * vec4(world, 1.0);
        }
        """;

    // objSurface: x = specular strength, y = 1 for unlit, z = how much of the fog the surface takes. shadowParams: x =
    // strength (0 without a shadow map), y = one texel. The shadow is filtered over 3x3 taps of the map, so its edge is
    // soft, and its bias grows as the surface turns from the light, which keeps steep faces from shadowing themselves.
    // flowPattern picks a pattern (SurfacePattern's values, 0 for none); flowParams: xy = drift in metres per second, z =
    // one cell in metres. The patterns read the flow map, which repeats, laid in world x and z: they hold still under a
    // moving mesh.
    private const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightSpace;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform sampler2D flowMap;
        uniform vec2 shadowParams;
        uniform vec4 objColor;
        uniform vec3 objEmission;
        uniform vec3 objSurface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef FLOW
        uniform float time;
        uniform vec3 flowColor;
        uniform vec3 flowParams;
        #endif
        out vec4 finalColor;
        float sunlight(vec3 n)
        {
            if (shadowParams.x <= 0.0) return 1.0;
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - max(dot(n, -lightDir), 0.0)), 0.0012);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float nearest = texture(shadowMap, p.xy + vec2(x, y) * shadowParams.y).r;
                    lit += p.z - bias > nearest ? 0.0 : 1.0;
                }
            }
            return mix(1.0, lit / 9.0, shadowParams.x);
        }
        #ifdef FLOW
        // The flow map holds 8 x 8 cells; p is in cells. r: distance to the cell's border x 2, g: distance to its point
        // / 0.9, b: the cell's random value, a: smooth noise.
        vec4 flowAt(vec2 p) { return texture(flowMap, p * 0.125); }
        vec3 flow(vec3 rgb, vec3 n)
        {
            #if FLOW == 6
            return mix(flowColor, rgb, clamp(n.y * 0.5 + 0.62, 0.0, 1.0));
            #else
            float cell = max(flowParams.z, 0.001);
            vec2 q = fragPosition.xz / cell;
            vec2 s = flowParams.xy * time / cell;
            vec3 toEye = normalize(viewPos - fragPosition);
            float glint = pow(max(dot(reflect(lightDir, n), toEye), 0.0), 90.0);
            #if FLOW == 1
            // Two nets of caustics drifting across each other, bent by a slow sway.
            vec2 sway = 0.3 * sin(q.yx * vec2(0.83, 0.71) + time * vec2(0.5, 0.37));
            vec4 wide = flowAt(q + s + sway);
            vec4 fine = flowAt(q * 1.7 - s * 0.7 - sway * 1.5 + vec2(0.37, 0.71));
            float line = max(1.0 - smoothstep(0.0, 0.13, wide.r * 0.5), 0.6 * (1.0 - smoothstep(0.0, 0.1, fine.r * 0.5)));
            rgb *= 0.84 + 0.3 * wide.a;
            rgb = mix(rgb, flowColor, line * (0.2 + 0.4 * smoothstep(0.3, 0.7, fine.a)));
            return rgb + lightColor * glint * 0.7;
            #elif FLOW == 2
            // The crust's cracks wander a little, and the crust drifts.
            vec4 c = flowAt(q + s + 0.25 * sin(q.yx * vec2(0.61, 0.53)));
            float edge = c.r * 0.5;
            float pulse = 0.72 + 0.28 * sin(time * 1.9 + c.b * 6.2831853);
            float crack = 1.0 - smoothstep(0.025, 0.1, edge);
            float pool = smoothstep(0.93, 0.96, c.b) * (1.0 - smoothstep(0.14, 0.3, c.g * 0.9));
            rgb *= 0.7 + 0.45 * c.a;
            rgb += flowColor * 0.3 * (1.0 - smoothstep(0.0, 0.32, edge)) * pulse;
            return mix(rgb, flowColor * (0.8 + 0.35 * pulse), clamp(max(crack, pool), 0.0, 1.0));
            #elif FLOW == 3
            // Where the billows rise towards the sun they catch its light.
            vec2 sunward = -lightDir.xz / max(length(lightDir.xz), 0.001) * 0.08;
            vec2 a = q * 0.9 + s;
            float broad = flowAt(a).a;
            float body = broad * 0.65 + flowAt(q * 2.1 + s * 1.6 + 0.3).a * 0.35;
            float side = clamp((flowAt(a + sunward).a - broad) * 6.0 + 0.5, 0.0, 1.0);
            float puff = smoothstep(0.3, 0.72, body);
            return mix(rgb, flowColor, puff * (0.45 + 0.55 * side));
            #elif FLOW == 4
            // Every other cell or so is a floe, shrunk from the cell's borders so open water runs between them.
            vec4 c = flowAt(q + s);
            float inside = c.r * 0.5;
            float floe = step(0.5, c.b) * smoothstep(0.17, 0.22, inside);
            vec3 water = rgb * (0.84 + 0.3 * c.a) + lightColor * glint * 0.6;
            vec3 ice = flowColor * (0.86 + 0.14 * smoothstep(0.22, 0.45, inside));
            return mix(water, ice, floe);
            #elif FLOW == 5
            rgb += flowColor * 0.2 * smoothstep(0.45, 0.85, flowAt(q * 0.22 + s * 0.3).a);
            vec4 c = flowAt(q + s);
            float twinkle = 0.45 + 0.55 * sin(time * (1.5 + 3.0 * c.b) + c.b * 40.0);
            float spark = (1.0 - smoothstep(0.025, 0.08, c.g * 0.9)) * step(0.55, c.b) * max(twinkle, 0.0);
            return rgb + flowColor * spark * 1.2;
            #endif
            return rgb;
            #endif
        }
        #endif
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * objColor;
            vec3 rgb = base.rgb;
            vec3 n = normalize(fragNormal);
            if (objSurface.y < 0.5)
            {
                float diffuse = max(dot(n, -lightDir), 0.0) * sunlight(n);
                vec3 halfway = normalize(normalize(viewPos - fragPosition) - lightDir);
                float specular = pow(max(dot(n, halfway), 0.0), 40.0) * objSurface.x * step(1e-4, diffuse);
                rgb = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular;
            }
            #ifdef FLOW
            rgb = flow(rgb, n);
            #endif
            rgb += objEmission;
            float fog = clamp((distance(viewPos, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0) * objSurface.z;
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly int _objColor, _objEmission, _objSurface;
    private readonly int _lightDir, _lightColor, _ambientColor, _viewPos, _fogColor, _fogRange;
    private readonly int _lightViewProjection, _shadowParams;
    private readonly int _time, _waveParams, _flowColor, _flowParams;

    private LitShader(Shader shader, SurfacePattern? flow)
    {
        Shader = shader;
        Flow = flow;
        _objColor = GetShaderLocation(shader, "objColor");
        _objEmission = GetShaderLocation(shader, "objEmission");
        _objSurface = GetShaderLocation(shader, "objSurface");
        _lightDir = GetShaderLocation(shader, "lightDir");
        _lightColor = GetShaderLocation(shader, "lightColor");
        _ambientColor = GetShaderLocation(shader, "ambientColor");
        _viewPos = GetShaderLocation(shader, "viewPos");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogRange = GetShaderLocation(shader, "fogRange");
        _lightViewProjection = GetShaderLocation(shader, "lightVP");
        _shadowParams = GetShaderLocation(shader, "shadowParams");
        _time = GetShaderLocation(shader, "time");
        _waveParams = GetShaderLocation(shader, "waveParams");
        _flowColor = GetShaderLocation(shader, "flowColor");
        _flowParams = GetShaderLocation(shader, "flowParams");
        // The shadow map and the flow map ride on material map slots that raylib binds to texture units of their own for
        // every draw.
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MapBrdf] = GetShaderLocation(shader, "shadowMap");
            shader.Locs[(int)ShaderLocationIndex.MapHeight] = GetShaderLocation(shader, "flowMap");
        }
    }

    /// <summary>The material map slot the shadow map is bound through.</summary>
    public const MaterialMapIndex ShadowMapSlot = MaterialMapIndex.Brdf;

    /// <summary>The material map slot the flow map is bound through.</summary>
    public const MaterialMapIndex FlowMapSlot = MaterialMapIndex.Height;

    public Shader Shader { get; }

    /// <summary>The pattern this program paints moving surfaces with, or null for the program of still surfaces.</summary>
    public SurfacePattern? Flow { get; }

    /// <summary>The frame whose scene uniforms the program holds; its owner sets them on the program's first draw in a frame.</summary>
    internal long SceneFrame { get; set; } = -1;

    /// <summary>
    /// Compiles the program for still surfaces, or with <paramref name="flow"/> the one for moving surfaces of that pattern:
    /// each pattern is a program of its own, as a shader that chose between them at run time would cost every pixel of
    /// every surface all of them. Null (with raylib's compile log on the console) when the driver refuses it.
    /// </summary>
    public static LitShader? Load(SurfacePattern? flow = null)
    {
        string header = flow is { } pattern ? $"#version 330\n#define FLOW {(int)pattern}\n" : "#version 330\n";
        var shader = LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        return IsShaderValid(shader) ? new LitShader(shader, flow) : null;
    }

    /// <summary>Shadows from <paramref name="lightViewProjection"/> (raylib's layout) at <paramref name="strength"/> (0 for none).</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float strength, float texelSize)
    {
        SetShaderValueMatrix(Shader, _lightViewProjection, lightViewProjection);
        SetShaderValue(Shader, _shadowParams, new Vector2(strength, texelSize), ShaderUniformDataType.Vec2);
    }

    /// <param name="lightDirection">The way the light travels, unit length.</param>
    /// <param name="time">The game's clock in seconds, which moving surfaces are drawn at.</param>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd, float time)
    {
        SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientColor, ambientColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <param name="fog">How much of the fog the surface takes, 0..1.</param>
    /// <param name="flow">The surface's moving map and waves; ignored by the program for still surfaces.</param>
    public void SetSurface(Vector4 color, Vector3 emission, float specular, bool unlit, float fog, SurfaceFlow? flow)
    {
        SetShaderValue(Shader, _objColor, color, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _objEmission, emission, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _objSurface, new Vector3(specular, unlit ? 1f : 0f, fog), ShaderUniformDataType.Vec3);
        if (Flow is null || flow is null) return;
        SetShaderValue(Shader, _flowColor, Conversions.ToRgb(flow.PatternColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _flowParams, new Vector3(flow.Scroll.X, flow.Scroll.Y, flow.Scale), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _waveParams, new Vector3(MathF.Max(flow.WaveHeight, 0f), flow.WaveLength, flow.WaveSpeed), ShaderUniformDataType.Vec3);
    }

    public void Dispose() => UnloadShader(Shader);
}
