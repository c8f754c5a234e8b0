/*
 * Computes each pixel from the key and the pixel's own position alone. Generate walks the image,
 * lets the key's kind choose a pattern method, and packs the returned colour into four bytes. The
 * patterns share Period, which makes the scale a whole repeat count, and Frac and SmoothStep,
 * which shape bands and soft edges.
 */
namespace Grinder.Engine.Rendering;

/// <summary>
/// Generates the pixels of a <see cref="TextureDescription"/>: RGBA bytes, row by row, row 0 at texture
/// coordinate v = 0. Patterns with a whole-number scale tile seamlessly. Pure and deterministic.
/// </summary>
public static partial class TextureSynth
{
    /// <summary>Width and height of the generated image (1 for <see cref="TextureKind.None"/>).</summary>
    public static int SizeOf(in TextureKey key) => key.Kind == TextureKind.None ? 1 : Math.Clamp(key.Resolution, 4, 1024);

    public static byte[] Generate(in TextureKey key)
    {
        var size = SizeOf(key);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            // Sampling at pixel centres keeps u and v strictly between 0 and 1.
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var c = key.Kind switch
                {
                    TextureKind.None => Color.White,
                    TextureKind.Stripes => Stripes(key, v, size),
                    TextureKind.WoodGrain => Wood(key, u, v),
                    TextureKind.PhoneScreen => Phone(key, u, v),
                    TextureKind.Checker => Checker(key, u, v),
                    TextureKind.Noise => Color.Lerp(key.ColorA, key.ColorB, Fbm(u, v, Period(key.Scale), key.Seed)),
                    TextureKind.SoftCircle => SoftCircle(key, u, v),
                    _ => Color.White,
                };
                var o = (y * size + x) * 4;
                pixels[o] = ToByte(c.R);
                pixels[o + 1] = ToByte(c.G);
                pixels[o + 2] = ToByte(c.B);
                pixels[o + 3] = ToByte(c.A);
            }
        }
        return pixels;
    }

    private static Color Stripes(in TextureKey key, float v, int size)
    {
        var t = Frac(v * Period(key.Scale));
        // Circular distance from the middle of the second band; edges anti-aliased over about a pixel.
        var edge = Period(key.Scale) / size;
        // At t = 0.75 d is 0, full ColorB; at t = 0.25 it is 0.5, full ColorA; the blend is even
        // at t = 0.5.
        var d = MathF.Abs(Frac(t - 0.25f) - 0.5f);
        var a = 1f - SmoothStep(0.25f - edge, 0.25f + edge, d);
        return Color.Lerp(key.ColorA, key.ColorB, Math.Clamp(a, 0f, 1f));
    }

    private static Color Wood(in TextureKey key, float u, float v)
    {
        var n = Fbm(u, v, 4, key.Seed);
        // The sine makes two whole waves over v, so the rings meet again at the edge.
        var rings = Frac(u * Period(key.Scale) + n * 1.6f + 0.15f * MathF.Sin(v * MathF.Tau * 2f));
        // Cubing narrows the ColorB lines around rings = 0.5 and leaves more of ColorA between
        // them.
        var t = MathF.Pow(MathF.Abs(MathF.Sin(rings * MathF.PI)), 3f);
        // Eight times u squeezes the noise into streaks along v, shifting the blend by at most
        // 0.06 either way.
        var fibre = (Fbm(u * 8f, v, 32, key.Seed + 7) - 0.5f) * 0.12f;
        return Color.Lerp(key.ColorA, key.ColorB, Math.Clamp(t + fibre, 0f, 1f));
    }

    private static Color Checker(in TextureKey key, float u, float v)
    {
        var n = Period(key.Scale);
        var odd = (((int)(u * n) + (int)(v * n)) & 1) == 1;
        return odd ? key.ColorB : key.ColorA;
    }

    private static Color SoftCircle(in TextureKey key, float u, float v)
    {
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        // Doubling puts d = 1 at the middle of each side, so the corners, at about 1.41, are fully
        // transparent.
        var d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        var a = 1f - SmoothStep(0.15f, 1f, d);
        return key.ColorA.WithAlpha(key.ColorA.A * a * a);
    }

    /// <summary>
    /// At least 1, so a scale of 0.4 gives 1; this also keeps the stripe edge width above zero,
    /// which SmoothStep needs to divide by.
    /// </summary>
    private static float Period(float scale) => MathF.Max(1f, MathF.Round(scale));

    /// <summary>
    /// Floor, unlike truncation, keeps negative input in range: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Clamping comes before the cast, so a channel of 1.2 becomes 255 instead of wrapping round to
    /// 50.
    /// </summary>
    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
