using Jitter2.Collision;

namespace Grinder.Engine.Physics;

/// <summary>
/// Keeps triggers (compound triggers included) and layer pairs that the collision matrix ignores out of Jitter2's contacts. Runs on
/// Jitter2's worker threads during a multithreaded step, so it only reads immutable shape fields and the
/// matrix, which changes only between steps.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return proxyA is not TriggerCompound && proxyB is not TriggerCompound;
        if (a.IsTrigger || b.IsTrigger) return false;
        return Physics.LayersCollide(a.Layer, b.Layer);
    }
}
