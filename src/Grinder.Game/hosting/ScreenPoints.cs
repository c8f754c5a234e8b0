using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Engine.UI;

namespace Grinder.Game.Hosting;

/// <summary>
/// Where on screen to press to reach a widget or a 3D collider, checked the way the engine will resolve
/// the press: the topmost widget under the point, or the first collider the camera ray hits.
/// </summary>
public static class ScreenPoints
{
    /// <summary>Smallest on-screen size, in pixels, of a widget worth pressing (it is not still growing from 0).</summary>
    private const float MinimumSize = 4f;

    /// <summary>The centre of <paramref name="widget"/>, when a press there would go to it.</summary>
    public static bool TryWidget(Selectable? widget, out Vector2 point)
    {
        point = default;
        if (widget == null || widget.IsDestroyed || !widget.IsInteractable) return false;
        var rect = widget.RectTransform;
        if (!rect.IsLaidOut) return false;
        var r = rect.ScreenRect;
        if (r.Width < MinimumSize || r.Height < MinimumSize) return false;
        point = r.Center;
        var ui = EngineRuntime.Current?.GetSystem<UiEventSystem>();
        return ui != null && ui.WidgetAt(point) == widget;
    }

    /// <summary>
    /// The screen point of the centre of <paramref name="collider"/> through the main camera, when a press
    /// there would pick that collider's entity: inside the view, not under a widget that blocks touches,
    /// and the first collider along the camera ray.
    /// </summary>
    public static bool TryCollider(Collider? collider, out Vector2 point)
    {
        point = default;
        if (collider == null || collider.IsDestroyed || !collider.IsActiveAndEnabled) return false;
        return TryPick(collider.Bounds.Center, out point, out var hit) && hit.Collider.Entity == collider.Entity;
    }

    /// <summary>
    /// The screen point of <paramref name="world"/> through the main camera, when a press there would pick
    /// <paramref name="target"/> (its entity or one below it): inside the view, not under a widget that blocks
    /// touches, and the first collider along the camera ray.
    /// </summary>
    public static bool TryWorldPoint(Entity target, Vector3 world, out Vector2 point)
    {
        point = default;
        if (target.IsDestroyed || !TryPick(world, out point, out var hit)) return false;
        for (var t = hit.Collider.Entity.Transform; t != null; t = t.Parent)
        {
            if (t.Entity == target) return true;
        }
        return false;
    }

    // The screen point of a world position through the main camera and the first collider a press there picks:
    // false when it is outside the view, behind the camera, under a widget that blocks touches, or hits nothing.
    private static bool TryPick(Vector3 world, out Vector2 point, out RaycastHit hit)
    {
        point = default;
        hit = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var projected = camera.WorldToScreenPoint(world);
        if (!(projected.Z > camera.nearClipPlane) || !float.IsFinite(projected.X) || !float.IsFinite(projected.Y)) return false;
        point = new Vector2(projected.X, projected.Y);
        if (point.X < 0 || point.Y < 0 || point.X >= Screen.Width || point.Y >= Screen.Height) return false;
        var ui = EngineRuntime.Current?.GetSystem<UiEventSystem>();
        if (ui != null && ui.BlocksPointerAt(point)) return false;
        var ray = camera.ScreenPointToRay(point);
        return Physics.Raycast(ray, out hit, camera.farClipPlane, Physics.DefaultRaycastLayers, includeTriggers: true);
    }
}
