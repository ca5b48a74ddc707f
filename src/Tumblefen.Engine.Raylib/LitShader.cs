using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tumblefen.Engine.Raylib;

/// <summary>
/// Our surface shader: one directional light, ambient light, a specular highlight, emission, an unlit switch and linear fog
/// measured from the camera. raylib binds the vertex attributes and the mvp, matModel and matNormal matrices itself; the
/// scene uniforms are set once per frame, the surface uniforms before every draw.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // objSurface: x = specular strength, y = 1 for unlit.
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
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
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * objColor;
            vec3 rgb = base.rgb;
            if (objSurface.y < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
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
