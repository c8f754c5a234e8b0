using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Input;

/// <summary>
/// The keyboard and gamepad focus over the buttons a pointer could press now. It is active on every screen but
/// play (menu, level complete, game over) and while the settings panel is open; on each new screen it starts on
/// the screen's main button (PLAY, NEXT, TRY AGAIN; the panel's close button). Tab moves in reading order, the
/// arrows to the nearest button that way. Only buttons a press would reach count (<see cref="ScreenPoints"/>).
/// </summary>
public sealed class MenuFocus
{
    private Selectable? _focused;
    private (GameStates? State, bool Menu, bool Panel, string Scene) _screen;
    private bool _active;

    /// <summary>True on a screen that has a focus (see the summary).</summary>
    public bool IsActive => _active;

    /// <summary>True once the keyboard or gamepad has been used, until the mouse moves; the ring is drawn only then.</summary>
    public bool Visible { get; set; }

    /// <summary>The focused button if a press would reach it, else the screen's main button if one would; null otherwise.</summary>
    public Selectable? Target
    {
        get
        {
            if (!_active) return null;
            if (ScreenPoints.TryWidget(_focused, out _)) return _focused;
            var main = MainButton();
            return ScreenPoints.TryWidget(main, out _) ? main : null;
        }
    }

    /// <summary>Called once per frame before navigation: notices a new screen and puts the focus on its main button.</summary>
    public void Refresh()
    {
        var state = GameView.State;
        if (state == null)
        {
            _active = false;
            _focused = null;
            return;
        }
        var screen = (state, GameView.MenuShown, GameView.SettingsOpen, GameView.SceneName);
        _active = state != GameStates.GAME || screen.Item3;
        if (screen == _screen) return;
        _screen = screen;
        _focused = MainButton();
    }

    /// <summary>The button that Enter presses on a fresh screen.</summary>
    public static Selectable? MainButton()
    {
        if (GameView.SettingsOpen) return GameView.ButtonOf(HostButton.CloseSettings);
        return GameView.State switch
        {
            GameStates.MENU => GameView.ButtonOf(HostButton.Play),
            GameStates.LEVELCOMPLETE => GameView.ButtonOf(HostButton.Next),
            GameStates.GAMEOVER => GameView.ButtonOf(HostButton.TryAgain),
            _ => null,
        };
    }

    /// <summary>Moves the focus for one navigation action; true when it moved.</summary>
    public bool Move(ControlAction action)
    {
        if (!_active) return false;
        var candidates = Candidates();
        if (candidates.Count == 0) return false;
        var from = Target;
        Selectable? next;
        if (from == null) next = candidates[0];
        else if (action == ControlAction.FocusNext || action == ControlAction.FocusPrevious)
        {
            var at = candidates.IndexOf(from);
            var step = action == ControlAction.FocusNext ? 1 : -1;
            next = candidates[((at < 0 ? 0 : at + step) % candidates.Count + candidates.Count) % candidates.Count];
        }
        else next = Nearest(from, candidates, Direction(action));
        if (next == null || next == from) return false;
        _focused = next;
        return true;
    }

    /// <summary>The buttons a press would reach now, in reading order (rows top to bottom, each left to right).</summary>
    public List<Selectable> Candidates()
    {
        var found = new List<(Selectable Widget, Vector2 At)>();
        foreach (var widget in Entity.FindAllOfType<Selectable>())
        {
            if (ScreenPoints.TryWidget(widget, out var at)) found.Add((widget, at));
        }
        var row = MathF.Max(1f, Screen.Height / 40f);
        found.Sort((a, b) =>
        {
            var byRow = MathF.Floor(a.At.Y / row).CompareTo(MathF.Floor(b.At.Y / row));
            return byRow != 0 ? byRow : a.At.X.CompareTo(b.At.X);
        });
        return found.ConvertAll(f => f.Widget);
    }

    private static Vector2 Direction(ControlAction action) => action switch
    {
        ControlAction.FocusUp => new Vector2(0, -1),
        ControlAction.FocusDown => new Vector2(0, 1),
        ControlAction.FocusLeft => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    // The closest button whose centre lies that way, sideways distance counting double.
    private static Selectable? Nearest(Selectable from, List<Selectable> candidates, Vector2 direction)
    {
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var widget in candidates)
        {
            if (widget == from) continue;
            var offset = widget.RectTransform.ScreenRect.Center - origin;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f) continue;
            var score = ahead + 2f * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score >= bestScore) continue;
            bestScore = score;
            best = widget;
        }
        return best;
    }
}
