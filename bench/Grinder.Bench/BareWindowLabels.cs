/*
 * Paints a scene's labels in list order, so later ones cover earlier ones. The constructor derives
 * one zoom from the window and reference widths and loads both fonts at a size scaled by it; Draw
 * then sets the same zoom on a 2D camera, letting panels and texts be placed in reference units.
 * The fonts live on the GPU, so construction, drawing and disposal need raylib's window open.
 */
using System.Numerics;
using Grinder.Desktop.Overlay;
using Grinder.Engine.UI;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// Draws the scene's labels (<see cref="BareScene.Labels"/>) with raylib's own calls: panels with
/// DrawRectangleRounded, texts with DrawTextEx in the game's font files, rasterised at the size the game's
/// overlay uses for this window and filtered as it is (mipmapped, trilinear), each with the game's drop shadow.
/// </summary>
public sealed class BareWindowLabels : IDisposable
{
    private readonly IReadOnlyList<BareSceneLabel> _labels;
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly float _zoom;

    public BareWindowLabels(BareScene scene)
    {
        _labels = scene.Labels;
        _zoom = BareWindow.Width / ReferenceSpace.Width;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        _regular = Load(Path.Combine(content, FontSet.RegularFile), (int)(FontSet.AtlasReferenceSize * _zoom));
        _bold = Load(Path.Combine(content, FontSet.BoldFile), (int)(FontSet.AtlasReferenceSize * _zoom));
    }

    private static Font Load(string path, int size)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("the game's font file is missing", path);
        // A null list with count 0 asks raylib for its default character set.
        var font = Raylib.LoadFontEx(path, size, null, 0);
        var texture = font.Texture;
        // Mipmaps must exist before the trilinear filter is chosen. Texture is a struct, so the
        // copy with the new mipmap count is stored back into the font.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    public void Draw()
    {
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, _zoom));
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (label.Text == null) DrawPanel(label);
            else DrawText(label);
        }
        Raylib.EndMode2D();
    }

    private void DrawPanel(BareSceneLabel label)
    {
        var r = label.Rect;
        if (label.Radius <= 0f)
        {
            Raylib.DrawRectangleRec(r, label.Color);
            return;
        }
        // Raylib's roundness is the radius as a share of half the shorter side: radius 15 on a 200
        // by 60 panel gives 30 / 60 = 0.5. The inner maximum avoids dividing by zero on an empty
        // rectangle.
        var roundness = Math.Clamp(2f * label.Radius / MathF.Max(MathF.Min(r.Width, r.Height), 1f), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, Math.Clamp((int)(label.Radius * _zoom / 2f), 4, 24), label.Color);
    }

    private void DrawText(BareSceneLabel label)
    {
        var font = label.Bold ? _bold : _regular;
        var spacing = label.Size * UiPainter.Tracking;
        var size = Raylib.MeasureTextEx(font, label.Text!, label.Size, spacing);
        var r = label.Rect;
        // Alignment shares out the spare room: 0 is left or top, 0.5 centred, 1 right or bottom.
        // Text 60 wide in a rectangle of 100 at 0.5 starts 20 in.
        var at = new Vector2(r.X + (r.Width - size.X) * label.AlignX, r.Y + (r.Height - size.Y) * label.AlignY);
        // Snaps the start to a whole screen pixel to keep glyphs sharp, then returns to reference
        // units. At zoom 1.5, 10.5 becomes 15.75, rounds to 16 and ends as about 10.67.
        at = new Vector2(MathF.Round(at.X * _zoom), MathF.Round(at.Y * _zoom)) / _zoom;
        Raylib.DrawTextEx(font, label.Text!, at + new Vector2(0f, label.ShadowOffset), label.Size, spacing, new Color(0, 0, 0, (int)(label.Color.A * 0.25f)));
        if (label.OutlineWidth > 0f)
        {
            // Eight copies, 45 degrees apart, form the outline. They go over the shadow and under
            // the final text, so the order of these calls matters.
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                Raylib.DrawTextEx(font, label.Text!, at + new Vector2(cos, sin) * label.OutlineWidth, label.Size, spacing, label.Outline);
            }
        }
        Raylib.DrawTextEx(font, label.Text!, at, label.Size, spacing, label.Color);
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_regular);
        Raylib.UnloadFont(_bold);
    }
}
