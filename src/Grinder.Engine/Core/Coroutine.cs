using System.Collections;

namespace Grinder.Engine.Core;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; internal set; }

    internal object? Waiting;
    internal int ResumeFrame;
    internal double ResumeTime;
}
