using System.Numerics;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The bare program's lit shader, in raylib's own attribute and uniform names: the game's lighting model (one
/// directional light with a soft wrap, hemisphere ambient, a faint rim, emission and the unlit switch), lit per
/// vertex, and one texture read per pixel in the textured variant (none in the untextured one). Per draw it
/// reads raylib's colDiffuse and the <c>uvTransform</c> (offset xy, scale zw) and <c>emission</c> uniforms.
/// </summary>
public sealed unsafe class BareWindowShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef WORLD
        in vec4 vertexColor;
        #endif
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec4 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragAdd;
        #endif
        out vec4 fragTint;
        void main()
        {
        #if defined(WORLD)
            vec3 world = vertexPosition;
            vec3 n = normalize(vertexNormal);
            vec4 color = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #elif defined(INSTANCED)
            vec4 placed = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 world = placed.xyz;
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 color = colDiffuse;
            gl_Position = mvp * placed;
        #else
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 color = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 l = -normalize(lightDir);
            float wrap = max((dot(n, l) + 0.3) / 1.3, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - world);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.1;
            vec3 tint = color.rgb * mix(ambient + lightColor * wrap, vec3(1.0), emission.w);
            vec3 add = skyAmbient * rim * (1.0 - emission.w) + emission.rgb;
        #ifdef TEXTURED
            fragTint = vec4(tint, color.a);
            fragAdd = add;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
        #else
            fragTint = vec4(tint + add, color.a);
        #endif
        }
        """;

    private const string Fragment = """
        in vec4 fragTint;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord);
            finalColor = vec4(base.rgb * fragTint.rgb + fragAdd, base.a * fragTint.a);
        #else
            finalColor = fragTint;
        #endif
        }
        """;

    private readonly int _uvTransform;
    private readonly int _emission;

    public BareWindowShader(BareWindowShaderForm form, bool textured, BareScene scene)
    {
        var header = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + form switch
        {
            BareWindowShaderForm.World => "#define WORLD\n",
            BareWindowShaderForm.Instanced => "#define INSTANCED\n",
            _ => "",
        };
        Shader = Raylib.LoadShaderFromMemory(header + Vertex, header + Fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the GL driver refused the bare lit shader");
        if (form == BareWindowShaderForm.Instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        Set("lightDir", scene.LightDirection);
        Set("lightColor", scene.LightColor);
        Set("skyAmbient", scene.SkyAmbient);
        Set("groundAmbient", scene.GroundAmbient);
        Set("viewPos", scene.CameraPosition);
        SetObject(new Vector4(0f, 0f, 1f, 1f), Vector4.Zero);
    }

    public Shader Shader { get; }

    /// <summary>The next draws' texture offset and scale, and emission with the unlit switch.</summary>
    public void SetObject(Vector4 uvOffsetScale, Vector4 emissionUnlit)
    {
        if (_uvTransform >= 0) Raylib.SetShaderValue(Shader, _uvTransform, uvOffsetScale, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emissionUnlit, ShaderUniformDataType.Vec4);
    }

    private void Set(string name, Vector3 value)
    {
        var location = Raylib.GetShaderLocation(Shader, name);
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
