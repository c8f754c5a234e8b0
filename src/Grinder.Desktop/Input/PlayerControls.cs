using System.Numerics;
using Grinder.Engine.Input;
using Grinder.Engine.UI;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Input;

/// <summary>
/// The keyboard's and gamepad's part of the input, stacked on the pointer's source: Enter or A presses the focused
/// button (see <see cref="MenuFocus"/>), Tab, the arrows, the d-pad and the left stick move the focus, Start opens or
/// closes the settings. A press is made as a pointer tap on the button (over it, down, up), so a button behaves the
/// same whichever way it is pressed. During play, A and the right trigger hold the belt (seen below as Space held)
/// and the left stick steers (seen as the arrow keys). The mouse works as before; moving it hides the focus ring.
/// </summary>
public sealed class PlayerControls : IInputSource
{
    private readonly IInputSource _inner;
    private readonly IGamepad? _pad;
    private readonly MenuFocus _focus = new();
    private ControlAction _held;
    private ControlAction _padHeld;
    private Vector2 _lastPointer;
    private Vector2 _tapPoint;
    private TapStep _tap;

    public PlayerControls(IInputSource inner, IGamepad? pad = null)
    {
        _inner = inner;
        _pad = pad;
    }

    public MenuFocus Focus => _focus;

    /// <summary>True while a tap made by a key or the gamepad is under way.</summary>
    public bool IsTapping => _tap != TapStep.None;

    /// <summary>Called once per frame, after the sources below have been updated and before the engine reads this one.</summary>
    public void BeforeFrame()
    {
        var held = ControlBindings.Read(_inner, _pad);
        var pressed = held & ~_held;
        _held = held;
        _padHeld = ControlBindings.Read(_pad);
        var pointer = _inner.PointerPosition;
        if (pointer != _lastPointer || _inner.IsMouseButtonHeld(0)) _focus.Visible = false;
        _lastPointer = pointer;

        if (_tap != TapStep.None)
        {
            _tap = _tap == TapStep.Release ? TapStep.None : _tap + 1;
            if (_tap != TapStep.None) return;
        }
        _focus.Refresh();
        if (_inner.IsMouseButtonHeld(0) || pressed == ControlAction.None) return;

        if ((pressed & ControlAction.Settings) != 0)
        {
            Tap(GameView.ButtonOf(GameView.SettingsOpen ? HostButton.CloseSettings : HostButton.Settings));
            return;
        }
        if (!_focus.IsActive) return;
        foreach (var move in Moves)
        {
            if ((pressed & move) == 0) continue;
            _focus.Move(move);
            _focus.Visible = true;
        }
        if ((pressed & ControlAction.Press) != 0)
        {
            _focus.Visible = true;
            Tap(_focus.Target);
        }
    }

    private static readonly ControlAction[] Moves =
    {
        ControlAction.FocusNext, ControlAction.FocusPrevious, ControlAction.FocusUp, ControlAction.FocusDown, ControlAction.FocusLeft, ControlAction.FocusRight,
    };

    private void Tap(Selectable? button)
    {
        if (!ScreenPoints.TryWidget(button, out var at)) return;
        _tapPoint = at;
        _tap = TapStep.Hover;
    }

    public Vector2 PointerPosition => _tap != TapStep.None ? _tapPoint : _inner.PointerPosition;

    public bool IsMouseButtonHeld(int button) =>
        _tap != TapStep.None ? button == 0 && _tap == TapStep.Press : _inner.IsMouseButtonHeld(button);

    public bool IsKeyHeld(Key key)
    {
        if (_inner.IsKeyHeld(key)) return true;
        if (_focus.IsActive) return false;
        return key switch
        {
            Key.Space => (_padHeld & ControlAction.HoldBelt) != 0,
            Key.LeftArrow => (_padHeld & ControlAction.SteerLeft) != 0,
            Key.RightArrow => (_padHeld & ControlAction.SteerRight) != 0,
            Key.UpArrow => (_padHeld & ControlAction.SteerUp) != 0,
            Key.DownArrow => (_padHeld & ControlAction.SteerDown) != 0,
            _ => false,
        };
    }

    private enum TapStep
    {
        None,
        Hover,
        Press,
        Release,
    }
}
