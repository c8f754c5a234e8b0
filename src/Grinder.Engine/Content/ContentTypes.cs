/*
 * Turns a type name from a content file into a component or data asset type. Both public methods
 * call Resolve, which needs exactly one match in an index from simple and full names to types.
 * Index checks the number of loaded assemblies on each look-up and, if it changed, first loads
 * missing references and then builds a new dictionary under the lock.
 */
using System.Reflection;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>
/// Finds component and data asset types by simple or full name across the loaded assemblies that build on
/// the engine, and the assemblies they reference (loaded here, so a game assembly that no code has touched yet
/// is found too). The index is rebuilt when more assemblies have been loaded since the last look-up.
/// </summary>
internal static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly string EngineAssembly = typeof(Component).Assembly.GetName().Name!;
    /// <summary>
    /// Replaced as a whole and not altered once stored here, so callers can read the returned
    /// dictionary after the lock is released.
    /// </summary>
    private static Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Assembly count at the last rebuild; the initial 0 makes the first look-up build the index.
    /// </summary>
    private static int _assemblyCount;

    public static Type ResolveComponent(string name, ContentLocation where) =>
        Resolve(name, typeof(Component), "component", where);

    public static Type ResolveAsset(string name, ContentLocation where) =>
        Resolve(name, typeof(DataAsset), "data asset type", where);

    private static Type Resolve(string name, Type baseType, string what, ContentLocation where)
    {
        var candidates = Candidates(name, baseType);
        if (candidates.Count == 1) return candidates[0];
        if (candidates.Count > 1)
        {
            // Full names are index keys too, so any name listed here can be written in the file
            // instead of the short one.
            var names = string.Join(", ", candidates.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal));
            throw where.Error($"{what} \"{name}\" is ambiguous: write one of {names}");
        }
        // Only a second search that ignores case feeds the hint: "door" can suggest Door, but a
        // misspelling gets none.
        var hint = Candidates(name, baseType, ignoreCase: true);
        var suffix = hint.Count > 0 ? $" (did you mean {hint[0].Name}?)" : "";
        throw where.Error($"unknown {what} \"{name}\"{suffix}");
    }

    private static List<Type> Candidates(string name, Type baseType, bool ignoreCase = false)
    {
        var index = Index();
        var found = new List<Type>();
        if (!ignoreCase)
        {
            if (index.TryGetValue(name, out var list)) Add(list, baseType, found);
            return found;
        }
        foreach (var pair in index)
        {
            if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) Add(pair.Value, baseType, found);
        }
        return found;
    }

    private static void Add(List<Type> types, Type baseType, List<Type> found)
    {
        for (var i = 0; i < types.Count; i++)
        {
            // The base type filter means a component and an asset sharing a name do not clash. The
            // Contains check matters for a type without a namespace: its simple and full names are
            // equal, so it is listed twice under one key and would otherwise look ambiguous.
            if (baseType.IsAssignableFrom(types[i]) && !found.Contains(types[i])) found.Add(types[i]);
        }
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length == _assemblyCount) return _byName;
            while (LoadReferences(assemblies)) assemblies = AppDomain.CurrentDomain.GetAssemblies();
            // By now the loop above has repeated until a pass loaded nothing, because a newly
            // loaded assembly may bring references of its own.
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in assemblies)
            {
                if (!BuildsOnEngine(assembly)) continue;
                foreach (var type in EngineReflection.Types(assembly))
                {
                    // Abstract types and open generics cannot be instantiated, so content cannot
                    // name them.
                    if (type.IsAbstract || type.IsGenericTypeDefinition) continue;
                    if (!typeof(Component).IsAssignableFrom(type) && !typeof(DataAsset).IsAssignableFrom(type)) continue;
                    AddName(index, type.Name, type);
                    if (type.FullName != null) AddName(index, type.FullName, type);
                }
            }
            _byName = index;
            // Counts the assemblies loaded just now as well, so the next look-up does not rebuild
            // because of them.
            _assemblyCount = assemblies.Length;
            return index;
        }
    }

    /// <summary>Loads the not yet loaded references of engine-based assemblies; true when any was loaded.</summary>
    private static bool LoadReferences(Assembly[] loaded)
    {
        var any = false;
        var names = new HashSet<string>(loaded.Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        foreach (var assembly in loaded)
        {
            if (!BuildsOnEngine(assembly)) continue;
            foreach (var reference in EngineReflection.References(assembly))
            {
                var name = reference.Name ?? "";
                // Skips what is loaded already and, by name prefix, platform libraries, which
                // would only cost loading time.
                if (names.Contains(name) || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)) continue;
                // Added before the attempt, so a reference shared by several assemblies is tried
                // once per pass even if it fails.
                names.Add(name);
                try
                {
                    // A missing or unloadable file raises an IOException subclass or
                    // BadImageFormatException; the reference is then passed over and does not
                    // count as loaded.
                    Assembly.Load(reference);
                    any = true;
                }
                catch (IOException) { }
                catch (BadImageFormatException) { }
            }
        }
        return any;
    }

    private static void AddName(Dictionary<string, List<Type>> index, string name, Type type)
    {
        if (!index.TryGetValue(name, out var list)) index[name] = list = new List<Type>();
        list.Add(type);
    }

    /// <summary>
    /// True for the engine itself and for assemblies that reference it directly; an indirect
    /// reference is not enough. Assemblies generated at run time are left out.
    /// </summary>
    private static bool BuildsOnEngine(Assembly assembly)
    {
        if (assembly.IsDynamic) return false;
        if (assembly.GetName().Name == EngineAssembly) return true;
        foreach (var reference in EngineReflection.References(assembly))
        {
            if (reference.Name == EngineAssembly) return true;
        }
        return false;
    }
}
