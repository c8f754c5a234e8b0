using Grinder.Engine.Core;

namespace Grinder.Engine.UI;

/// <summary>
/// The root of a UI tree. An overlay canvas is laid out in the 1080 × 1920 reference space, letterboxed
/// into the game view; a world-space canvas floats in the 3D scene. Higher <see cref="sortingOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.Overlay;

    public int sortingOrder;
}
