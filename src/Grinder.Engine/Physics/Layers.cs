using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>
/// Names of the 32 entity layers (<see cref="Entity.Layer"/>). The engine names 0 "Default", 2 "Ignore Raycast"
/// and 5 "UI"; the game names its own once with <see cref="UseGameTable"/>, and code may name more with
/// <see cref="SetName"/>. A new game returns to the engine's names and the game's table. Content reads layer
/// names through <see cref="NameToLayer"/>. Lookups are linear over 32 names.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] Names = new string[Count];
    private static (int Layer, string Name)[] _gameTable = Array.Empty<(int, string)>();

    static Layers()
    {
        Reset();
        EngineRuntime.RegisterStaticReset(Reset);
    }

    /// <summary>
    /// The game's own layer names, kept for every later game and applied now. Each entry names a layer the
    /// engine leaves unnamed; a layer or a name may appear once.
    /// </summary>
    public static void UseGameTable(params (int Layer, string Name)[] table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var layers = new HashSet<int>();
        foreach (var (layer, name) in table)
        {
            Check(layer);
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(table));
            if (layer is Default or IgnoreRaycast or UI) throw new ArgumentException($"Layer {layer} is named by the engine.", nameof(table));
            if (!layers.Add(layer)) throw new ArgumentException($"Layer {layer} is named twice.", nameof(table));
            if (!names.Add(name) || name is "Default" or "Ignore Raycast" or "UI") throw new ArgumentException($"Layer name '{name}' is used twice.", nameof(table));
        }
        _gameTable = table.ToArray();
        Reset();
    }

    /// <summary>The index of the layer called <paramref name="name"/>, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>Names (or with "" unnames) a layer; a name can be used by one layer only.</summary>
    public static void SetName(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        var other = NameToLayer(name);
        if (other >= 0 && other != layer) throw new ArgumentException($"Layer name '{name}' is already used by layer {other}.", nameof(name));
        Names[layer] = name;
    }

    /// <summary>The mask with the bits of the named layers set; an unknown name is an error.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        for (var i = 0; i < names.Length; i++)
        {
            var layer = NameToLayer(names[i]);
            if (layer < 0) throw new ArgumentException($"No layer is called '{names[i]}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask with only <paramref name="layer"/> set.</summary>
    public static int MaskOf(int layer)
    {
        Check(layer);
        return 1 << layer;
    }

    internal static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }

    private static void Reset()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
        var table = _gameTable;
        for (var i = 0; i < table.Length; i++) Names[table[i].Layer] = table[i].Name;
    }
}
