using System.Globalization;
using System.Text.Json;
using Grinder.Desktop.Reporting;

namespace Grinder.Desktop.Tests;

public class RunReportTests
{
    private static RunReport Sample()
    {
        var r = new RunReport();
        r.Set("frames", 120);
        r.Set("sim_ms_mean", 0.12345);
        r.Set("scene", "Showcase");
        r.Set("autoplay", false);
        r.Set("frames", 121);
        return r;
    }

    [Fact]
    public void ToJson_KeepsOrderTypesAndLastValue()
    {
        using var doc = JsonDocument.Parse(Sample().ToJson());
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(new[] { "frames", "sim_ms_mean", "scene", "autoplay" }, names);
        Assert.Equal(121, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0.123, doc.RootElement.GetProperty("sim_ms_mean").GetDouble());
        Assert.Equal("Showcase", doc.RootElement.GetProperty("scene").GetString());
        Assert.False(doc.RootElement.GetProperty("autoplay").GetBoolean());
    }

    [Fact]
    public void ToText_UnderDecimalCommaCulture_WritesNameValueLinesWithPoint()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("frames: 121\nsim_ms_mean: 0.123\nscene: Showcase\nautoplay: false\n", Sample().ToText());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Set_NotFiniteNumber_IsWrittenAsZero()
    {
        var r = new RunReport();
        r.Set("fps", double.NaN);
        Assert.Equal(0.0, r["fps"]);
    }
}
