/*
 * Pins down how RunReport stores values and writes them as JSON and as text. Sample and Nested
 * build the flat and the nested report, and the tests compare the output with exact strings or
 * parsed values. The text comparisons are exact to the character, so a change in spacing, line
 * ends or number format fails them.
 */
using System.Globalization;
using System.Text.Json;
using Grinder.Desktop.Reporting;

namespace Grinder.Desktop.Tests;

public class RunReportTests
{
    /// <summary>
    /// Sets "frames" twice, so the tests can show that the second value wins while the name keeps
    /// its first place, and uses 0.12345 to show rounding to three decimals.
    /// </summary>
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

        // The order of the names is compared too, so "frames" must stay first although it was set
        // last.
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
        // German number format would write 0,123, so the expected text holds only if the writer
        // ignores the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("frames: 121\nsim_ms_mean: 0.123\nscene: Showcase\nautoplay: false\n", Sample().ToText());
        }
        finally
        {
            // Restored even when the assertion fails, so the changed culture doesn't reach later
            // tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// 0.125 is exact in binary and so a true midpoint: rounding half to even would give 0.12, but
    /// 0.13 is expected. NaN is expected as 0.00.
    /// </summary>
    [Theory]
    [InlineData(462.201f, "462.20")]
    [InlineData(255.401f, "255.40")]
    [InlineData(0.125f, "0.13")]
    [InlineData(60f, "60.00")]
    [InlineData(-3.5f, "-3.50")]
    [InlineData(float.NaN, "0.00")]
    public void SetMoney_FloatBalance_IsWrittenToTheCentInTextAndJson(float balance, string expected)
    {
        var r = new RunReport();
        r.SetMoney("balance", balance);

        Assert.Equal($"balance: {expected}\n", r.ToText());
        // The raw text is compared because parsing to a number would lose the trailing zeros of
        // 60.00.
        Assert.Equal(expected, System.Text.Json.JsonDocument.Parse(r.ToJson()).RootElement.GetProperty("balance").GetRawText());
    }

    [Fact]
    public void Set_NotFiniteNumber_IsWrittenAsZero()
    {
        var r = new RunReport();
        r.Set("fps", double.NaN);
        Assert.Equal(0.0, r["fps"]);
    }

    /// <summary>
    /// Covers a nested object, an array whose entry holds an object of its own, and an empty array.
    /// </summary>
    private static RunReport Nested()
    {
        var r = new RunReport();
        r.Set("levels_passed", 1);
        var saved = new RunReport();
        saved.Set("CurrentLevelInt", 2);
        saved.Set("CurrentCurrencyInt", 12.5);
        r.Set("saved", saved);
        var level = new RunReport();
        level.Set("level", 1);
        level.Set("result", "passed");
        var upgrades = new RunReport();
        upgrades.Set("speed", 1);
        upgrades.Set("income", 0);
        level.Set("upgrades", upgrades);
        r.Set("levels", new[] { level });
        r.Set("empty", Array.Empty<RunReport>());
        return r;
    }

    [Fact]
    public void ToJson_NestedObjectsAndArrays_AreWrittenAsJson()
    {
        using var doc = JsonDocument.Parse(Nested().ToJson());
        var root = doc.RootElement;

        Assert.Equal(12.5, root.GetProperty("saved").GetProperty("CurrentCurrencyInt").GetDouble());
        Assert.Equal(2, root.GetProperty("saved").GetProperty("CurrentLevelInt").GetInt32());
        var level = Assert.Single(root.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal("passed", level.GetProperty("result").GetString());
        Assert.Equal(1, level.GetProperty("upgrades").GetProperty("speed").GetInt32());
        // An empty array must still appear under its name, with length 0, not be left out.
        Assert.Equal(0, root.GetProperty("empty").GetArrayLength());
    }

    [Fact]
    public void ToText_NestedObjectsIndentAndArrayEntriesTakeOneLineEach()
    {
        // A nested object is indented by two spaces. An array shows its length, then one line per
        // entry with inner objects in brackets, so the empty one leaves only "empty: 0".
        Assert.Equal(
            "levels_passed: 1\nsaved:\n  CurrentLevelInt: 2\n  CurrentCurrencyInt: 12.5\n" +
            "levels: 1\n  level=1 result=passed upgrades=(speed=1 income=0)\nempty: 0\n",
            Nested().ToText());
    }
}
