/*
 * Checks the HTML run report at two depths. The plain tests render hand-built RunReport objects
 * and look for exact markup; the browser tests load the page in headless Chromium and examine the
 * resulting DOM, a screenshot or the laid-out charts. Attempt supplies the level entries for the
 * hand-built reports, and Chart cuts a single chart out of the page. LayoutCheck is a script added
 * to the page by the test, which writes its findings into the DOM for the test to read back.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Grinder.Desktop.Reporting;

namespace Grinder.Desktop.Tests.Reporting;

public class HtmlReportTests
{
    /// <summary>
    /// Builds one entry of the report's "levels" array. Only the arguments vary; time, heap size,
    /// simulation time and the power and size upgrades are fixed, so expected markup can be written
    /// out by hand.
    /// </summary>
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
        // The numbers are consistent with each other: 60 earned, then 17.5 lost, leaves the
        // balance of 42.5 that the report also gives as its total.
        report.Set("levels", new[] { Attempt(1, "passed", 60, 60, 1, 0), Attempt(2, "lost", -17.5, 42.5, 1, 2) });

        var html = HtmlReport.Render(report);

        // Table cells show money with two decimals (-17.50), while the data-value attributes
        // checked below hold the shortest form (-17.5). The last four cells are speed, power, size
        // and income.
        Assert.Contains("<tr class=\"passed\"><td>1</td><td>1</td><td class=\"l\">Level1</td><td class=\"l r\">passed</td><td>26.35</td><td>60.00</td><td>60.00</td><td>1</td><td>1</td><td>1</td><td>0</td>", html);
        Assert.Contains("<tr class=\"lost\"><td>2</td><td>2</td><td class=\"l\">Level2</td><td class=\"l r\">lost</td><td>26.35</td><td>-17.50</td><td>42.50</td>", html);
        Assert.Contains("class=\"bar lost\" data-value=\"-17.5\"", html);
        Assert.Contains("class=\"point lost\" data-series=\"balance\" data-value=\"42.5\"", html);
        Assert.Contains("data-series=\"income\" data-value=\"2\"", html);
        Assert.Contains("<td id=\"head-autoplay\"><b>novice</b></td>", html);
        // The page must stand on its own: no script, no src attribute and no imported style sheet.
        Assert.DoesNotContain("<script", html);
        Assert.DoesNotContain("src=", html);
        Assert.DoesNotContain("@import", html);
    }

    [Fact]
    public void Render_NoAttempts_SaysSoInsteadOfEmptyCharts()
    {
        // A report without a "levels" entry must render too, with a sentence in place of the
        // charts.
        var html = HtmlReport.Render(new RunReport());

        Assert.Contains("No level attempt ended in this run.", html);
        Assert.DoesNotContain("<svg", html);
    }

    [BrowserFact]
    public void HtmlReport_OfAShortAutoplayedRun_RendersInChromiumWithTheRunsNumbers()
    {
        // With CI set the test is not skipped when Chromium is missing, so this gives a clear
        // failure before the game is run.
        Assert.True(HeadlessChromium.Find() != null, "CI is set but chromium is not on PATH: apt-get install chromium");
        var folder = GrinderProcess.TempFolder();
        try
        {
            var page = Path.Combine(folder, "report.html");
            // Both runs below use these same arguments. The comparison relies on the fixed seed
            // and --fresh to make the second run repeat the first, one writing the page and the
            // other giving the numbers to look for.
            var args = new[] { "--headless", "--fresh", "--seed", "3", "--autoplay", "--levels", "2", "--data-dir", Path.Combine(folder, "data") };
            var html = GrinderProcess.Run(args.Concat(new[] { "--report", "html", page }));
            Assert.True(html.ExitCode == 0, $"exit {html.ExitCode}: {html.Stderr}");
            var json = GrinderProcess.Run(args.Concat(new[] { "--report", "json" }));
            var levels = JsonDocument.Parse(json.Stdout).RootElement.GetProperty("levels").EnumerateArray().ToList();
            Assert.Equal(2, levels.Count);

            var dom = HeadlessChromium.Run(page, Path.Combine(folder, "profile"), "--dump-dom");
            var shot = Path.Combine(folder, "shot.png");
            // This reuses the profile folder, which works because Run returns only after the
            // previous browser process has exited.
            HeadlessChromium.Run(page, Path.Combine(folder, "profile"), "--screenshot=" + shot, "--window-size=1000,1400", "--hide-scrollbars");

            foreach (var level in levels)
            {
                // The expected text goes through the report's own Number formatter, so the test
                // compares values and does not depend on how a double happens to be printed.
                var balance = HtmlReport.Number(level.GetProperty("balance").GetDouble());
                var earned = HtmlReport.Number(level.GetProperty("earned").GetDouble());
                Assert.Contains($"data-series=\"balance\" data-value=\"{balance}\"", dom);
                Assert.Contains($"data-value=\"{earned}\"", dom);
                Assert.Contains($"<td class=\"l\">{level.GetProperty("scene").GetString()}</td>", dom);
            }
            var image = PngImage.Read(shot);
            Assert.Equal(1000, image.Width);
            // Finding the numbers in the DOM does not show that anything was painted. Fewer than 8
            // distinct colours counts as a page that is nearly flat.
            Assert.True(image.DistinctColours(0, 0, 1, 1) >= 8, "the page rendered nearly flat");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Marks every chart fault the browser lays out: a chart narrower than a readable size, a text cut by its
    /// chart's edge, a legend key over a bar, point or value label.</summary>
    private const string LayoutCheck = """
        <script>
        const faults = [];
        const inside = (a, b) => a.left >= b.left - 0.5 && a.right <= b.right + 0.5 && a.top >= b.top - 0.5 && a.bottom <= b.bottom + 0.5;
        const meet = (a, b) => a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;
        for (const svg of document.querySelectorAll('svg')) {
          const box = svg.getBoundingClientRect();
          if (box.width < 400 || box.height < 200) faults.push(svg.id + ' is ' + box.width + 'x' + box.height);
          for (const t of svg.querySelectorAll('text'))
            if (!inside(t.getBoundingClientRect(), box)) faults.push(svg.id + ' cuts "' + t.textContent + '"');
          for (const key of svg.querySelectorAll('.legend'))
            for (const mark of svg.querySelectorAll('.bar, .point, .value'))
              if (meet(key.getBoundingClientRect(), mark.getBoundingClientRect())) faults.push(svg.id + ' legend ' + key.dataset.name + ' over a mark');
        }
        const out = document.createElement('pre');
        out.id = 'faults';
        out.textContent = faults.length ? faults.join('; ') : 'none';
        document.body.appendChild(out);
        </script>
        """;

    /// <summary>
    /// The rows stretch the charts in different ways: only negative earnings, a single point, and a
    /// crowded axis. In the long row the attempts at index 3, 10, 17 and so on up to 199 are lost,
    /// 29 of 200.
    /// </summary>
    public static TheoryData<string, string[]> Runs => new()
    {
        { "lost only", new[] { "lost", "lost", "lost" } },
        { "one attempt", new[] { "passed" } },
        { "200 attempts", Enumerable.Range(0, 200).Select(i => i % 7 == 3 ? "lost" : "passed").ToArray() },
    };

    [BrowserTheory]
    [MemberData(nameof(Runs))]
    public void HtmlReport_ChartsReadWellInChromium(string run, string[] results)
    {
        Assert.True(HeadlessChromium.Find() != null, "CI is set but chromium is not on PATH: apt-get install chromium");
        var report = new RunReport();
        var balance = 0.0;
        // The lambda adds to balance as it goes, so it must run once and in order, which ToArray
        // does here. Three losses give balances of -12.25, -24.5 and -36.75. Three attempts share
        // a level, so index 199 is level 67, and income climbs from 0 to 3 over the long run.
        report.Set("levels", results.Select((r, i) =>
        {
            var earned = r == "passed" ? 40.0 + i : -12.25;
            balance += earned;
            return Attempt(i / 3 + 1, r, earned, balance, 1, r == "passed" ? i / 50 : 0);
        }).ToArray());
        var html = HtmlReport.Render(report);

        foreach (var chart in new[] { "balance", "earned" })
        {
            // A legend key must be present exactly when its result occurs: a run with one passed
            // attempt has a "passed" key and no "lost" key.
            var svg = Chart(html, chart);
            foreach (var result in new[] { "passed", "lost" })
                Assert.True(results.Contains(result) == svg.Contains($"class=\"legend\" data-name=\"{result}\""), $"{run}: {chart} legend for {result}");
        }
        // Upgrade levels are whole numbers, so a tick such as 0.5 would be wrong. Assert.All also
        // passes on an empty list; the two checks for 0 and 1 make sure that ticks were found at
        // all.
        var ticks = Regex.Matches(Chart(html, "upgrades"), "<text class=\"tick\"[^>]*>([^<]*)</text>").Select(m => m.Groups[1].Value).ToList();
        Assert.All(ticks, t => Assert.Matches("^-?[0-9]+$", t));
        Assert.Contains("0", ticks);
        Assert.Contains("1", ticks);

        var folder = GrinderProcess.TempFolder();
        try
        {
            var page = Path.Combine(folder, "report.html");
            // The script goes in just before the closing body tag, so the charts are already in
            // the document when it runs.
            File.WriteAllText(page, html.Replace("</body>", LayoutCheck + "</body>"));
            var dom = HeadlessChromium.Run(page, Path.Combine(folder, "profile"), "--dump-dom");
            // "none" is written only when the script ran to its end without a fault. If it did not
            // run, the pattern finds nothing, the group is empty and the test still fails.
            Assert.Equal("none", Regex.Match(dom, "<pre id=\"faults\">([^<]*)</pre>").Groups[1].Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns the markup from the chart's opening svg tag up to its closing tag, so a search in
    /// one chart cannot be satisfied by another. A missing chart fails here by name.
    /// </summary>
    private static string Chart(string html, string id)
    {
        var start = html.IndexOf($"<svg id=\"chart-{id}\"", StringComparison.Ordinal);
        Assert.True(start >= 0, $"no {id} chart");
        return html[start..html.IndexOf("</svg>", start, StringComparison.Ordinal)];
    }
}
