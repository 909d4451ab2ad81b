using System.Numerics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>One directional light plus a soft sky/ground ambient, vertex colour × material colour (× texture), with
/// emission and an unlit switch. The light is worked out per vertex and only the colour is interpolated: llvmpipe
/// sets up every interpolated value of every triangle on the frame thread and shades every fragment, and the
/// game's faceted meshes carry one normal per face, so per-fragment light would look the same at twice the cost.
/// Meshes without a texture (nearly all of them) use a program that samples none.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VERTEX = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float emission;
        uniform float unlit;
        out vec4 fragColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky above, a darker bounce from below: no side is ever pitch black.
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 light = mix(amb + lightColor * diffuse + vec3(emission), vec3(1.0), unlit);
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(base.rgb * light, base.a);
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    private readonly Program plain = new(textured: false);
    private readonly Program textured = new(textured: true);

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        plain.SetLight(direction, color, ambient);
        textured.SetLight(direction, color, ambient);
    }

    /// <summary>The program for a surface, with its emission and unlit switch set.</summary>
    public Shader For(bool hasTexture, float emission, bool unlit)
    {
        var program = hasTexture ? textured : plain;
        program.SetSurface(emission, unlit);
        return program.Shader;
    }

    public void Dispose()
    {
        plain.Dispose();
        textured.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly int lightDirLoc, lightColorLoc, ambientLoc, emissionLoc, unlitLoc;
        private float lastEmission = float.NaN;
        private int lastUnlit = -1;

        public Program(bool textured)
        {
            string header = textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
            Shader = Raylib.LoadShaderFromMemory(header + VERTEX, header + FRAGMENT);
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
            int u = unlit ? 1 : 0;
            if (emission == lastEmission && u == lastUnlit) return;
            Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, unlitLoc, (float)u, ShaderUniformDataType.Float);
            lastEmission = emission;
            lastUnlit = u;
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
