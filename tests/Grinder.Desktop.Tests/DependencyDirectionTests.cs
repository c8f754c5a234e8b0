using System.Reflection;

namespace Grinder.Desktop.Tests;

/// <summary>Projects point one way: Desktop → Game → Engine; only the executable knows Raylib.</summary>
public class DependencyDirectionTests
{
    private static string[] References(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();

    [Fact]
    public void Engine_KnowsNeitherTheGameNorRaylib()
    {
        var refs = References(typeof(Engine.Core.Entity).Assembly);
        Assert.DoesNotContain("Grinder.Game", refs);
        Assert.DoesNotContain("Grinder", refs);
        Assert.DoesNotContain("Raylib-cs", refs);
    }

    [Fact]
    public void Game_KnowsTheEngineButNotRaylibOrTheExecutable()
    {
        var refs = References(typeof(Game.Flow.GameManager).Assembly);
        Assert.Contains("Grinder.Engine", refs);
        Assert.DoesNotContain("Raylib-cs", refs);
        Assert.DoesNotContain("Grinder", refs);
    }

    [Fact]
    public void OnlyThePhysicsNamespace_UsesJitter()
    {
        var engine = typeof(Engine.Core.Entity).Assembly;
        var outside = engine.GetTypes()
            .Where(t => t.Namespace != null && !t.Namespace.StartsWith("Grinder.Engine.Physics", StringComparison.Ordinal))
            .Where(t => t.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(f => f.FieldType.Assembly.GetName().Name == "Jitter2"))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(outside);
    }
}
