/*
 * Builds the canvases and widgets the UI tests work on and gives short access to the UI system. A
 * test makes a Canvas, then calls Add with that canvas or another widget as parent. Nothing here
 * runs a frame, so the caller must step the host before it relies on screen positions.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.UI;

namespace Grinder.Engine.Tests.UI;

/// <summary>Small UI trees built in code for the tests.</summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, CanvasRenderMode mode = CanvasRenderMode.Overlay)
    {
        var canvas = Entity.Create(name).AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child element anchored at one point (centre unless given), pivot at its centre unless given.</summary>
    public static T Add<T>(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
        where T : Component, new() =>
        Add<T>(parent, name, anchor ?? Centre, anchor ?? Centre, pivot ?? Centre, position, size);

    /// <summary>
    /// Differing anchors stretch the element with its parent, and size is then added to the
    /// stretched extent; equal anchors make size the full extent.
    /// </summary>
    public static T Add<T>(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var entity = Entity.Create(name, parent.Transform);
        // The rectangle is set before the widget is added, so the widget joins an entity that
        // already has its placement.
        entity.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return entity.AddComponent<T>();
    }

    public static RectTransform Rect(this Component component) => component.Entity.GetComponent<RectTransform>()!;

    public static UiEventSystem Ui(this HeadlessHost host) => host.Runtime.RequireSystem<UiEventSystem>();
}
