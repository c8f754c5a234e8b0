using Grinder.Engine.Core;

namespace Grinder.Desktop.Overlay;

/// <summary>The layers the window draws over the 3D view, bottom first; cleared for each new game.</summary>
public static class OverlayLayers
{
    private static readonly List<IOverlayLayer> Layers = new();

    static OverlayLayers() => EngineRuntime.RegisterStaticReset(Layers.Clear);

    public static IReadOnlyList<IOverlayLayer> All => Layers;

    public static void Add(IOverlayLayer layer)
    {
        if (!Layers.Contains(layer)) Layers.Add(layer);
    }

    public static void Remove(IOverlayLayer layer) => Layers.Remove(layer);
}
