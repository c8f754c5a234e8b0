/*
 * Checks the pixel arrays that TextureSynth.Generate makes from a TextureDescription's key, and
 * the equality of those keys. Arrays hold four bytes per pixel, row after row, so a 64 by 64 image
 * has 16384 bytes.
 */
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

public class TextureSynthTests
{
    [Theory]
    [InlineData(TextureKind.Stripes)]
    [InlineData(TextureKind.WoodGrain)]
    [InlineData(TextureKind.PhoneScreen)]
    [InlineData(TextureKind.Checker)]
    [InlineData(TextureKind.Noise)]
    [InlineData(TextureKind.SoftCircle)]
    public void Generate_Pattern_IsFullSizeVariedAndDeterministic(TextureKind kind)
    {
        var key = new TextureDescription { kind = kind, colorA = new Color(0.9f, 0.8f, 0.2f), colorB = new Color(0.1f, 0.2f, 0.6f), resolution = 64 }.Key;

        var a = TextureSynth.Generate(key);
        var b = TextureSynth.Generate(key);

        Assert.Equal(64 * 64 * 4, a.Length);
        Assert.Equal(a, b);
        var distinct = new HashSet<int>();
        // Packs the four bytes of a pixel into one int, so that the set counts distinct colours.
        for (var i = 0; i < a.Length; i += 4) distinct.Add(a[i] | a[i + 1] << 8 | a[i + 2] << 16 | a[i + 3] << 24);
        Assert.True(distinct.Count >= 2, $"{kind} produced a flat image");
    }

    [Fact]
    public void Generate_None_IsOneWhitePixel()
    {
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, TextureSynth.Generate(new TextureDescription().Key));
    }

    [Fact]
    public void Generate_Stripes_AlternateAlongV()
    {
        var key = new TextureDescription { kind = TextureKind.Stripes, colorA = Color.White, colorB = Color.Black, scale = 2f, resolution = 64 }.Key;
        var pixels = TextureSynth.Generate(key);
        // Reads the first byte of the first pixel in row y.
        byte Row(int y) => pixels[y * 64 * 4];

        // Scale 2 puts two white and black pairs on 64 rows, so a stripe is 16 rows high and rows
        // 8, 24, 40 and 56 are the stripe middles.
        Assert.Equal(255, Row(8));
        Assert.Equal(0, Row(24));
        Assert.Equal(255, Row(40));
        Assert.Equal(0, Row(56));
        // The last pixel of row 8 matches the first, so the colour does not change across a row.
        Assert.Equal(Row(8), pixels[(8 * 64 + 63) * 4]);
    }

    [Fact]
    public void Key_EqualDescriptions_AreEqual_OtherSeed_Differs()
    {
        var a = new TextureDescription { kind = TextureKind.Noise, seed = 3 };
        var b = a.Clone();
        Assert.Equal(a.Key, b.Key);
        // Changing the clone also shows that the key follows the current field values.
        b.seed = 4;
        Assert.NotEqual(a.Key, b.Key);
    }
}
