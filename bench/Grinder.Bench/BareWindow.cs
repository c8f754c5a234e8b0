using System.Diagnostics;
using System.Numerics;
using Grinder.Desktop.Window;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The bare Raylib-cs program the window bench compares the game with: a 540 × 960 window without
/// multisampling or vsync, the game's camera, the scene's boxes (<see cref="BareScene"/>) under a per-vertex
/// lit shader, the riders moving as the game's do, and a few labels and rounded panels drawn with raylib's
/// own font. Two ways of drawing the boxes: one DrawMesh per box, or DrawMeshInstanced once per colour.
/// What it leaves out: textures, particles, the game's fonts, simulation and input.
/// </summary>
public static unsafe class BareWindow
{
    public const int Width = 540;
    public const int Height = 960;
    private const float RiderSize = 0.2f;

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

    public sealed record Result(double Fps, int Samples);

    /// <summary>Opens the window, draws for <paramref name="seconds"/> and closes it; the rate counts frames after the first second.</summary>
    public static Result Run(BareScene scene, int riders, bool instanced, double seconds)
    {
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the bare window could not be opened");
        try
        {
            var samples = GlDriver.Samples();
            var shader = Raylib.LoadShaderFromMemory(instanced ? VertexShader.Replace("#version 330\n", "#version 330\n#define INSTANCED\n") : VertexShader, FragmentShader);
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            var lightLoc = Raylib.GetShaderLocation(shader, "lightDir");
            Raylib.SetShaderValue(shader, lightLoc, scene.LightDirection, ShaderUniformDataType.Vec3);
            var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            var camera = new Camera3D(scene.CameraPosition, scene.CameraTarget, scene.CameraUp, scene.FieldOfView, CameraProjection.Perspective);
            var riderPositions = RiderStarts(riders);
            var groups = new Dictionary<Color, List<Matrix4x4>>();
            var clock = Stopwatch.StartNew();
            var previous = 0.0;
            var counted = 0;
            var countFrom = 0.0;
            while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = (float)(now - previous);
                previous = now;
                for (var i = 0; i < riderPositions.Length; i++)
                {
                    riderPositions[i].Z -= 0.8f * dt;
                    if (riderPositions[i].Z < -5.9f) riderPositions[i].Z += 11.8f;
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(scene.Background);
                Raylib.BeginMode3D(camera);
                if (instanced) DrawInstanced(scene, riderPositions, mesh, material, groups);
                else DrawPerBox(scene, riderPositions, mesh, material);
                Raylib.EndMode3D();
                DrawLabels();
                Raylib.EndDrawing();
                if (now >= 1.0)
                {
                    if (counted == 0) countFrom = now;
                    counted++;
                }
            }
            var elapsed = clock.Elapsed.TotalSeconds - countFrom;
            Raylib.UnloadMaterial(material);
            Raylib.UnloadMesh(mesh);
            return new Result(counted > 1 && elapsed > 0 ? (counted - 1) / elapsed : 0, samples);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window bench's rider layout: rows of eight across the belt, layered when more than 400.</summary>
    public static Vector3[] RiderStarts(int count)
    {
        var positions = new Vector3[count];
        for (var i = 0; i < count; i++)
            positions[i] = new Vector3(-1.05f + i % 8 * 0.3f, 0.92f + i / 400 * 0.25f, 5.9f - i / 8 % 50 * 0.24f);
        return positions;
    }

    /// <summary>The colour the window bench gives rider <paramref name="i"/>.</summary>
    public static (float R, float G, float B) RiderColor(int i) => (0.6f + 0.4f * (i % 5) / 4f, 0.5f + 0.5f * (i % 3) / 2f, 0.4f);

    private static Color RiderTint(int i)
    {
        var (r, g, b) = RiderColor(i);
        return new Color((byte)(r * 255f), (byte)(g * 255f), (byte)(b * 255f), (byte)255);
    }

    private static void DrawPerBox(BareScene scene, Vector3[] riders, Mesh mesh, Material material)
    {
        var boxes = scene.Boxes;
        for (var i = 0; i < boxes.Count; i++)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = boxes[i].Color;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(boxes[i].World));
        }
        for (var i = 0; i < riders.Length; i++)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RiderTint(i);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(RiderMatrix(riders[i])));
        }
    }

    private static void DrawInstanced(BareScene scene, Vector3[] riders, Mesh mesh, Material material, Dictionary<Color, List<Matrix4x4>> groups)
    {
        foreach (var list in groups.Values) list.Clear();
        var boxes = scene.Boxes;
        for (var i = 0; i < boxes.Count; i++) Group(groups, boxes[i].Color).Add(Matrix4x4.Transpose(boxes[i].World));
        for (var i = 0; i < riders.Length; i++) Group(groups, RiderTint(i)).Add(Matrix4x4.Transpose(RiderMatrix(riders[i])));
        foreach (var (color, list) in groups)
        {
            if (list.Count == 0) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            fixed (Matrix4x4* transforms = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)) Raylib.DrawMeshInstanced(mesh, material, transforms, list.Count);
        }
    }

    private static List<Matrix4x4> Group(Dictionary<Color, List<Matrix4x4>> groups, Color color)
    {
        if (!groups.TryGetValue(color, out var list)) groups[color] = list = new List<Matrix4x4>();
        return list;
    }

    private static Matrix4x4 RiderMatrix(Vector3 p) => Matrix4x4.CreateScale(RiderSize) * Matrix4x4.CreateTranslation(p);

    // The level's texts and panels: the money pill, the title, the hint, the button and four upgrade tiles.
    public static void DrawLabels()
    {
        Raylib.DrawRectangleRounded(new Rectangle(335, 25, 190, 60), 1f, 12, new Color(40, 60, 60, 255));
        Raylib.DrawText("0.0", 470, 40, 30, Color.White);
        Raylib.DrawText("GRINDER", 110, 100, 64, Color.White);
        Raylib.DrawText("hold the belt, grind it all", 128, 180, 20, Color.DarkGray);
        Raylib.DrawRectangleRounded(new Rectangle(130, 590, 280, 100), 1f, 16, new Color(50, 200, 120, 255));
        Raylib.DrawText("PLAY", 212, 620, 40, Color.White);
        for (var i = 0; i < 4; i++)
        {
            Raylib.DrawRectangleRounded(new Rectangle(45 + i * 116, 728, 104, 134), 0.2f, 8, new Color(240, 150, 40, 255));
            Raylib.DrawText("lvl1", 80 + i * 116, 808, 16, Color.White);
            Raylib.DrawText("50", 85 + i * 116, 838, 16, Color.White);
        }
    }
}
