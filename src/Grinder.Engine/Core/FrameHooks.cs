using System.Collections.Concurrent;

namespace Grinder.Engine.Core;

/// <summary>
/// Whether a behaviour type has any per-frame hook of its own (FixedUpdate, Update or LateUpdate), so the frame
/// loop visits only behaviours that do something in its passes. Worked out once per type.
/// </summary>
internal static class FrameHooks
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();
    private static readonly string[] Names = { "FixedUpdate", "Update", "LateUpdate" };

    public static bool Any(Type type) => Known.GetOrAdd(type, static t => Find(t));

    private static bool Find(Type type)
    {
        foreach (var name in Names)
        {
            var method = EngineReflection.ParameterlessMethod(type, name);
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }
}
