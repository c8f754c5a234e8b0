using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Grinder.Desktop.Window;
using Grinder.Engine.Core;

namespace Grinder.Desktop;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptionsParser.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine("Grinder: " + e.Message);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.Write(LaunchOptionsParser.Usage);
            Console.Out.Flush();
            return 0;
        }

        var report = new RunReport();
        int code;
        try
        {
            var folder = DataFolder.Prepare(options);
            using var logFile = RunLog.Open(folder);
            using var stop = new StopRequest();
            SavedStores.Open(folder, options.Fresh);
            try
            {
                code = options.Headless ? HeadlessRunner.Run(options, report, stop) : WindowRunner.Run(options, report, stop);
            }
            catch (Exception e) when (e is not LaunchOptionsException && logFile.KeepOnly("stopped by an unexpected error: " + e))
            {
                throw;
            }
            finally
            {
                SavedStores.Close();
            }
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine("Grinder: " + e.Message);
            return ExitUsage;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Grinder: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            return ExitFailure;
        }
        if (code == 0 && options.Report != ReportFormat.None)
        {
            Console.Out.Write(options.Report == ReportFormat.Json ? report.ToJson() + "\n" : report.ToText());
            Console.Out.Flush();
        }
        return code;
    }
}
