using System.Reflection;

namespace Grinder.Engine.Core;

public sealed partial class EngineRuntime
{
    private static readonly List<Action> StaticResets = new();
    private static readonly List<FieldInfo> StaticEventFields = new();
    private static readonly HashSet<Assembly> StaticEventAssemblies = new();

    static EngineRuntime() => RegisterStaticEvents(typeof(EngineRuntime).Assembly);

    /// <summary>Registers code that clears static game state; run whenever a new runtime starts.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets)
        {
            if (!StaticResets.Contains(reset)) StaticResets.Add(reset);
        }
    }

    /// <summary>
    /// Makes every static event declared in <paramref name="assembly"/> lose its listeners whenever a new runtime
    /// starts, so a static event needs no reset of its own. Call once per assembly, before its events are used
    /// (a module initializer is the natural place); later calls for the same assembly do nothing. Costs one
    /// reflection pass over the assembly's types; each new runtime then clears one field per event.
    /// </summary>
    /// <exception cref="InvalidOperationException">A static event has its own accessors or sits on a generic type, so it cannot be emptied.</exception>
    public static void RegisterStaticEvents(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (StaticResets)
        {
            if (StaticEventAssemblies.Contains(assembly)) return;
            const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var fields = new List<FieldInfo>();
            foreach (var type in EngineReflection.Types(assembly))
            {
                foreach (var e in EngineReflection.DeclaredEvents(type, Statics))
                {
                    var field = EngineReflection.Field(type, e.Name, Statics);
                    if (type.ContainsGenericParameters || field == null || !typeof(Delegate).IsAssignableFrom(field.FieldType))
                    {
                        throw new InvalidOperationException($"{type.FullName}.{e.Name}: a static event must be a plain field-like event on a non-generic type, so that a new game can empty it.");
                    }
                    fields.Add(field);
                }
            }
            StaticEventFields.AddRange(fields);
            StaticEventAssemblies.Add(assembly);
        }
    }

    /// <summary>Returns static state to what a fresh game expects: the clock, the screen, cameras, counters,
    /// the log switch, the random sequence, registered resets and every registered static event.</summary>
    private static void ResetStatics()
    {
        Time.Reset();
        Screen.Reset();
        Rendering.Camera.ResetAll();
        EngineStats.Reset();
        // The sinks belong to the host, which sets them up before the game starts; only the switch is game state.
        Log.Enabled = true;
        GameRandom.Randomize();
        lock (StaticResets)
        {
            for (var i = 0; i < StaticResets.Count; i++) StaticResets[i]();
            for (var i = 0; i < StaticEventFields.Count; i++) StaticEventFields[i].SetValue(null, null);
        }
    }
}
