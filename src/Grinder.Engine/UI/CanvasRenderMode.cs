namespace Grinder.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    Overlay = 0,
    World = 1,
}
