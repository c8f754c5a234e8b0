using System.Numerics;

namespace Grinder.Engine.UI;

/// <summary>
/// An axis-aligned rectangle given by its minimum corner and its size. In canvas space (and in a
/// <see cref="RectTransform"/>'s local space) the minimum corner is the bottom-left one, y up; in screen
/// space it is the top-left one, y down. A plain value; every member is a few arithmetic operations.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included; a rectangle without area contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        Width > 0f && Height > 0f && point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
