using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// One panel or text of the game's overlay as the bare window program draws it, in the overlay's reference pixels:
/// a rectangle (rounded by <see cref="Radius"/>) when <see cref="Text"/> is null, else the text aligned in
/// <see cref="Rect"/> (<see cref="AlignX"/>, <see cref="AlignY"/>: 0 start, 0.5 centre, 1 end) at <see cref="Size"/>,
/// with the game's drop shadow and, when <see cref="OutlineWidth"/> is above 0, its rim of eight copies.
/// </summary>
public sealed record BareSceneLabel(Rectangle Rect, float Radius, Color Color, string? Text, float Size, bool Bold, float AlignX, float AlignY,
    float ShadowOffset, Color Outline, float OutlineWidth);
