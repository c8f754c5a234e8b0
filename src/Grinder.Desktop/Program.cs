/*
 * Turns the command line into one run and its exit code. Arguments are parsed first, then passed
 * to ReplayLaunch.Prepare, whose options replace the parsed ones from there on. The run happens
 * with the data folder locked and the stores open, headless or in a window, and fills a RunReport
 * that is written once launch is disposed. Bad options or replay files end with code 2, other
 * exceptions during the run with 1.
 */
using Grinder.Desktop.Launch;
using Grinder.Desktop.Replay;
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
        StartTrace.Mark("main");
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

        ReplayLaunch launch;
        try
        {
            OutputPaths.Check(options);
            launch = ReplayLaunch.Prepare(options);
            StartTrace.Mark("options");
        }
        catch (Exception e) when (e is ReplayFileException or LaunchOptionsException)
        {
            Console.Error.WriteLine("Grinder: " + e.Message);
            return ExitUsage;
        }
        options = launch.Options;
        var report = new RunReport();
        int code;
        using (launch)
        {
            try
            {
                var folder = DataFolder.Prepare(options);
                // These using declarations are disposed in reverse order after the inner finally,
                // so the stores close while the log is open and the folder still locked.
                using var folderLock = DataFolderLock.Acquire(folder);
                using var logFile = RunLog.Open(folder);
                using var stop = new StopRequest();
                SavedStores.Open(folder, options.Fresh);
                StartTrace.Mark("stores");
                try
                {
                    launch.RestoreStartValues();
                    code = options.Headless
                        ? HeadlessRunner.Run(options, report, stop, launch.Replay)
                        : WindowRunner.Run(options, report, stop, launch.Replay);
                }
                catch (Exception e) when (e is not LaunchOptionsException && logFile.KeepOnly("stopped by an unexpected error: " + e))
                {
                    // The filter has logged the error before the finally below runs; the exception
                    // then goes on to the outer catch, which picks the exit code.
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
        }
        // A run that was played has its report, also when its replay differed or a file could not be written.
        if (options.Report != ReportFormat.None && report.Fields.Count > 0)
        {
            var written = ReportWriter.Write(options, report);
            // A non-zero code from the run wins: 1 from the run and 2 from the writer give 1.
            if (code == 0) code = written;
        }
        return code;
    }
}
