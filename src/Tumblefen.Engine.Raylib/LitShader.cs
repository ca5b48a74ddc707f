using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Our surface shader: one directional light, ambient light, a specular highlight, emission, an unlit switch and linear fog
/// measured from the camera. raylib binds the vertex attributes and the mvp, matModel and matNormal matrices itself; the
/// scene uniforms are set once per frame, the surface uniforms before every draw.
/// </summary>
internal sealed class LitShader : RaylibCalls, IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragLightSpace = lightVP * vec4(fragPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // objSurface: x = specular strength, y = 1 for unlit. shadowParams: x = strength (0 without a shadow map), y = one texel.
    // The shadow is filtered over 3x3 taps of the map, so its edge is soft, and its bias grows as the surface turns from
    // the light, which keeps steep faces from shadowing themselves.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightSpace;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec2 shadowParams;
        uniform vec4 objColor;
        uniform vec3 objEmission;
        uniform vec2 objSurface;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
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
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * objColor;
            vec3 rgb = base.rgb;
            if (objSurface.y < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0) * sunlight(n);
                vec3 halfway = normalize(normalize(viewPos - fragPosition) - lightDir);
                float specular = pow(max(dot(n, halfway), 0.0), 40.0) * objSurface.x * step(1e-4, diffuse);
                rgb = base.rgb * (ambientColor + lightColor * diffuse) + lightColor * specular;
            }
            rgb += objEmission;
            float fog = clamp((distance(viewPos, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly int _objColor, _objEmission, _objSurface;
    private readonly int _lightDir, _lightColor, _ambientColor, _viewPos, _fogColor, _fogRange;
    private readonly int _lightViewProjection, _shadowParams;

    private LitShader(Shader shader)
    {
        Shader = shader;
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
        // The shadow map rides on a material map slot that raylib binds to its own texture unit for every draw.
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MapBrdf] = GetShaderLocation(shader, "shadowMap");
        }
    }

    /// <summary>The material map slot the shadow map is bound through.</summary>
    public const MaterialMapIndex ShadowMapSlot = MaterialMapIndex.Brdf;

    /// <summary>Shadows from <paramref name="lightViewProjection"/> (raylib's layout) at <paramref name="strength"/> (0 for none).</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, float strength, float texelSize)
    {
        SetShaderValueMatrix(Shader, _lightViewProjection, lightViewProjection);
        SetShaderValue(Shader, _shadowParams, new Vector2(strength, texelSize), ShaderUniformDataType.Vec2);
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null (with raylib's compile log on the console) when the driver refuses it.</summary>
    public static LitShader? Load()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        return IsShaderValid(shader) ? new LitShader(shader) : null;
    }

    /// <param name="lightDirection">The way the light travels, unit length.</param>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientColor, Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientColor, ambientColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void SetSurface(Vector4 color, Vector3 emission, float specular, bool unlit)
    {
        SetShaderValue(Shader, _objColor, color, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, _objEmission, emission, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _objSurface, new Vector2(specular, unlit ? 1f : 0f), ShaderUniformDataType.Vec2);
    }

    public void Dispose() => UnloadShader(Shader);
}
