using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// The logical pixels of overlay canvases: a 1080 × 1920 portrait space, origin at the bottom-left, y up.
/// It is fitted uniformly into the game view (<see cref="Screen.Width"/> × <see cref="Screen.Height"/>,
/// origin top-left, y down) and centred, leaving bars on two sides when the aspect ratios differ.
/// Every member reads <see cref="Screen"/> when called, so it follows a resize at once; each costs a few
/// multiplications and may be called any time, also while drawing.
/// </summary>
public static class ReferenceSpace
{
    public const float Width = Screen.ReferenceWidth;

    public const float Height = Screen.ReferenceHeight;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Screen pixels per logical pixel.</summary>
    public static float Scale => MathF.Min(Screen.Width / Width, Screen.Height / Height);

    /// <summary>Screen position of the top-left corner of the reference space (the width of the bars).</summary>
    public static Vector2 Offset
    {
        get
        {
            var s = Scale;
            return new Vector2((Screen.Width - Width * s) * 0.5f, (Screen.Height - Height * s) * 0.5f);
        }
    }

    /// <summary>A canvas point (bottom-left origin, y up) in screen pixels (top-left origin, y down).</summary>
    public static Vector2 ToScreen(Vector2 canvasPoint)
    {
        var s = Scale;
        var o = Offset;
        return new Vector2(o.X + canvasPoint.X * s, o.Y + (Height - canvasPoint.Y) * s);
    }

    /// <summary>A canvas rectangle as a screen rectangle whose <see cref="UiRect.X"/>, <see cref="UiRect.Y"/> is its top-left corner.</summary>
    public static UiRect ToScreen(UiRect canvasRect)
    {
        var s = Scale;
        var o = Offset;
        return new UiRect(o.X + canvasRect.X * s, o.Y + (Height - canvasRect.YMax) * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    /// <summary>A screen point in canvas space; NaN while the game view has no area.</summary>
    public static Vector2 FromScreen(Vector2 screenPoint)
    {
        var s = Scale;
        if (!(s > 0f)) return new Vector2(float.NaN, float.NaN);
        var o = Offset;
        return new Vector2((screenPoint.X - o.X) / s, Height - (screenPoint.Y - o.Y) / s);
    }
}
