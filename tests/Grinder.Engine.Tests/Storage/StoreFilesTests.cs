/*
 * Tests how StoreFiles.MoveAside renames a store file and its log to a name stamped with the given
 * time. When a name is taken, a counter is added and raised until one is free.
 */
using Grinder.Engine.Storage;

namespace Grinder.Engine.Tests.Storage;

public sealed class StoreFilesTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the expected names exact: it is written as 20310405-060708.
    /// </summary>
    private static readonly DateTime Moment = new(2031, 4, 5, 6, 7, 8);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A leftover side file alone, such as the one ending in -shm, also makes a name count as
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "s.db.corrupt-20310405-060708")]
    [InlineData(new[] { "s.db.corrupt-20310405-060708" }, "s.db.corrupt-20310405-060708-1")]
    [InlineData(new[] { "s.db.corrupt-20310405-060708-shm" }, "s.db.corrupt-20310405-060708-1")]
    [InlineData(new[] { "s.db.corrupt-20310405-060708", "s.db.corrupt-20310405-060708-1" }, "s.db.corrupt-20310405-060708-2")]
    public void MoveAside_NamesAlreadyTaken_PicksFirstFreeName(string[] taken, string expected)
    {
        foreach (var name in taken) File.WriteAllText(_folder.PathOf(name), "older");
        var path = _folder.PathOf("s.db");
        File.WriteAllText(path, "store");
        File.WriteAllText(path + "-wal", "log");

        var aside = StoreFiles.MoveAside(path, Moment);

        Assert.Equal(_folder.PathOf(expected), aside);
        Assert.Equal("store", File.ReadAllText(aside));
        Assert.Equal("log", File.ReadAllText(aside + "-wal"));
        // Files already set aside must keep their content, so nothing was overwritten.
        Assert.All(taken, name => Assert.Equal("older", File.ReadAllText(_folder.PathOf(name))));
    }
}
