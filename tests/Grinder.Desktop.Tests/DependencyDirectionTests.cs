using System.Reflection;

namespace Grinder.Desktop.Tests;

/// <summary>
/// Projects point one way: Desktop → Game → Engine. Only the executable knows Raylib, only the engine's
/// physics namespace knows Jitter2 and only its storage namespace knows SQLite. Every type reference counts,
/// method bodies included.
/// </summary>
public class DependencyDirectionTests
{
    private static readonly Assembly Engine = typeof(Engine.Core.Entity).Assembly;
    private static readonly Assembly Game = typeof(Game.Flow.GameManager).Assembly;
    private static readonly Assembly Executable = typeof(GameLauncher).Assembly;

    private static readonly string[] Sqlite = { "Microsoft.Data.Sqlite", "SQLitePCLRaw.core", "SQLitePCLRaw.batteries_v2", "SQLitePCLRaw.provider.e_sqlite3" };

    [Theory]
    [InlineData("Grinder.Game")]
    [InlineData("Grinder")]
    [InlineData("Raylib-cs")]
    public void Engine_DoesNotReferTo(string assembly) =>
        Assert.Empty(TypeReferenceScanner.TypesReferring(Engine, assembly));

    [Theory]
    [InlineData("Grinder")]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    [InlineData("Microsoft.Data.Sqlite")]
    [InlineData("SQLitePCLRaw.core")]
    public void Game_DoesNotReferTo(string assembly) =>
        Assert.Empty(TypeReferenceScanner.TypesReferring(Game, assembly));

    [Theory]
    [InlineData("Jitter2")]
    [InlineData("Microsoft.Data.Sqlite")]
    [InlineData("SQLitePCLRaw.core")]
    public void Executable_DoesNotReferTo(string assembly) =>
        Assert.Empty(TypeReferenceScanner.TypesReferring(Executable, assembly));

    [Fact]
    public void Game_RefersToTheEngine() =>
        Assert.NotEmpty(TypeReferenceScanner.TypesReferring(Game, "Grinder.Engine"));

    [Fact]
    public void OnlyThePhysicsNamespace_UsesJitter()
    {
        var outside = TypeReferenceScanner.TypesReferring(Engine, "Jitter2")
            .Where(t => !t.StartsWith("Grinder.Engine.Physics.", StringComparison.Ordinal))
            .ToList();
        Assert.Empty(outside);
        Assert.NotEmpty(TypeReferenceScanner.TypesReferring(Engine, "Jitter2"));
    }

    [Fact]
    public void OnlyTheStorageNamespace_UsesSqlite()
    {
        var outside = Sqlite.SelectMany(a => TypeReferenceScanner.TypesReferring(Engine, a))
            .Where(t => !t.StartsWith("Grinder.Engine.Storage.", StringComparison.Ordinal))
            .Distinct()
            .ToList();
        Assert.Empty(outside);
    }

    [Fact]
    public void Scanner_SeesATypeUsedOnlyInsideAMethodBody()
    {
        var scan = TypeReferenceScanner.Scan(typeof(DependencyDirectionTests).Assembly);
        Assert.Contains("Raylib-cs", scan[typeof(BodyOnlyUser).FullName!]);
        Assert.Contains("Raylib-cs", scan[typeof(LambdaUser).FullName!]);
        Assert.DoesNotContain("Raylib-cs", scan[typeof(NonUser).FullName!]);
    }

    private static class BodyOnlyUser
    {
        public static int Probe()
        {
            var color = new Raylib_cs.Color(1, 2, 3, 4);
            return color.R;
        }
    }

    private static class LambdaUser
    {
        public static Func<int, int> Probe() => x => Raylib_cs.Raylib.GetRandomValue(0, x);
    }

    private static class NonUser
    {
        public static int Probe() => 4;
    }
}
