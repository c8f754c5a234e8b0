/*
 * Enforces the project layering by asking TypeReferenceScanner which types of an assembly refer to
 * another one and requiring that list to be empty or confined to a namespace. Since an empty list
 * would also come from a scanner that finds nothing, other tests demand references that must exist
 * and run the scanner on small probe classes at the end. The hosting seam rule is stricter: it
 * builds a set of permitted game type names by reflection and compares it with the names the
 * executable uses.
 */
using System.Reflection;

namespace Grinder.Desktop.Tests;

/// <summary>
/// Projects point one way: Desktop → Game → Engine. Only the executable knows Raylib, only the engine's
/// physics namespace knows Jitter2 and only its storage namespace knows SQLite. Every type reference counts,
/// method bodies included.
/// </summary>
public class DependencyDirectionTests
{
    /// <summary>
    /// One known type stands for each assembly. Inside typeof, Engine and Game resolve as
    /// namespaces, because type lookup ignores fields; elsewhere in this class the same words mean
    /// these fields.
    /// </summary>
    private static readonly Assembly Engine = typeof(Engine.Core.Entity).Assembly;
    private static readonly Assembly Game = typeof(Game.Flow.GameManager).Assembly;
    private static readonly Assembly Executable = typeof(GameLauncher).Assembly;

    /// <summary>
    /// The storage check goes through each name, as code could reach SQLite by the raw layer
    /// without touching Microsoft.Data.Sqlite.
    /// </summary>
    private static readonly string[] Sqlite = { "Microsoft.Data.Sqlite", "SQLitePCLRaw.core", "SQLitePCLRaw.batteries_v2", "SQLitePCLRaw.provider.e_sqlite3" };

    [Theory]
    [InlineData("Grinder.Game")]
    [InlineData("Grinder")]
    [InlineData("Raylib-cs")]
    public void Engine_DoesNotReferTo(string assembly) =>
        Assert.Empty(TypeReferenceScanner.TypesReferring(Engine, assembly));

    /// <summary>
    /// "Grinder" has to match as a whole assembly name, not as a prefix: the game does refer to
    /// Grinder.Engine, and another test here requires it.
    /// </summary>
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

    /// <summary>
    /// The executable reaches the game through its hosting seam (Grinder.Game.Hosting) and its boot (GameStartup)
    /// only; besides those it may name the types the seam's public members hand out or take (its enums).
    /// </summary>
    [Fact]
    public void Executable_RefersToTheGameOnlyThroughItsHostingSeamAndBoot()
    {
        var seam = Game.GetExportedTypes().Where(t => t.Namespace == "Grinder.Game.Hosting").ToList();
        // If the namespace were renamed, this fails at the cause instead of reporting the seam's
        // own types as outsiders further down.
        Assert.NotEmpty(seam);
        var allowed = new HashSet<string>(StringComparer.Ordinal) { typeof(Game.Flow.GameStartup).FullName! };
        foreach (var type in seam)
        {
            allowed.Add(type.FullName!);
            foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // Allows what a seam member takes or returns, so an enum in a signature needs no
                // entry of its own. Constructors match no case in HandedTypes, so a type that only
                // a constructor takes stays forbidden.
                foreach (var handed in HandedTypes(member)) allowed.Add(handed.FullName!);
            }
        }

        var outside = TypeReferenceScanner.TypesNamedFrom(Executable, "Grinder.Game").Where(t => !allowed.Contains(t)).ToList();

        Assert.True(outside.Count == 0, "the executable names game types outside the hosting seam: " + string.Join(", ", outside));
        // Guards against a scan that returns nothing, which would satisfy the check above.
        Assert.Contains("Grinder.Game.Hosting.GameView", TypeReferenceScanner.TypesNamedFrom(Executable, "Grinder.Game"));
    }

    // Game types in a member's signature (nullable and array element types unwrapped).
    private static IEnumerable<Type> HandedTypes(MemberInfo member)
    {
        var types = member switch
        {
            MethodInfo m => m.GetParameters().Select(p => p.ParameterType).Append(m.ReturnType),
            PropertyInfo p => new[] { p.PropertyType },
            FieldInfo f => new[] { f.FieldType },
            EventInfo e => e.EventHandlerType!.GetGenericArguments(),
            _ => Enumerable.Empty<Type>(),
        };
        foreach (var type in types)
        {
            // Strips one by-ref or array layer first, then the nullable: an array of X? becomes
            // X?, then X. For a generic such as List<X> the loop below looks at its direct
            // arguments only.
            var t = type.IsByRef || type.IsArray ? type.GetElementType()! : type;
            t = Nullable.GetUnderlyingType(t) ?? t;
            if (t.Assembly == Game) yield return t;
            foreach (var argument in t.IsGenericType ? t.GetGenericArguments() : Type.EmptyTypes)
            {
                if (argument.Assembly == Game) yield return argument;
            }
        }
    }

    [Fact]
    public void Game_RefersToTheEngine() =>
        Assert.NotEmpty(TypeReferenceScanner.TypesReferring(Game, "Grinder.Engine"));

    [Fact]
    public void OnlyThePhysicsNamespace_UsesJitter()
    {
        // The trailing dot keeps a namespace that merely begins with the word Physics from
        // passing.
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
        // Scans this test assembly itself. The first two probes mention Raylib nowhere in their
        // signatures, so only a scanner that reads method bodies can find it; the third shows that
        // the hit is per type and not per assembly.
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
        /// <summary>
        /// The reference sits in the lambda's body, which is compiled apart from Probe, yet the
        /// scan must credit it to LambdaUser.
        /// </summary>
        public static Func<int, int> Probe() => x => Raylib_cs.Raylib.GetRandomValue(0, x);
    }

    private static class NonUser
    {
        public static int Probe() => 4;
    }
}
