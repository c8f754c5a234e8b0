using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>
/// Names of the 32 entity layers (<see cref="Entity.Layer"/>). Layers 0 "Default", 2 "Ignore Raycast",
/// 5 "UI" and 8 "PickedObject" are named from the start; content names more with <see cref="SetName"/>.
/// Names return to these defaults when a new game starts. Lookups are linear over 32 names.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int PickedObject = 8;

    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        Reset();
        EngineRuntime.RegisterStaticReset(Reset);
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
        Names[PickedObject] = "PickedObject";
    }
}
