using System.Numerics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>One directional light plus a soft sky/ground ambient, vertex colour × material colour × texture, with
/// emission and an unlit switch. Kept tiny: llvmpipe pays per fragment.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky above, a darker bounce from below: no side is ever pitch black.
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = base.rgb * (amb + lightColor * diffuse) + base.rgb * emission;
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    private readonly int lightDirLoc, lightColorLoc, ambientLoc, emissionLoc, unlitLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(float emission, bool unlit)
    {
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
