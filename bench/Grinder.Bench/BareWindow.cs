using System.Diagnostics;
using System.Numerics;
using Grinder.Desktop.Window;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The bare Raylib-cs program the window bench compares the game with: a 540 × 960 window without
/// multisampling or vsync, the game's camera, light and ambient colours, the scene the game's view keeps
/// (<see cref="BareScene"/>) drawn one of the <see cref="BareWindowWay"/>s, the riders moving as the game's do,
/// then the overlay's panels and texts. Every frame clears, draws the 3D part, the labels, and swaps.
/// </summary>
public static unsafe class BareWindow
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>The older box-only scene's shader and labels, which the start suite's bare program draws its first frame with.</summary>
    public const string VertexShader = BareWindowBoxes.VertexShader;

    /// <inheritdoc cref="VertexShader"/>
    public const string FragmentShader = BareWindowBoxes.FragmentShader;

    /// <inheritdoc cref="VertexShader"/>
    public static void DrawLabels() => BareWindowBoxes.DrawFewLabels();

    /// <summary>The rate, the window's sample count, what one frame drew, and the mean milliseconds of a counted frame's passes (as the game's report times its own).</summary>
    public sealed record Result(double Fps, int Samples, int Triangles, int Draws, int TexturedDraws, double Draw3dMs, double LabelsMs, double SwapMs);

    /// <summary>Opens the window, draws for <paramref name="seconds"/> and closes it; the rate counts frames after the first second.</summary>
    /// <param name="screenshot">A PNG of the screen taken once after <see cref="WindowShot.After"/> seconds, or null.</param>
    public static Result Run(BareScene scene, int riders, BareWindowWay way, double seconds, string? screenshot = null)
    {
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the bare window could not be opened");
        try
        {
            var samples = GlDriver.Samples();
            using var drawing = Create(scene, riders, way);
            var camera = new Camera3D(scene.CameraPosition, scene.CameraTarget, scene.CameraUp, scene.FieldOfView, CameraProjection.Perspective);
            var riderPositions = RiderStarts(riders);
            var visible = new int[riders];
            var clock = Stopwatch.StartNew();
            var previous = 0.0;
            var counted = 0;
            var countFrom = 0.0;
            var (draw3d, labels, swap) = (0.0, 0.0, 0.0);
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
                var inView = 0;
                for (var i = 0; i < riderPositions.Length; i++)
                {
                    if (!drawing.CullsRiders || scene.View.Intersects(riderPositions[i], scene.RiderRadius)) visible[inView++] = i;
                }
                var drawStart = clock.Elapsed.TotalSeconds;
                Raylib.BeginMode3D(camera);
                drawing.Draw(riderPositions, visible.AsSpan(0, inView));
                Raylib.EndMode3D();
                var labelsStart = clock.Elapsed.TotalSeconds;
                drawing.DrawLabels();
                var swapStart = clock.Elapsed.TotalSeconds;
                Raylib.EndDrawing();
                var end = clock.Elapsed.TotalSeconds;
                if (screenshot != null && now >= WindowShot.After)
                {
                    WindowShot.Take(screenshot);
                    screenshot = null;
                }
                if (now >= 1.0)
                {
                    if (counted == 0) countFrom = now;
                    counted++;
                    // The first counted frame only opens the span, as in the game's figures.
                    if (counted > 1)
                    {
                        draw3d += labelsStart - drawStart;
                        labels += swapStart - labelsStart;
                        swap += end - swapStart;
                    }
                }
            }
            var elapsed = clock.Elapsed.TotalSeconds - countFrom;
            var timed = Math.Max(counted - 1, 1) / 1000.0;
            return new Result(counted > 1 && elapsed > 0 ? (counted - 1) / elapsed : 0, samples, drawing.Triangles, drawing.Draws, drawing.TexturedDraws,
                draw3d / timed, labels / timed, swap / timed);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static BareWindowDrawing Create(BareScene scene, int riders, BareWindowWay way) => way switch
    {
        BareWindowWay.BoxesPerBox => new BareWindowBoxes(scene, instanced: false),
        BareWindowWay.BoxesInstanced => new BareWindowBoxes(scene, instanced: true),
        BareWindowWay.PerObject => new BareWindowObjects(scene),
        BareWindowWay.Merged => new BareWindowMerged(scene, riders, instancedRiders: false),
        _ => new BareWindowMerged(scene, riders, instancedRiders: true),
    };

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

    /// <summary><see cref="RiderColor"/> with full alpha.</summary>
    public static Vector4 RiderColor4(int i)
    {
        var (r, g, b) = RiderColor(i);
        return new Vector4(r, g, b, 1f);
    }

    /// <summary><see cref="RiderColor"/> in bytes, as the older box-only scene tints its riders.</summary>
    public static Color RiderTint(int i)
    {
        var (r, g, b) = RiderColor(i);
        return new Color((byte)(r * 255f), (byte)(g * 255f), (byte)(b * 255f), (byte)255);
    }

    /// <summary>A 0..1 colour as raylib's bytes, rounded.</summary>
    public static Color ToBytes(Vector4 c) =>
        new((byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));

    /// <summary>Frees a material made with LoadMaterialDefault without unloading its shader or the textures it was lent.</summary>
    public static void FreeMaps(Material material) => Raylib.MemFree(material.Maps);
}
