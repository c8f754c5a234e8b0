/*
 * Draws the level attempts as SVG text appended to the caller's StringBuilder: Lines for one or
 * more value series, Bars for a single value per attempt. Both first scan the values for their
 * range, build an Axis from it, and let Begin write the opening tag, the grid and the level
 * labels. Shapes, value labels and the legend follow, and the closing tag comes last. The order of
 * the appends matters, since SVG paints later elements over earlier ones. Axis holds the scale,
 * the slots and the image width, so they stay in step with each other.
 */
using System.Text;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// Inline SVG charts over the level attempts: one slot per attempt on the x axis (labelled with its level),
/// a y axis with round ticks from zero, and every value written beside its point or bar. Passed attempts are
/// green, lost ones red with a cross. The legend sits in its own band above the plot and names only the results
/// that occur; a chart is never narrower than <see cref="MinWidth"/>, and value labels give way to tooltips when
/// the slots grow too narrow to hold them.
/// </summary>
public static class SvgChart
{
    private const int Left = 56;
    private const int Right = 16;
    private const int Top = 34;
    private const int Bottom = 44;
    private const int Height = 276;
    private const int MinWidth = 480;
    private const double MaxBarWidth = 28;
    private const double LabelSlot = 40;
    private const string PassedColor = "#16a34a";
    private const string LostColor = "#dc2626";

    /// <summary>
    /// markResults colours the points by result instead of by series and crosses the lost ones;
    /// wholeNumbers keeps the ticks at least 1 apart. With several series the legend names the
    /// series, and the result keys are left out.
    /// </summary>
    public static void Lines(StringBuilder sb, string id, IReadOnlyList<AttemptRow> attempts, IReadOnlyList<ChartSeries> series, bool markResults, bool wholeNumbers = false)
    {
        // Both bounds start at zero, so the zero line stays on the chart even when the values all
        // lie on one side of it.
        var max = 0.0;
        var min = 0.0;
        foreach (var s in series)
        {
            foreach (var a in attempts)
            {
                max = Math.Max(max, s.Value(a));
                min = Math.Min(min, s.Value(a));
            }
        }
        var axis = new Axis(min, max, attempts.Count, wholeNumbers);
        Begin(sb, id, axis, attempts);
        foreach (var s in series)
        {
            // The line goes in before its circles, so the points cover it.
            sb.Append("<polyline fill=\"none\" stroke=\"").Append(s.Color).Append("\" stroke-width=\"2\" points=\"");
            for (var i = 0; i < attempts.Count; i++)
                sb.Append(HtmlReport.Number(axis.X(i))).Append(',').Append(HtmlReport.Number(axis.Y(s.Value(attempts[i])))).Append(' ');
            sb.Append("\"/>\n");
            for (var i = 0; i < attempts.Count; i++)
            {
                var a = attempts[i];
                var v = s.Value(a);
                var color = markResults ? (a.Passed ? PassedColor : LostColor) : s.Color;
                sb.Append("<circle class=\"point ").Append(a.Passed ? "passed" : "lost").Append("\" data-series=\"").Append(s.Name)
                  .Append("\" data-value=\"").Append(HtmlReport.Number(v)).Append("\" cx=\"").Append(HtmlReport.Number(axis.X(i)))
                  .Append("\" cy=\"").Append(HtmlReport.Number(axis.Y(v))).Append("\" r=\"4\" fill=\"").Append(color).Append("\"><title>attempt ")
                  .Append(i + 1).Append(", level ").Append(a.Level).Append(", ").Append(s.Name).Append(' ').Append(HtmlReport.Number(v)).Append("</title></circle>\n");
                if (markResults && !a.Passed) Cross(sb, axis.X(i), axis.Y(v));
                // Only a single series gets value labels, as those of several lines could run into
                // each other; the circle's title carries the value either way.
                if (series.Count == 1 && axis.Slot >= LabelSlot) ValueLabel(sb, axis.X(i), axis.Y(v) - 8, v);
            }
        }
        if (series.Count > 1) Legend(sb, series.Select(s => (s.Name, s.Color)).ToList());
        else if (markResults) ResultLegend(sb, attempts);
        sb.Append("</svg>\n");
    }

