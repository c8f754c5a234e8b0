/*
 * Checks that a FontSet built without arguments takes its regular face from the content folder
 * beside the tests, and that the bold face and the font licence are there too.
 */
using Grinder.Desktop.Overlay;

namespace Grinder.Desktop.Tests;

public class FontSetTests
{
    [Fact]
    public void Fonts_AreTheShippedFaces_WithTheirLicence()
    {
        var fonts = new FontSet();

        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.Equal(Path.Combine(content, FontSet.RegularFile), fonts.RegularPath);
        Assert.True(fonts.IsTrueType);
        Assert.True(new FileInfo(Path.Combine(content, FontSet.BoldFile)).Length > 100_000);
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(content, "fonts", "LICENSE-DejaVu.txt")));
    }
}
