using System.Numerics;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Input;

/// <summary>
/// Space works as the conveyor button: from the frame Space goes down (with the mouse button up) to the frame
/// it comes up, the engine sees the left button held at the conveyor button's screen point, exactly as a
/// pointer pressed and held on the button; the release frame keeps that point too. Otherwise the window's
/// input passes through unchanged. Keys always pass through.
/// </summary>
public sealed class SpaceHoldsConveyor : IInputSource
{
    private readonly IInputSource _window;
    private readonly TryLocate _locate;
    private Vector2 _point;
    private bool _holding;
    private bool _releasing;
    private bool _spaceWasHeld;

    /// <summary>Finds the screen point a press must land on to reach the conveyor button; false while there is none to press.</summary>
    public delegate bool TryLocate(out Vector2 screenPoint);

    public SpaceHoldsConveyor(IInputSource window, TryLocate locate)
    {
        _window = window;
        _locate = locate;
    }

    /// <summary>True while Space holds the button.</summary>
    public bool IsHolding => _holding;

    /// <summary>Called once per frame, after the window's input is read and before the engine reads this source.</summary>
    public void BeforeFrame()
    {
        var space = _window.IsKeyHeld(Key.Space);
        var spaceWentDown = space && !_spaceWasHeld;
        _spaceWasHeld = space;
        _releasing = false;
        if (_holding)
        {
            if (space) return;
            _holding = false;
            _releasing = true;
            return;
        }
        if (spaceWentDown && !_window.IsMouseButtonHeld(0) && _locate(out _point)) _holding = true;
    }

    public Vector2 PointerPosition => _holding || _releasing ? _point : _window.PointerPosition;

    public bool IsMouseButtonHeld(int button)
    {
        if (_holding) return button == 0 || _window.IsMouseButtonHeld(button);
        if (_releasing && button == 0) return false;
        return _window.IsMouseButtonHeld(button);
    }

    public bool IsKeyHeld(Key key) => _window.IsKeyHeld(key);
}
