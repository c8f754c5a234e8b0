/*
 * Builds the whole page as one string from a finished run report. Render writes the style sheet
 * and headline figures, then has AttemptRow read the level attempts and passes the same rows to
 * SvgChart and to the table. Everything is appended to one StringBuilder in page order, so the
 * order of calls is the order on the page. The class keeps no state between calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// The run report as one self-contained HTML page for designers: the headline figures, the per-level table
/// and inline SVG charts of balance, money earned and the four upgrade levels per level attempt, passed and
/// lost attempts marked. No scripts, fonts or images are fetched; it opens in any browser offline.
/// </summary>
public static class HtmlReport
{
    /// <summary>
    /// Field names to look up in the report, in display order. They must match the names used when
    /// the report was filled, and each also becomes part of an element id.
    /// </summary>
    private static readonly string[] Headline = { "autoplay", "frames", "levels_passed", "levels_lost", "balance", "level", "state", "stepping", "sim_ms_mean", "sim_ms_p99", "exceptions" };

    public static string Render(RunReport report)
    {
        var attempts = AttemptRow.FromReport(report);
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Grinder run report</title>\n<style>")
          .Append("body{font-family:sans-serif;margin:24px;color:#1d2330;background:#fafbfc}h1{font-size:22px}h2{font-size:17px;margin-top:28px}")
          .Append("table{border-collapse:collapse;font-size:13px}td,th{border:1px solid #d0d5dd;padding:3px 8px;text-align:right}th{background:#eef1f5}")
          .Append("td.l,th.l{text-align:left}tr.lost td{background:#fdecec}tr.passed td.r{color:#17803d}tr.lost td.r{color:#b42318}")
          .Append(".head td{border:none;text-align:left;padding:1px 10px 1px 0}svg{background:#fff;border:1px solid #d0d5dd;margin:6px 0}")
          .Append("</style></head><body>\n<h1>Grinder run report</h1>\n");
        AppendHeadline(sb, report);
        // Without attempts the page is closed here, so the charts and the table never receive an
        // empty list.
        if (attempts.Count == 0)
        {
            sb.Append("<p>No level attempt ended in this run.</p>\n</body></html>\n");
            return sb.ToString();
        }
        sb.Append("<h2>Balance after each attempt</h2>\n");
        SvgChart.Lines(sb, "balance", attempts, new[] { new ChartSeries("balance", "#2563eb", a => a.Balance) }, markResults: true);
        sb.Append("<h2>Money earned per attempt</h2>\n");
        SvgChart.Bars(sb, "earned", attempts, a => a.Earned);
        sb.Append("<h2>Upgrade levels after each attempt</h2>\n");
        // The four series read the same rows. Another upgrade would need a property in AttemptRow
        // and a column in AppendTable as well as a series here.
        SvgChart.Lines(sb, "upgrades", attempts, new[]
        {
            new ChartSeries("speed", "#2563eb", a => a.Speed),
            new ChartSeries("power", "#d97706", a => a.Power),
            new ChartSeries("size", "#059669", a => a.Size),
            new ChartSeries("income", "#9333ea", a => a.Income),
        }, markResults: false, wholeNumbers: true);
        AppendTable(sb, attempts);
        sb.Append("</body></html>\n");
        return sb.ToString();
    }

    /// <summary>
    /// At most three decimals, with trailing zeros dropped: 2.50 gives "2.5" and 3 gives "3". The
    /// invariant culture keeps the decimal point on every machine.
    /// </summary>
    internal static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Money as the report prints it, to the cent.</summary>
    internal static string Money(double v) => RunReport.Cents(v).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text that comes from the report, such as scene names, must pass through here so that "&lt;"
    /// or "&amp;" shows as text and does not break the markup.
    /// </summary>
    internal static string Escape(string text) => WebUtility.HtmlEncode(text);

    private static void AppendHeadline(StringBuilder sb, RunReport report)
    {
        sb.Append("<table class=\"head\">\n");
        foreach (var name in Headline)
        {
            var value = report[name];
            // A figure the run did not set gets no row, instead of an empty one.
            if (value == null) continue;
            // Only the visible label loses its underscores: levels_passed reads "levels passed"
            // while the id stays head-levels_passed. The name can go into the attribute as it is
            // because it comes from the fixed list above.
            sb.Append("<tr><td>").Append(Escape(name.Replace('_', ' '))).Append("</td><td id=\"head-").Append(name).Append("\"><b>")
              .Append(Escape(Format(value))).Append("</b></td></tr>\n");
        }
        sb.Append("</table>\n");
    }

    /// <summary>
    /// The header cells and the row cells are two separate lists of thirteen that must stay in the
    /// same order, or figures end up under the wrong heading.
    /// </summary>
    private static void AppendTable(StringBuilder sb, IReadOnlyList<AttemptRow> attempts)
    {
        sb.Append("<h2>Level attempts</h2>\n<table id=\"levels\">\n<tr><th>#</th><th>level</th><th class=\"l\">scene</th><th class=\"l\">result</th><th>seconds</th><th>earned</th><th>balance</th>")
          .Append("<th>speed</th><th>power</th><th>size</th><th>income</th><th>heap MB</th><th>sim ms</th></tr>\n");
        for (var i = 0; i < attempts.Count; i++)
        {
            var a = attempts[i];
            // The row class selects the colours in the style sheet, both the red tint of a lost
            // row and the colour of its result cell. Rows are numbered from 1, and heap bytes are
            // divided by 1048576, so 52428800 shows as 50.
            sb.Append("<tr class=\"").Append(a.Passed ? "passed" : "lost").Append("\"><td>").Append(i + 1)
              .Append("</td><td>").Append(a.Level)
              .Append("</td><td class=\"l\">").Append(Escape(a.Scene))
              .Append("</td><td class=\"l r\">").Append(a.Passed ? "passed" : "lost")
              .Append("</td><td>").Append(Number(a.Seconds))
              .Append("</td><td>").Append(Money(a.Earned))
              .Append("</td><td>").Append(Money(a.Balance))
              .Append("</td><td>").Append(a.Speed)
              .Append("</td><td>").Append(a.Power)
              .Append("</td><td>").Append(a.Size)
              .Append("</td><td>").Append(a.Income)
              .Append("</td><td>").Append(Number(a.HeapBytes / 1048576.0))
              .Append("</td><td>").Append(Number(a.SimMsMean))
              .Append("</td></tr>\n");
        }
        sb.Append("</table>\n");
    }

    /// <summary>
    /// The cases follow the types RunReport stores. Money arrives as decimal and keeps two places,
    /// so 5 shows as "5.00", while a double goes through Number.
    /// </summary>
    private static string Format(object value) => value switch
    {
        double d => Number(d),
        decimal m => m.ToString("0.00", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => value.ToString() ?? "",
    };
}
