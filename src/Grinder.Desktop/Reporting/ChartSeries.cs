namespace Grinder.Desktop.Reporting;

/// <summary>One line of an <see cref="SvgChart"/>: its name, colour and value per attempt.</summary>
public sealed record ChartSeries(string Name, string Color, Func<AttemptRow, double> Value);
