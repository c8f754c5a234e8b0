using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>
/// The enabled renderers, particle systems and lights, kept up to date by their enable and disable hooks,
/// so a host walks plain lists instead of searching the scene. Main thread only; cleared for each new game.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<MeshRenderer> MeshRendererList = new();
    private static readonly List<ParticleSystem> ParticleSystemList = new();
    private static readonly List<Light> LightList = new();

    static RenderRegistry() => EngineRuntime.RegisterStaticReset(Reset);

    public static IReadOnlyList<MeshRenderer> MeshRenderers => MeshRendererList;

    public static IReadOnlyList<ParticleSystem> ParticleSystems => ParticleSystemList;

    public static IReadOnlyList<Light> Lights => LightList;

    internal static void Add(MeshRenderer renderer)
    {
        if (renderer.RegistrySlot >= 0) return;
        renderer.RegistrySlot = MeshRendererList.Count;
        MeshRendererList.Add(renderer);
    }

    // Each renderer knows its slot, so leaving the list costs the same however many there are.
    internal static void Remove(MeshRenderer renderer)
    {
        var index = renderer.RegistrySlot;
        if (index < 0 || index >= MeshRendererList.Count || MeshRendererList[index] != renderer) return;
        var last = MeshRendererList.Count - 1;
        var moved = MeshRendererList[last];
        MeshRendererList[index] = moved;
        moved.RegistrySlot = index;
        MeshRendererList.RemoveAt(last);
        renderer.RegistrySlot = -1;
    }

    internal static void Add(ParticleSystem system) => ParticleSystemList.Add(system);

    internal static void Remove(ParticleSystem system) => SwapRemove(ParticleSystemList, system);

    internal static void Add(Light light) => LightList.Add(light);

    internal static void Remove(Light light) => LightList.Remove(light);

    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        var index = list.IndexOf(item);
        if (index < 0) return;
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    private static void Reset()
    {
        for (var i = 0; i < MeshRendererList.Count; i++) MeshRendererList[i].RegistrySlot = -1;
        MeshRendererList.Clear();
        ParticleSystemList.Clear();
        LightList.Clear();
    }
}
