namespace Grinder.Engine.Core;

/// <summary>Yield from a coroutine to resume in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
