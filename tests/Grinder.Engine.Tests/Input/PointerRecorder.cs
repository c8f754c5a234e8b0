/*
 * Appends an entry per hook call, stamped with the frame count at that moment, so comparing the
 * list checks order, timing and number of calls together.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Input;

/// <summary>Records pointer hooks as "Hook@frame".</summary>
public sealed class PointerRecorder : Behaviour
{
    public readonly List<string> Calls = new();

    protected internal override void OnPointerDown() => Calls.Add("Down@" + Time.FrameCount);

    protected internal override void OnPointerDrag() => Calls.Add("Drag@" + Time.FrameCount);

    protected internal override void OnPointerUp() => Calls.Add("Up@" + Time.FrameCount);
}
