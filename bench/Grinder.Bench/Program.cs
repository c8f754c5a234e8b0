/*
 * Runs the benchmark suites named on the command line in name order, whatever order the arguments
 * have. Suites are found by reflection, so a new concrete IBenchSuite needs only a parameterless
 * constructor to be listed and run.
 */
using Grinder.Bench;

// Handled before the suite lookup, so the child process StartBench times does no reflection work
// first.
if (args.Length == 1 && args[0] == StartBench.BareFlag) return StartBench.RunBare();

var suites = typeof(Program).Assembly.GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name)
    .ToList();

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Grinder.Bench SUITE... | all   (suites: " + string.Join(", ", suites.Select(s => s.Name)) + ")");
    return 2;
}

var chosen = args.Contains("all") ? suites : suites.Where(s => args.Contains(s.Name)).ToList();
var unknown = args.Where(a => a != "all" && suites.All(s => s.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("unknown suite: " + string.Join(", ", unknown) + " (suites: " + string.Join(", ", suites.Select(s => s.Name)) + ")");
    return 2;
}

foreach (var suite in chosen) suite.Run();
return 0;
