using System.Numerics;
using Grinder.Desktop.Rendering;
using Grinder.Desktop.Window;
using Raylib_cs;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// Draws the 2D overlay in reference pixels (1080 × 1920, origin top-left, y down), letterboxed and
/// scaled into the window: filled and rounded rectangles with alpha, fill bars, circles, gradients and
/// text aligned in a rectangle. <see cref="PushAlpha"/> fades everything drawn until the matching pop (a
/// panel group's alpha) and <see cref="PushClip"/> clips to a rectangle. Only valid between the window's
/// <c>Begin</c> and <c>End</c> of the overlay pass. Drawing does not allocate: pass strings made once
/// (re-make a label's string only when its value changes).
/// </summary>
public sealed unsafe partial class UiPainter
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private const int StackDepth = 16;
    private readonly FontSet _fonts;
    private readonly float[] _alpha = new float[StackDepth];
    private readonly UiRect[] _clips = new UiRect[StackDepth];
    private int _alphaDepth;
    private int _clipDepth;
    private Letterbox _view;
    private Texture2D _shapes;
    private Rectangle _shapesRect;
    private bool _active;

    public UiPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>The whole reference area.</summary>
    public static UiRect Full => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => _view.Scale;

    /// <summary>Multiplier applied to every colour's alpha.</summary>
    public float Alpha => _alphaDepth == 0 ? 1f : _alpha[_alphaDepth - 1];

    /// <summary>Starts the overlay pass for a frame; called by the window.</summary>
    public void Begin(in Letterbox view)
    {
        _view = view;
        _fonts.EnsureScale(view.Scale);
        _alphaDepth = 0;
        _clipDepth = 0;
        _active = true;
        // Shapes drawn from the glyphs' texture keep labels and panels in one draw call.
        _shapes = Raylib.GetShapesTexture();
        _shapesRect = Raylib.GetShapesTextureRectangle();
        if (_fonts.Atlas.Id != 0) Raylib.SetShapesTexture(_fonts.Atlas, _fonts.WhitePatch);
        Raylib.BeginMode2D(new Camera2D(new Vector2(view.X, view.Y), Vector2.Zero, 0f, view.Scale));
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
    }

    public void End()
    {
        if (!_active) return;
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        Raylib.SetShapesTexture(_shapes, _shapesRect);
        _active = false;
    }

    public void PushAlpha(float alpha)
    {
        if (_alphaDepth == StackDepth) throw new InvalidOperationException("Alpha pushed too deep.");
        _alpha[_alphaDepth] = Alpha * Math.Clamp(alpha, 0f, 1f);
        _alphaDepth++;
    }

    public void PopAlpha()
    {
        if (_alphaDepth > 0) _alphaDepth--;
    }

    /// <summary>Clips drawing to <paramref name="rect"/> (within any outer clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(UiRect rect)
    {
        if (_clipDepth == StackDepth) throw new InvalidOperationException("Clip pushed too deep.");
        if (_clipDepth > 0) rect = Intersect(rect, _clips[_clipDepth - 1]);
        _clips[_clipDepth++] = rect;
        ApplyScissor(rect);
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth > 0) ApplyScissor(_clips[_clipDepth - 1]);
        else
        {
            Raylib.EndScissorMode();
            Raylib.BeginScissorMode(_view.X, _view.Y, _view.Width, _view.Height);
        }
    }

    public void FillRect(UiRect rect, EngineColor color) => Raylib.DrawRectangleRec(ToRectangle(rect), Tint(color));

    public void FillGradient(UiRect rect, EngineColor top, EngineColor bottom)
    {
        var t = Tint(top);
        var b = Tint(bottom);
        Raylib.DrawRectangleGradientEx(ToRectangle(rect), t, b, b, t);
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> reference pixels.</summary>
    public void FillRoundedRect(UiRect rect, float radius, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, radius), Segments(radius), Tint(color));
    }

    public void StrokeRoundedRect(UiRect rect, float radius, float thickness, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), Roundness(rect, radius), Segments(radius), thickness, Tint(color));
    }

    /// <summary>A rounded track filled from the left to <paramref name="fraction"/> (0..1).</summary>
    public void FillBar(UiRect rect, float fraction, float radius, EngineColor track, EngineColor fill)
    {
        FillRoundedRect(rect, radius, track);
        var f = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        if (f <= 0f) return;
        PushClip(new UiRect(rect.X, rect.Y, rect.Width * f, rect.Height));
        FillRoundedRect(rect, radius, fill);
        PopClip();
    }

    public void FillCircle(Vector2 centre, float radius, EngineColor color) => Raylib.DrawCircleV(centre, radius, Tint(color));

    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, EngineColor color) =>
        Raylib.DrawRing(centre, innerRadius, outerRadius, startDegrees, endDegrees, 48, Tint(color));

    private void ApplyScissor(UiRect rect)
    {
        Raylib.EndScissorMode();
        var x = (int)MathF.Floor(_view.X + rect.X * _view.Scale);
        var y = (int)MathF.Floor(_view.Y + rect.Y * _view.Scale);
        var r = (int)MathF.Ceiling(_view.X + rect.Right * _view.Scale);
        var b = (int)MathF.Ceiling(_view.Y + rect.Bottom * _view.Scale);
        Raylib.BeginScissorMode(x, y, Math.Max(r - x, 0), Math.Max(b - y, 0));
    }

    private Raylib_cs.Color Tint(EngineColor c) => ColorConvert.ToRaylib(c, Alpha);

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(UiRect rect, float radius) => Math.Clamp(2f * radius / MathF.Max(MathF.Min(rect.Width, rect.Height), 1f), 0f, 1f);

    private int Segments(float radius) => Math.Clamp((int)(radius * _view.Scale / 2f), 4, 24);

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new UiRect(x, y, MathF.Max(r - x, 0f), MathF.Max(bottom - y, 0f));
    }
}
