using System.Numerics;
using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// The instanced lit shader: one directional light with a soft wrap, hemisphere ambient (sky above, ground
/// below) and a faint rim, lit per vertex so a pixel costs one texture read (software renderers are
/// fill-bound). Each instance brings its matrix and the scale its normals need, colour, texture offset and scale,
/// emission and unlit switch (<see cref="InstanceData"/>, attribute locations from <see cref="FirstInstanceLocation"/>). GLSL 330.
/// The clipping variant also discards what lies on the negative side of the instance's world-space plane;
/// it is a separate program so the common one keeps early depth tests. The untextured variant reads no
/// texture (a white texel would change nothing); the merged variant reads world-space vertices that carry
/// their object's tint, emission and clip distance (<see cref="MergedBuffer"/>).
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>Attribute location of the first instance vec4; the meshes use 0 to 2 (raylib's colour, tangent and second texture coordinate slots are free).</summary>
    public const int FirstInstanceLocation = 3;

    private const string Vertex = """
        #ifdef MERGED
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 instanceColor;
        layout(location = 4) in vec4 instanceEmission;
        #ifdef CLIP
        layout(location = 5) in float clipDistance;
        #endif
        #else
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in mat4 instanceModel;
        layout(location = 7) in vec4 instanceNormalScale;
        layout(location = 8) in vec4 instanceColor;
        layout(location = 9) in vec4 instanceUv;
        layout(location = 10) in vec4 instanceEmission;
        layout(location = 11) in vec4 instanceClip;
        #endif
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        #ifndef UNTEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragTint;
        #ifndef UNTEXTURED
        out vec3 fragAdd;
        #endif
        #ifdef CLIP
        out float fragClip;
        #endif
        void main()
        {
        #ifdef MERGED
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
            vec2 uv = vertexTexCoord;
        #else
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceModel) * (vertexNormal * instanceNormalScale.xyz));
            vec2 uv = vertexTexCoord * instanceUv.zw + instanceUv.xy;
        #endif
            vec3 l = -normalize(lightDir);
            float wrap = max((dot(n, l) + 0.3) / 1.3, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - world.xyz);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.1;
            float unlit = instanceEmission.w;
            // Colour and light are folded into one tint: each value passed on costs the rasteriser per triangle.
            vec3 tint = instanceColor.rgb * mix(ambient + lightColor * wrap, vec3(1.0), unlit);
            vec3 add = skyAmbient * rim * (1.0 - unlit) + instanceEmission.rgb;
        #ifdef UNTEXTURED
            // Without a texture the sum is all a pixel needs, and one value fewer to interpolate.
            fragTint = vec4(tint + add, instanceColor.a);
        #else
            fragTint = vec4(tint, instanceColor.a);
            fragAdd = add;
        #endif
        #ifndef UNTEXTURED
            fragTexCoord = uv;
        #endif
        #ifdef CLIP
        #ifdef MERGED
            fragClip = clipDistance;
        #else
            fragClip = dot(instanceClip.xyz, world.xyz) + instanceClip.w;
        #endif
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    private const string Fragment = """
        in vec4 fragTint;
        #ifndef UNTEXTURED
        in vec3 fragAdd;
        #endif
        #ifdef CLIP
        in float fragClip;
        #endif
        #ifndef UNTEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef CLIP
            if (fragClip < 0.0) discard;
        #endif
        #ifdef UNTEXTURED
            finalColor = fragTint;
        #else
            vec4 base = texture(texture0, fragTexCoord);
            finalColor = vec4(base.rgb * fragTint.rgb + fragAdd, base.a * fragTint.a);
        #endif
        }
        """;

    private readonly int _viewProjection;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPos;

    /// <param name="clipping">The variant that discards the negative side of each object's clip plane.</param>
    /// <param name="merged">The variant for <see cref="MergedBuffer"/>: world-space vertices that carry their object's data.</param>
    /// <param name="textured">False for the variant that reads no texture.</param>
    public LitShader(bool clipping = false, bool merged = false, bool textured = true)
    {
        var header = "#version 330\n" + (clipping ? "#define CLIP\n" : "") + (merged ? "#define MERGED\n" : "") + (textured ? "" : "#define UNTEXTURED\n");
        Shader = Raylib.LoadShaderFromMemory(header + Vertex, header + Fragment);
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        if (IsValid && textured) Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "texture0"), 0, ShaderUniformDataType.Sampler2D);
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the program.</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The frame's uniforms; <paramref name="viewProjection"/> in column-vector form, as rlgl keeps its matrices.</summary>
    public void SetScene(in Matrix4x4 viewProjection, Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 viewPosition)
    {
        Raylib.SetShaderValueMatrix(Shader, _viewProjection, viewProjection);
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
