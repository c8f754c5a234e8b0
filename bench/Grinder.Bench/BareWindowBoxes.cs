/*
 * Draws level boxes and riders from one shared unit cube, which a matrix stretches and places for
 * each box. Draw zeroes the counters and then takes one of two paths, fixed at construction: a
 * DrawMesh per box, or matrices gathered by colour and sent in one instanced call per colour. Both
 * paths write the colour into the single material's albedo slot just before drawing, so that
 * assignment and its draw call must stay together. DrawLabels adds a fixed 2D layout that needs
 * nothing from the instance.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The older, lighter anchor, kept so its figures can be read beside the new one: every level mesh as a
/// 12-triangle box of its extent (<see cref="BareScene.Boxes"/>) and the riders as boxes, untextured, under a
/// plain per-vertex lit shader, with a few labels and panels in raylib's own font. One DrawMesh per box, or
/// DrawMeshInstanced once per colour.
/// </summary>
public sealed unsafe class BareWindowBoxes : BareWindowDrawing
{
    /// <summary>
    /// Brightness runs from 0.35 for a face turned away from the light to 1.0 for one facing it
    /// squarely, given a unit lightDir, which is not normalised here. The instanced branch can use
    /// the plain matrix for normals because a cube's normals lie along its axes: scaling changes
    /// only their length, and normalize undoes that.
    /// </summary>
    public const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec4 colDiffuse;
        out vec4 tint;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            float d = max(dot(n, -lightDir), 0.0);
            tint = vec4(colDiffuse.rgb * (0.35 + 0.65 * d), colDiffuse.a);
        }
        """;

    public const string FragmentShader = """
        #version 330
        in vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = tint; }
        """;

    private const float RiderSize = 0.2f;
    private readonly BareScene _scene;
    private readonly bool _instanced;
    private readonly Mesh _mesh;
    private readonly Material _material;
    /// <summary>
    /// The lists outlive the frame, so their capacity is reused; DrawInstanced empties them before
    /// refilling.
    /// </summary>
    private readonly Dictionary<Color, List<Matrix4x4>> _groups = new();

    public BareWindowBoxes(BareScene scene, bool instanced)
    {
        _scene = scene;
        _instanced = instanced;
        // GLSL wants #version ahead of other code, so the define is inserted after that line and
        // not put in front of the source.
        var shader = Raylib.LoadShaderFromMemory(instanced ? VertexShader.Replace("#version 330\n", "#version 330\n#define INSTANCED\n") : VertexShader, FragmentShader);
        // DrawMeshInstanced takes the attribute for its per-instance matrices from this slot, so
        // the slot must hold the attribute's location, not a uniform's.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), scene.LightDirection, ShaderUniformDataType.Vec3);
        // Edges of 1 centred on the origin let a world matrix's scale be the box's size directly.
        _mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>
    /// Draw ignores its visible argument, so the caller has to know that culling has no effect
    /// here.
    /// </summary>
    public override bool CullsRiders => false;

    public override void Draw(Vector3[] riders, ReadOnlySpan<int> visible)
    {
        ResetCounts();
        if (_instanced) DrawInstanced(riders);
        else DrawPerBox(riders);
    }

    private void DrawPerBox(Vector3[] riders)
    {
        var boxes = _scene.Boxes;
        for (var i = 0; i < boxes.Count; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = boxes[i].Color;
            // System.Numerics keeps the translation in the last row, while raylib expects it in
            // the last column, hence the transpose.
            Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(boxes[i].World));
            Count(_mesh.TriangleCount, false);
        }
        for (var i = 0; i < riders.Length; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = BareWindow.RiderTint(i);
            Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(RiderMatrix(riders[i])));
            Count(_mesh.TriangleCount, false);
        }
    }

    private void DrawInstanced(Vector3[] riders)
    {
        foreach (var list in _groups.Values) list.Clear();
        var boxes = _scene.Boxes;
        for (var i = 0; i < boxes.Count; i++) Group(boxes[i].Color).Add(Matrix4x4.Transpose(boxes[i].World));
        // A rider whose tint equals a box's colour joins that box's list, and both go out in the
        // same call.
        for (var i = 0; i < riders.Length; i++) Group(BareWindow.RiderTint(i)).Add(Matrix4x4.Transpose(RiderMatrix(riders[i])));
        foreach (var (color, list) in _groups)
        {
            // A colour used in an earlier frame but not in this one leaves an empty list behind.
            if (list.Count == 0) continue;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            fixed (Matrix4x4* transforms = CollectionsMarshal.AsSpan(list)) Raylib.DrawMeshInstanced(_mesh, _material, transforms, list.Count);
            // One call covers the whole list: three boxes of one colour count as 36 triangles and
            // one draw.
            Count(_mesh.TriangleCount * list.Count, false);
        }
    }

    private List<Matrix4x4> Group(Color color)
    {
        if (!_groups.TryGetValue(color, out var list)) _groups[color] = list = new List<Matrix4x4>();
        return list;
    }

    /// <summary>
    /// Scale comes first because these matrices apply left to right; the other order would shrink
    /// the rider's position to a fifth as well.
    /// </summary>
    private static Matrix4x4 RiderMatrix(Vector3 p) => Matrix4x4.CreateScale(RiderSize) * Matrix4x4.CreateTranslation(p);

    public override void DrawLabels() => DrawFewLabels();

    /// <summary>The level's texts and panels in raylib's own font: the money pill, the title, the hint, the button and four upgrade tiles.</summary>
    public static void DrawFewLabels()
    {
        Raylib.DrawRectangleRounded(new Rectangle(335, 25, 190, 60), 1f, 12, new Color(40, 60, 60, 255));
        Raylib.DrawText("0.0", 470, 40, 30, Color.White);
        Raylib.DrawText("GRINDER", 110, 100, 64, Color.White);
        Raylib.DrawText("hold the belt, grind it all", 128, 180, 20, Color.DarkGray);
        Raylib.DrawRectangleRounded(new Rectangle(130, 590, 280, 100), 1f, 16, new Color(50, 200, 120, 255));
        Raylib.DrawText("PLAY", 212, 620, 40, Color.White);
        for (var i = 0; i < 4; i++)
        {
            // Tiles are 104 wide at a step of 116, leaving gaps of 12: their left edges fall at
            // 45, 161, 277 and 393.
            Raylib.DrawRectangleRounded(new Rectangle(45 + i * 116, 728, 104, 134), 0.2f, 8, new Color(240, 150, 40, 255));
            Raylib.DrawText("lvl1", 80 + i * 116, 808, 16, Color.White);
            Raylib.DrawText("50", 85 + i * 116, 838, 16, Color.White);
        }
    }

    public override void Dispose()
    {
        // UnloadMaterial also unloads the custom shader attached to the material, so the shader
        // gets no call of its own.
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadMesh(_mesh);
    }
}
