namespace Grinder.Desktop.Input;

/// <summary>
/// Joins the window library's per-frame button state with the presses the system counted between frames.
/// A press and release that both fell between two frames leave the per-frame state unchanged; here they
/// become a press and a release in one frame, which <see cref="WindowInputSource"/> holds for that frame.
/// Every counted press becomes one click: clicks beyond the one a frame shows are owed and given one per
/// two frames (a click's frame and a frame up), so the game sees each of them as a press and a release.
/// </summary>
public sealed class ShortClickLatch
{
    private int _owed;
    private bool _gaveLastFrame;

    /// <summary>Clicks counted but not yet given to the game.</summary>
    public int Owed => _owed;

    /// <summary>The frame's (pressed, released) after adding clicks the per-frame state missed.</summary>
    public (bool Pressed, bool Released) Apply(bool down, bool pressed, bool released, int presses, bool pointerOnWindow)
    {
        var counted = pointerOnWindow ? presses : 0;
        if (pressed || down)
        {
            // The frame shows this press itself; the others wait until the button is up.
            _owed += Math.Max(0, counted - (pressed ? 1 : 0));
            _gaveLastFrame = false;
            return (pressed, released);
        }
        _owed += counted;
        if (released)
        {
            // A hold ended and short clicks followed it in the same gap: give them after the release is seen.
            _gaveLastFrame = false;
            return (false, true);
        }
        if (_owed == 0 || _gaveLastFrame)
        {
            _gaveLastFrame = false;
            return (false, false);
        }
        _owed--;
        _gaveLastFrame = true;
        return (true, true);
    }
}