    public static void Bars(StringBuilder sb, string id, IReadOnlyList<AttemptRow> attempts, Func<AttemptRow, double> value)
    {
        var max = 0.0;
        var min = 0.0;
        foreach (var a in attempts)
        {
            max = Math.Max(max, value(a));
            min = Math.Min(min, value(a));
        }
        var axis = new Axis(min, max, attempts.Count, wholeNumbers: false);
        Begin(sb, id, axis, attempts);
        // Bars take 60% of a slot: a slot of 48 gives 28.8, cut to 28, and the narrowest slot, 8,
        // gives 4.8.
        var width = Math.Clamp(axis.Slot * 0.6, 2.0, MaxBarWidth);
        for (var i = 0; i < attempts.Count; i++)
        {
            var a = attempts[i];
            var v = value(a);
            // The bar spans from the zero line to the value. Pixel y grows downwards and a
            // negative value ends below zero, so the smaller y is the top edge and the absolute
            // difference the height; the minimum of 1 leaves a sliver for a zero value.
            var y0 = axis.Y(0);
            var y1 = axis.Y(v);
            sb.Append("<rect class=\"bar ").Append(a.Passed ? "passed" : "lost").Append("\" data-value=\"").Append(HtmlReport.Number(v))
              .Append("\" x=\"").Append(HtmlReport.Number(axis.X(i) - width / 2)).Append("\" y=\"").Append(HtmlReport.Number(Math.Min(y0, y1)))
              .Append("\" width=\"").Append(HtmlReport.Number(width)).Append("\" height=\"").Append(HtmlReport.Number(Math.Max(1, Math.Abs(y0 - y1))))
              .Append("\" fill=\"").Append(a.Passed ? PassedColor : LostColor).Append("\"><title>attempt ").Append(i + 1).Append(", level ").Append(a.Level)
              .Append(a.Passed ? ", passed" : ", lost").Append(", earned ").Append(HtmlReport.Money(v)).Append("</title></rect>\n");
            if (axis.Slot >= LabelSlot) ValueLabel(sb, axis.X(i), Math.Min(y0, y1) - 4, v);
        }
        ResultLegend(sb, attempts);
        sb.Append("</svg>\n");
    }

    /// <summary>
    /// Leaves the svg element open; the caller must append the closing tag after its shapes.
    /// </summary>
    private static void Begin(StringBuilder sb, string id, Axis axis, IReadOnlyList<AttemptRow> attempts)
    {
        sb.Append("<svg id=\"chart-").Append(id).Append("\" xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(axis.Width).Append("\" height=\"").Append(Height)
          .Append("\" viewBox=\"0 0 ").Append(axis.Width).Append(' ').Append(Height).Append("\" font-family=\"sans-serif\">\n");
        foreach (var tick in axis.Ticks())
        {
            var y = HtmlReport.Number(axis.Y(tick));
            sb.Append("<line x1=\"").Append(Left).Append("\" x2=\"").Append(axis.Width - Right).Append("\" y1=\"").Append(y).Append("\" y2=\"").Append(y)
              .Append("\" stroke=\"").Append(tick == 0 ? "#667085" : "#eaecf0").Append("\"/>")
              .Append("<text class=\"tick\" x=\"").Append(Left - 6).Append("\" y=\"").Append(y).Append("\" dy=\"4\" font-size=\"11\" text-anchor=\"end\" fill=\"#475467\">")
              .Append(HtmlReport.Number(tick)).Append("</text>\n");
        }
        // At most 40 level labels are written: 100 attempts give ceil(2.5) = 3, so attempts 1, 4,
        // 7 and so on get one.
        var every = Math.Max(1, (int)Math.Ceiling(attempts.Count / 40.0));
        for (var i = 0; i < attempts.Count; i += every)
        {
            sb.Append("<text class=\"level\" x=\"").Append(HtmlReport.Number(axis.X(i))).Append("\" y=\"").Append(Height - Bottom + 16)
              .Append("\" font-size=\"11\" text-anchor=\"middle\" fill=\"").Append(attempts[i].Passed ? "#475467" : LostColor).Append("\">")
              .Append(attempts[i].Level).Append("</text>\n");
        }
        sb.Append("<text x=\"").Append(Left + (axis.Width - Left - Right) / 2).Append("\" y=\"").Append(Height - 8)
          .Append("\" font-size=\"11\" text-anchor=\"middle\" fill=\"#475467\">level of each attempt</text>\n");
    }

    private static void ValueLabel(StringBuilder sb, double x, double y, double v) =>
        sb.Append("<text class=\"value\" x=\"").Append(HtmlReport.Number(x)).Append("\" y=\"").Append(HtmlReport.Number(y))
          .Append("\" font-size=\"10\" text-anchor=\"middle\" fill=\"#1d2330\">").Append(HtmlReport.Number(v)).Append("</text>\n");

