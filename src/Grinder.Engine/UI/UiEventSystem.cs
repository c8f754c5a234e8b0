using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// Lays out the canvases, keeps their draw lists, hit-tests the widgets top-down and delivers presses and
/// clicks. Phases, on the main thread:
/// <list type="number">
/// <item><see cref="Pointer"/> (before the 3D pointer hooks): reads <see cref="PointerSource"/>; a press goes to
/// the widget owning the topmost hit graphic if it is interactable, drags follow every frame while held, and
/// the release goes to the pressed widget, with a click when released over it. Hit tests use the rectangles
/// of the latest layout (what was last drawn) and the panel groups as they are now.</item>
/// <item><see cref="EndFrame"/> (after destruction and a scene switch): <see cref="UpdateLayout"/>, so the
/// renderer, which draws after the frame, sees the final state of the frame.</item>
/// </list>
/// Steady-state cost: one walk over each active canvas's tree per frame and one hit test per pointer edge,
/// with no allocation. World-space canvases are laid out and drawn but not hit-tested.
/// <para>
/// Drawing (after the frame, read only): walk <see cref="OverlayGraphics"/> in order; for each graphic use
/// <see cref="Graphic.ScreenRect"/> (or, when its rectangle is not <see cref="RectTransform.IsAxisAligned"/>,
/// <see cref="RectTransform.ScreenPivot"/>, <see cref="RectTransform.ScreenScale"/> and
/// <see cref="RectTransform.ScreenRotation"/>) and <see cref="Graphic.EffectiveColor"/>; an
/// <see cref="Image"/> draws <see cref="Image.FilledScreenRect"/> with its corner radius, a <see cref="Text"/>
/// its string. Then each of <see cref="WorldCanvases"/>: its <see cref="Canvas.Graphics"/> through
/// <see cref="RectTransform.GetWorldCorners(Span{Vector3})"/>.
/// </para>
/// </summary>
public sealed partial class UiEventSystem : EngineSystem, Input.IPointerBlocker
{
    private readonly List<Canvas> _enabledCanvases = new();
    private readonly List<Canvas> _overlayCanvases = new();
    private readonly List<Canvas> _worldCanvases = new();
    private readonly List<Graphic> _overlayGraphics = new();
    private int _nextEnableSequence;

    /// <summary>The pointer read in the pointer phase; null reads no pointer (hit tests still work).</summary>
    public IUiPointer? PointerSource { get; set; }

    /// <summary>Number of layout passes run; a rectangle is current when it was laid out by the latest.</summary>
    public int LayoutPass { get; private set; }

    /// <summary>Graphics of the overlay canvases in draw order (first drawn first, topmost last), as of the latest layout pass.</summary>
    public IReadOnlyList<Graphic> OverlayGraphics => _overlayGraphics;

    /// <summary>Active overlay canvases in draw order (by sorting order, then by when they were first enabled).</summary>
    public IReadOnlyList<Canvas> OverlayCanvases => _overlayCanvases;

    /// <summary>Active world-space canvases, in the same order; draw each one's <see cref="Canvas.Graphics"/> in order.</summary>
    public IReadOnlyList<Canvas> WorldCanvases => _worldCanvases;

    /// <summary>The widget held by the pointer, or null.</summary>
    public Selectable? PressedWidget => _pressed;

    protected internal override void EndFrame() => UpdateLayout();

    protected internal override void ComponentEnabled(Component component)
    {
        if (component is not Canvas canvas) return;
        if (canvas.EnableSequence < 0) canvas.EnableSequence = _nextEnableSequence++;
        _enabledCanvases.Add(canvas);
    }

    protected internal override void ComponentDisabled(Component component)
    {
        if (component is Canvas canvas) _enabledCanvases.Remove(canvas);
        else if (component == _pressed) _pressed = null;
    }

    protected internal override void Shutdown()
    {
        _enabledCanvases.Clear();
        _overlayCanvases.Clear();
        _worldCanvases.Clear();
        _overlayGraphics.Clear();
        _pressed = null;
    }

    /// <summary>The topmost hit-testable graphic of an overlay canvas under a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var p = ReferenceSpace.FromScreen(screenPoint);
        for (var i = _overlayGraphics.Count - 1; i >= 0; i--)
        {
            var g = _overlayGraphics[i];
            if (!g.raycastTarget || !g.IsActiveAndEnabled) continue;
            if (!g.RectTransform.ContainsCanvasPoint(p)) continue;
            if (!PanelGroup.AllowsRaycasts(g.Entity)) continue;
            return g;
        }
        return null;
    }

    /// <summary>
    /// True when a hit-testable graphic lies under <paramref name="screenPoint"/> in a subtree whose panel
    /// groups block raycasts: a press there belongs to the UI and must not reach 3D colliders.
    /// Cost: one hit test (a rectangle check per overlay graphic from the top until one is hit).
    /// </summary>
    public bool BlocksPointerAt(Vector2 screenPoint) => RaycastTop(screenPoint) != null;

    /// <summary>The widget that would take a press at <paramref name="screenPoint"/> (it may not be interactable), or null.</summary>
    public Selectable? WidgetAt(Vector2 screenPoint)
    {
        var hit = RaycastTop(screenPoint);
        return hit == null ? null : OwnerOf(hit.Entity);
    }

    /// <summary>The first enabled selectable on <paramref name="entity"/> or above it.</summary>
    private static Selectable? OwnerOf(Entity entity)
    {
        for (var t = entity.Transform; t != null; t = t.Parent)
        {
            var components = t.Entity.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.IsActiveAndEnabled) return s;
            }
        }
        return null;
    }
}
