namespace Grinder.Desktop.Launch;

/// <summary>How the run report is printed on exit.</summary>
public enum ReportFormat
{
    None,
    Text,
    Json,
    Html,
}
