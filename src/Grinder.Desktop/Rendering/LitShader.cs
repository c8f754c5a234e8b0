using System.Numerics;
using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// One directional light with a soft wrap, hemisphere ambient (sky above, ground below) and a faint rim,
/// lit per vertex so a pixel costs one texture read (software renderers are fill-bound); texture offset
/// and scale, emission and an unlit switch. GLSL 330. The clipping variant also discards what lies on the
/// negative side of a world-space plane; it is a separate program so the common one keeps early depth tests.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec4 clipPlane;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out vec3 fragAdd;
        out float fragClip;
        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 l = -normalize(lightDir);
            float wrap = max((dot(n, l) + 0.3) / 1.3, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 v = normalize(viewPos - position);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.1;
            fragLight = mix(ambient + lightColor * wrap, vec3(1.0), unlit);
            fragAdd = skyAmbient * rim * (1.0 - unlit);
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragClip = dot(clipPlane.xyz, position) + clipPlane.w;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in vec3 fragAdd;
        in float fragClip;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
        #ifdef CLIP
            if (fragClip < 0.0) discard;
        #endif
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            finalColor = vec4(base.rgb * fragLight + fragAdd + emission, base.a);
        }
        """;

    private readonly int _uvOffset;
    private readonly int _uvScale;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _viewPos;
    private readonly int _clipPlane;
    private bool _surfaceKnown;
    private Vector2 _offset;
    private Vector2 _scale;
    private Vector3 _emissionValue;
    private bool _unlitValue;

    public LitShader(bool clipping = false)
    {
        var header = clipping ? "#version 330\n#define CLIP\n" : "#version 330\n";
        Shader = Raylib.LoadShaderFromMemory(header + Vertex, header + Fragment);
        _uvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
        _uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _clipPlane = Raylib.GetShaderLocation(Shader, "clipPlane");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the program (raylib then uses its default shader).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyAmbient, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundAmbient, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The kept side of the clipping variant: where dot(normal, p) + d is at least 0.</summary>
    public void SetClipPlane(Plane plane)
    {
        var v = new Vector4(plane.Normal, plane.D);
        Raylib.SetShaderValue(Shader, _clipPlane, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets the per-surface uniforms, skipping those equal to the previous surface's (each set costs a driver call).</summary>
    public void SetSurface(Vector2 offset, Vector2 scale, Vector3 emission, bool unlit)
    {
        if (!_surfaceKnown || offset != _offset) Raylib.SetShaderValue(Shader, _uvOffset, offset, ShaderUniformDataType.Vec2);
        if (!_surfaceKnown || scale != _scale) Raylib.SetShaderValue(Shader, _uvScale, scale, ShaderUniformDataType.Vec2);
        if (!_surfaceKnown || emission != _emissionValue) Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        if (!_surfaceKnown || unlit != _unlitValue) Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        _offset = offset;
        _scale = scale;
        _emissionValue = emission;
        _unlitValue = unlit;
        _surfaceKnown = true;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
