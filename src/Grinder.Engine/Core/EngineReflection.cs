using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Grinder.Engine.Core;

/// <summary>
/// Reflection over the types of assemblies that build on the engine: content loading finds components and data
/// assets by name, sets their fields and makes them; a new runtime empties static events; the frame loop asks
/// which per-frame hooks a behaviour type has. The player's build is
/// trimmed, but keeps those assemblies whole (<c>TrimmerRootAssembly</c> in <c>Grinder.Desktop.csproj</c>) and the
/// constructors of <see cref="List{T}"/>, so every type, field and constructor reached here is there. This is the
/// one place that tells the trimmer so; callers hand it only types taken from those assemblies (or fields of them).
/// </summary>
internal static class EngineReflection
{
    private const string Kept = "Engine-based assemblies are kept whole in the trimmed build (TrimmerRootAssembly); the published build's test loads content through here.";

    /// <summary>The types of <paramref name="assembly"/>, those that could not be loaded left out.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Kept)]
    public static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Kept)]
    public static AssemblyName[] References(Assembly assembly) => assembly.GetReferencedAssemblies();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Kept)]
    public static FieldInfo[] DeclaredFields(Type type, BindingFlags flags) => type.GetFields(flags);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Kept)]
    public static EventInfo[] DeclaredEvents(Type type, BindingFlags flags) => type.GetEvents(flags);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Kept)]
    public static FieldInfo? Field(Type type, string name, BindingFlags flags) => type.GetField(name, flags);

    /// <summary>The parameterless instance method <paramref name="name"/>, public or not, or null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Kept)]
    public static MethodInfo? ParameterlessMethod(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, binder: null, Type.EmptyTypes, modifiers: null);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Kept)]
    public static bool HasParameterlessConstructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    /// <summary>A new instance through its parameterless constructor, public or not.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Kept)]
    public static object CreateInstance(Type type) => Activator.CreateInstance(type, nonPublic: true)!;

    /// <summary>A new <see cref="List{T}"/> of <paramref name="listType"/> with room for <paramref name="capacity"/> items.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T>'s constructors are kept by the dependency above.")]
    public static System.Collections.IList CreateList(Type listType, int capacity) =>
        (System.Collections.IList)Activator.CreateInstance(listType, capacity)!;
}
