using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Game.Belt;
using Grinder.Game.UI;

namespace Grinder.Game.Hosting;

/// <summary>The game's desktop actions: what a host's keys do (Space holds the belt, Esc closes the settings panel).</summary>
public static class GameActions
{
    /// <summary>
    /// The screen point a press must land on to hold the belt (the conveyor button's collider centre), when a press
    /// there reaches the button: it is in view, not shrunk away (with <paramref name="fullyShown"/>: grown to its full
    /// size), and nothing else is in the way.
    /// </summary>
    public static bool TryLocateBelt(out Vector2 screenPoint, bool fullyShown = false)
    {
        screenPoint = default;
        var button = Entity.FindFirstOfType<ConveyorButtonManager>();
        if (button == null || button.IsDestroyed || !button.Entity.ActiveInHierarchy) return false;
        var scale = button.Transform.LocalScale.X;
        if (scale < (fullyShown ? ConveyorButtonManager.ShownScale * 0.98f : 0.05f)) return false;
        return ScreenPoints.TryCollider(button.Entity.GetComponent<Collider>(), out screenPoint);
    }

    /// <summary>Esc: closes the settings panel when it is open; true when it did, false when Esc should quit.</summary>
    public static bool Escape()
    {
        var settings = Entity.FindFirstOfType<SettingCanvasManager>();
        if (settings == null || !settings.IsPanelOpened) return false;
        settings.ClosePanelIfOpen();
        return true;
    }
}
