namespace Grinder.Desktop.Input;

/// <summary>
/// Joins the window library's per-frame button state with the presses the system counted between frames.
/// A press and release that both fell between two frames leave the per-frame state unchanged; here they
/// become a press and a release in one frame, which <see cref="WindowInputSource"/> holds for that frame.
/// </summary>
public sealed class ShortClickLatch
{
    private bool _pending;

    /// <summary>The frame's (pressed, released) after adding clicks the per-frame state missed.</summary>
    public (bool Pressed, bool Released) Apply(bool down, bool pressed, bool released, int presses, bool pointerOnWindow)
    {
        if (pressed || down)
        {
            _pending = false;
            return (pressed, released);
        }
        if (released)
        {
            // A hold ended and a new short click followed it in the same gap: show it next frame so the release is seen first.
            _pending = presses > 0 && pointerOnWindow;
            return (false, true);
        }
        var click = (presses > 0 && pointerOnWindow) || _pending;
        _pending = false;
        return click ? (true, true) : (false, false);
    }
}
