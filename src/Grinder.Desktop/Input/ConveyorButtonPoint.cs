using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Game.Belt;

namespace Grinder.Desktop.Input;

/// <summary>Where a press reaches the level's conveyor button.</summary>
public static class ConveyorButtonPoint
{
    /// <summary>The level's button, or null.</summary>
    public static ConveyorButtonManager? Find() => Entity.FindFirstOfType<ConveyorButtonManager>();

    /// <summary>
    /// The screen point of the button's collider centre, when a press there reaches the button: it is in view,
    /// not shrunk away (with <paramref name="fullyShown"/>: grown to its full size), and nothing else is in the way.
    /// </summary>
    public static bool TryFind(ConveyorButtonManager? button, out Vector2 screenPoint, bool fullyShown = false)
    {
        screenPoint = default;
        if (button == null || button.IsDestroyed || !button.Entity.ActiveInHierarchy) return false;
        var scale = button.Transform.LocalScale.X;
        if (scale < (fullyShown ? ConveyorButtonManager.ShownScale * 0.98f : 0.05f)) return false;
        return ScreenPoints.TryCollider(button.Entity.GetComponent<Collider>(), out screenPoint);
    }

    /// <summary>The same for the level's button, found afresh.</summary>
    public static bool TryFind(out Vector2 screenPoint) => TryFind(Find(), out screenPoint);
}
