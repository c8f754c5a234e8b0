using Grinder.Engine.Tests.Storage;

namespace Grinder.Engine.Tests;

/// <summary>
/// The test assembly's entry point, used only when a test starts the assembly as a child process of its own
/// (the test runner loads the assembly without calling it).
/// </summary>
public static class Program
{
    public static int Main(string[] args) => args is [KeyValueStoreKillTests.ChildRole, ..] ? KeyValueStoreKillTests.RunChild(args[1..]) : 2;
}