    /// <summary>
    /// Draws the diagonals of a 12 pixel square centred on the point: down to the right, a move
    /// back up, then down to the left. It reaches past the circle's radius of 4, so it shows around
    /// the point.
    /// </summary>
    private static void Cross(StringBuilder sb, double x, double y)
    {
        sb.Append("<path d=\"M").Append(HtmlReport.Number(x - 6)).Append(',').Append(HtmlReport.Number(y - 6)).Append(" l12,12 m0,-12 l-12,12\" stroke=\"")
          .Append(LostColor).Append("\" stroke-width=\"2\"/>\n");
    }

    /// <summary>The passed and lost keys, each only when an attempt had that result.</summary>
    private static void ResultLegend(StringBuilder sb, IReadOnlyList<AttemptRow> attempts)
    {
        var keys = new List<(string, string)>();
        if (attempts.Any(a => a.Passed)) keys.Add(("passed", PassedColor));
        if (attempts.Any(a => !a.Passed)) keys.Add(("lost", LostColor));
        Legend(sb, keys);
    }

    /// <summary>Keys in the band above the plot, where no bar, point or value label reaches.</summary>
    private static void Legend(StringBuilder sb, IReadOnlyList<(string Name, string Color)> keys)
    {
        var x = Left;
        foreach (var (name, color) in keys)
        {
            sb.Append("<g class=\"legend\" data-name=\"").Append(name).Append("\"><rect x=\"").Append(x).Append("\" y=\"6\" width=\"10\" height=\"10\" fill=\"").Append(color).Append("\"/>")
              .Append("<text x=\"").Append(x + 14).Append("\" y=\"15\" font-size=\"11\" fill=\"#1d2330\">").Append(name).Append("</text></g>\n");
            x += 90;
        }
    }

    /// <summary>Maps attempt index and value to chart pixels.</summary>
    private readonly struct Axis
    {
        private readonly double _low;
        private readonly double _high;

        public Axis(double min, double max, int count, bool wholeNumbers)
        {
            // The range is at least 1, because Log10 in NiceStep has no finite result for zero.
            // Values from 0 to 37 give a step of 10 and the bounds 0 and 40.
            var step = NiceStep(Math.Max(max - min, 1));
            // Rounding alone could give 0: a largest value of 2 has the step 0.5, which Math.Round
            // takes to the even 0, and Max lifts that to 1.
            if (wholeNumbers) step = Math.Max(1, Math.Round(step));
            Step = step;
            _low = Math.Floor(min / step) * step;
            _high = Math.Ceiling(max / step) * step;
            // When the values are all zero both bounds are 0, and Y would divide by zero without
            // this.
            if (_high <= _low) _high = _low + step;
            Count = count;
            var slots = Math.Max(count, 1);
            // Slots are 8 to 48 pixels wide until the minimum width stretches them. 5 attempts:
            // 240 is raised to 408, so a slot grows to 81.6. 18 attempts: 720 in all, 40 each, the
            // last count that still gets value labels. 100 attempts: 8 each, 800 in all.
            var plot = Math.Max(MinWidth - Left - Right, Math.Clamp(720.0 / slots, 8, 48) * slots);
            Slot = plot / slots;
            Width = (int)Math.Ceiling(Left + Right + plot);
        }

        public double Step { get; }

        public int Count { get; }

        public double Slot { get; }

        public int Width { get; }

        public double X(int index) => Left + Slot * (index + 0.5);

        /// <summary>
        /// Turns the scale upside down for SVG: _low lands on pixel 232, the bottom of the plot,
        /// and _high on 34, its top.
        /// </summary>
        public double Y(double v) => Top + (Height - Top - Bottom) * (1 - (v - _low) / (_high - _low));

        public IEnumerable<double> Ticks()
        {
            // Half a step of slack keeps the top tick when repeated adding drifts past _high;
            // rounding clears that drift from the labels and from the tick == 0 test in Begin.
            for (var t = _low; t <= _high + Step / 2; t += Step) yield return Math.Round(t, 6);
        }

        /// <summary>
        /// Takes a fifth of the range and raises it to the next 1, 2, 5 or 10 times a power of ten.
        /// A range of 1200 gives raw 240, magnitude 100 and n 2.4, so the step is 500.
        /// </summary>
        private static double NiceStep(double range)
        {
            var raw = range / 5;
            var magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
            var n = raw / magnitude;
            return (n <= 1 ? 1 : n <= 2 ? 2 : n <= 5 ? 5 : 10) * magnitude;
        }
    }
}
