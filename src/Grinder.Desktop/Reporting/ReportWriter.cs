using Grinder.Desktop.Launch;

namespace Grinder.Desktop.Reporting;

/// <summary>Prints the run report on exit as text or JSON, or writes it as an HTML page to its file.</summary>
public static class ReportWriter
{
    /// <returns>0, or <see cref="Program.ExitUsage"/> with one line when the HTML file cannot be written (a full disk).</returns>
    public static int Write(LaunchOptions options, RunReport report)
    {
        switch (options.Report)
        {
            case ReportFormat.Html:
                try
                {
                    File.WriteAllText(options.ReportPath!, HtmlReport.Render(report));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"Grinder: could not write the report to '{options.ReportPath}': {e.Message}");
                    return Program.ExitUsage;
                }
                return 0;
            case ReportFormat.Json:
                Console.Out.Write(report.ToJson() + "\n");
                break;
            default:
                Console.Out.Write(report.ToText());
                break;
        }
        Console.Out.Flush();
        return 0;
    }
}
