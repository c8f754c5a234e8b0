using System.Collections.Concurrent;

namespace Grinder.Engine.Core;

/// <summary>
/// Which per-frame hooks (FixedUpdate, Update, LateUpdate) a behaviour type has of its own, so each frame pass
/// visits only the behaviours that do something in it. Worked out once per type.
/// </summary>
internal static class FrameHooks
{
    private static readonly ConcurrentDictionary<Type, FrameHook> Known = new();
    private static readonly FrameHook[] Hooks = { FrameHook.FixedUpdate, FrameHook.Update, FrameHook.LateUpdate };

    public static FrameHook Of(Type type) => Known.GetOrAdd(type, static t => Find(t));

    private static FrameHook Find(Type type)
    {
        var found = FrameHook.None;
        foreach (var hook in Hooks)
        {
            var method = EngineReflection.ParameterlessMethod(type, hook.ToString());
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour)) found |= hook;
        }
        return found;
    }
}
