namespace Grinder.Desktop.Overlay;

/// <summary>Something drawn over the 3D view in reference pixels each frame; it reads game state and never changes it.</summary>
public interface IOverlayLayer
{
    void Draw(UiPainter painter);
}
