using Jitter2.Collision;

namespace Grinder.Engine.Physics;

/// <summary>The trigger pairs one chunk of the trigger pass found, in the order found, with its own query list.</summary>
internal sealed class TriggerPairSink
{
    public readonly List<TriggerPair> Pairs = new();
    public readonly HashSet<long> Keys = new();
    public readonly List<IDynamicTreeProxy> Candidates = new();

    public void Clear()
    {
        Pairs.Clear();
        Keys.Clear();
        Candidates.Clear();
    }
}
