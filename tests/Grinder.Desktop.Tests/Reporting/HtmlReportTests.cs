using System.Text.Json;
using Grinder.Desktop.Reporting;

namespace Grinder.Desktop.Tests.Reporting;

public class HtmlReportTests
{
    private static RunReport Attempt(int level, string result, double earned, double balance, int speed, int income)
    {
        var upgrades = new RunReport();
        upgrades.Set("speed", speed);
        upgrades.Set("power", 1);
        upgrades.Set("size", 1);
        upgrades.Set("income", income);
        var r = new RunReport();
        r.Set("level", level);
        r.Set("scene", "Level" + level);
        r.Set("result", result);
        r.Set("seconds", 26.35);
        r.Set("earned", earned);
        r.Set("balance", balance);
        r.Set("upgrades", upgrades);
        r.Set("heap_bytes", 2_838_208L);
        r.Set("sim_ms_mean", 0.07);
        return r;
    }

    [Fact]
    public void Render_TwoAttempts_HoldsTheTableChartsAndMarksTheLostOne()
    {
        var report = new RunReport();
        report.Set("autoplay", "novice");
        report.Set("levels_passed", 1);
        report.Set("levels_lost", 1);
        report.Set("balance", 42.5);
        report.Set("levels", new[] { Attempt(1, "passed", 60, 60, 1, 0), Attempt(2, "lost", -17.5, 42.5, 1, 2) });

        var html = HtmlReport.Render(report);

        Assert.Contains("<tr class=\"passed\"><td>1</td><td>1</td><td class=\"l\">Level1</td><td class=\"l r\">passed</td><td>26.35</td><td>60.00</td><td>60.00</td><td>1</td><td>1</td><td>1</td><td>0</td>", html);
        Assert.Contains("<tr class=\"lost\"><td>2</td><td>2</td><td class=\"l\">Level2</td><td class=\"l r\">lost</td><td>26.35</td><td>-17.50</td><td>42.50</td>", html);
        Assert.Contains("class=\"bar lost\" data-value=\"-17.5\"", html);
        Assert.Contains("class=\"point lost\" data-series=\"balance\" data-value=\"42.5\"", html);
        Assert.Contains("data-series=\"income\" data-value=\"2\"", html);
        Assert.Contains("<td id=\"head-autoplay\"><b>novice</b></td>", html);
        Assert.DoesNotContain("<script", html);
        Assert.DoesNotContain("src=", html);
        Assert.DoesNotContain("@import", html);
    }

    [Fact]
    public void Render_NoAttempts_SaysSoInsteadOfEmptyCharts()
    {
        var html = HtmlReport.Render(new RunReport());

        Assert.Contains("No level attempt ended in this run.", html);
        Assert.DoesNotContain("<svg", html);
    }

    [BrowserFact]
    public void HtmlReport_OfAShortAutoplayedRun_RendersInChromiumWithTheRunsNumbers()
    {
        Assert.True(HeadlessChromium.Find() != null, "CI is set but chromium is not on PATH: apt-get install chromium");
        var folder = GrinderProcess.TempFolder();
        try
        {
            var page = Path.Combine(folder, "report.html");
            var args = new[] { "--headless", "--fresh", "--seed", "3", "--autoplay", "--levels", "2", "--data-dir", Path.Combine(folder, "data") };
            var html = GrinderProcess.Run(args.Concat(new[] { "--report", "html", page }));
            Assert.True(html.ExitCode == 0, $"exit {html.ExitCode}: {html.Stderr}");
            var json = GrinderProcess.Run(args.Concat(new[] { "--report", "json" }));
            var levels = JsonDocument.Parse(json.Stdout).RootElement.GetProperty("levels").EnumerateArray().ToList();
            Assert.Equal(2, levels.Count);

            var dom = HeadlessChromium.Run(page, Path.Combine(folder, "profile"), "--dump-dom");
            var shot = Path.Combine(folder, "shot.png");
            HeadlessChromium.Run(page, Path.Combine(folder, "profile"), "--screenshot=" + shot, "--window-size=1000,1400", "--hide-scrollbars");

            foreach (var level in levels)
            {
                var balance = HtmlReport.Number(level.GetProperty("balance").GetDouble());
                var earned = HtmlReport.Number(level.GetProperty("earned").GetDouble());
                Assert.Contains($"data-series=\"balance\" data-value=\"{balance}\"", dom);
                Assert.Contains($"data-value=\"{earned}\"", dom);
                Assert.Contains($"<td class=\"l\">{level.GetProperty("scene").GetString()}</td>", dom);
            }
            var image = PngImage.Read(shot);
            Assert.Equal(1000, image.Width);
            Assert.True(image.DistinctColours(0, 0, 1, 1) >= 8, "the page rendered nearly flat");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
