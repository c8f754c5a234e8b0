using Raylib_cs;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// Both faces rasterised at one size and their shared atlas image, before the upload: <see cref="Bold"/> is
/// <see cref="Regular"/> where there is no bold face. Their glyphs and rectangles already point into the atlas.
/// </summary>
internal readonly record struct ComposedFaces(int Pixels, Font Regular, Font Bold, Image Atlas, Rectangle White);
