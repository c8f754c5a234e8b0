/*
 * Drives the UI with a scripted pointer. The constructor installs that pointer as the UI system's
 * source; each action then changes its state and steps the host, so the system sees the change in
 * a frame of its own.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;

namespace Grinder.Engine.Tests.UI;

/// <summary>Presses and releases as a player would, at screen positions taken from the layout; each action runs one frame.</summary>
internal sealed class UiTestPointer
{
    private readonly HeadlessHost _host;

    public UiTestPointer(HeadlessHost host)
    {
        _host = host;
        // Pointer is already set here, since property initializers run before the constructor
        // body.
        host.Ui().PointerSource = Pointer;
    }

    public ScriptedUiPointer Pointer { get; } = new();

    /// <summary>The screen point at the centre of a laid-out widget.</summary>
    public static Vector2 ScreenPointOf(Component widget)
    {
        var rect = widget.Entity.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{widget.Name}' has no RectTransform.");
        if (!rect.IsLaidOut) throw new InvalidOperationException($"'{widget.Name}' is not laid out: step a frame first.");
        return rect.ScreenRect.Center;
    }

    /// <summary>
    /// The point is worked out once, before the press, so the release happens there even if the
    /// widget moves meanwhile.
    /// </summary>
    public void Click(Component widget) => ClickAt(ScreenPointOf(widget));

    public void ClickAt(Vector2 screenPoint)
    {
        PressAt(screenPoint);
        Release();
    }

    public void Press(Component widget) => PressAt(ScreenPointOf(widget));

    public void PressAt(Vector2 screenPoint)
    {
        Pointer.Press(screenPoint);
        _host.Step();
    }

    public void MoveTo(Vector2 screenPoint)
    {
        Pointer.MoveTo(screenPoint);
        _host.Step();
    }

    public void Release()
    {
        Pointer.Release();
        _host.Step();
    }

    public void ReleaseAt(Vector2 screenPoint)
    {
        // Moves the pointer directly, not through MoveTo, so the new position and the release
        // arrive in the same frame.
        Pointer.MoveTo(screenPoint);
        Release();
    }
}
