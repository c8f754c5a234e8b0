/*
 * Draws the phone-screen pattern and supplies the repeating noise that the wood and noise patterns
 * blend with. Phone tests a point against one region after another, from bezel to tile, and
 * returns at the first that settles its colour, so the order of the tests matters. Fbm sums
 * octaves of ValueNoise, which blends Hash values taken at wrapped lattice corners.
 */
namespace Grinder.Engine.Rendering;

public static partial class TextureSynth
{
    private static readonly Color Bezel = new(0.06f, 0.06f, 0.08f);

    // A screen: bezel, a status bar, a grid of app tiles whose hues follow the seed, over a vertical gradient.
    private static Color Phone(in TextureKey key, float u, float v)
    {
        const float border = 0.06f;
        if (u < border || u > 1f - border || v < border || v > 1f - border) return Bezel;
        var su = (u - border) / (1f - 2f * border);
        var sv = (v - border) / (1f - 2f * border);
        var background = Color.Lerp(key.ColorB, key.ColorA, sv);
        if (sv > 0.93f) return Color.Lerp(background, Color.White, 0.25f);

        const int columns = 4;
        const int rows = 5;
        var gx = su * columns;
        // Rows count down from the status bar: sv 0.9 gives 0 and sv 0.1 gives 5, so values
        // outside that range miss the tile grid.
        var gy = (0.9f - sv) / 0.8f * rows;
        if (gy < 0f || gy >= rows) return DockOrBackground(background, su, sv);
        var cx = (int)gx;
        var cy = (int)gy;
        var lx = gx - cx - 0.5f;
        var ly = gy - cy - 0.5f;
        // At su = 1 the column would be 4, but lx is then -0.5, outside the box, so no fifth
        // column shows.
        if (RoundedBox(lx, ly, 0.32f, 0.1f) > 0f) return background;
        var hue = Frac(Hash(cx, cy, key.Seed) * 0.97f + key.Seed * 0.13f);
        var tile = Hsv(hue, 0.65f, 0.95f);
        return Color.Lerp(tile, Color.White, MathF.Max(0f, -ly) * 0.35f);
    }

    private static Color DockOrBackground(Color background, float su, float sv)
    {
        if (sv > 0.09f) return background;
        var d = RoundedBox(su - 0.5f, sv - 0.045f, 0.42f, 0.03f);
        return d <= 0f ? Color.Lerp(background, Color.White, 0.35f) : background;
    }

    /// <summary>
    /// Signed distance to a rounded square centred on zero, negative inside: half 0.32 and radius
    /// 0.1 give -0.32 at the centre.
    /// </summary>
    private static float RoundedBox(float x, float y, float half, float radius)
    {
        var qx = MathF.Abs(x) - half + radius;
        var qy = MathF.Abs(y) - half + radius;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static Color Hsv(float h, float s, float v)
    {
        // The remainder folds a hue of exactly 1 back to sector 0.
        var i = (int)(h * 6f) % 6;
        var f = h * 6f - MathF.Floor(h * 6f);
        var p = v * (1f - s);
        var q = v * (1f - f * s);
        var t = v * (1f - (1f - f) * s);
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    // Value noise on a lattice that repeats every <period> cells, three octaves.
    private static float Fbm(float u, float v, float period, int seed)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var p = (int)period;
        for (var octave = 0; octave < 3; octave++)
        {
            sum += amplitude * ValueNoise(u * p, v * p, p, seed + octave * 101);
            amplitude *= 0.5f;
            // Doubling a whole period keeps it whole, so the finer octaves repeat at the same
            // edges.
            p *= 2;
        }
        // The amplitudes 0.5, 0.25 and 0.125 add up to 0.875; dividing by that restores the range
        // 0 to 1.
        return Math.Clamp(sum / 0.875f, 0f, 1f);
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        // Easing flattens the slope at cell borders, which would otherwise show as creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(Wrap(x0, period), Wrap(y0, period), seed);
        var b = Hash(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        var c = Hash(Wrap(x0, period), Wrap(y0 + 1, period), seed);
        var d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// A C# remainder keeps the sign, hence the added period: with period 4, -1 gives 3 and 4 gives
    /// 0.
    /// </summary>
    private static int Wrap(int i, int period) => period <= 0 ? i : ((i % period) + period) % period;

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
