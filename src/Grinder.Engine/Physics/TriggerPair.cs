namespace Grinder.Engine.Physics;

/// <summary>A trigger and another collider found overlapping in one step, with the simulation ids they had then.</summary>
internal readonly record struct TriggerPair(Collider Trigger, int TriggerSimId, Collider Other, int OtherSimId)
{
    public long Key => MakeKey(TriggerSimId, OtherSimId);

    /// <summary>Order-independent key of two simulation ids.</summary>
    public static long MakeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
