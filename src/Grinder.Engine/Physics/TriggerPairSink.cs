using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Grinder.Engine.Physics;

/// <summary>The trigger pairs one chunk of the trigger pass found, in the order found, with its own query list.</summary>
internal sealed class TriggerPairSink
{
    public readonly List<TriggerPair> Pairs = new();
    public readonly HashSet<long> Keys = new();
    public readonly List<IDynamicTreeProxy> Candidates = new();

    /// <summary>Compounds searched under one tree query at most.</summary>
    public const int MaxGroup = 8;

    /// <summary>The boxes of the compounds sharing one query, and one compound's share of its hits.</summary>
    public readonly JBoundingBox[] GroupBoxes = new JBoundingBox[MaxGroup];

    public readonly List<IDynamicTreeProxy> GroupCandidates = new();

    public void Clear()
    {
        Pairs.Clear();
        Keys.Clear();
        Candidates.Clear();
        GroupCandidates.Clear();
    }
}
