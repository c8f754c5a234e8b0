namespace Grinder.Desktop.Autoplay;

/// <summary>A bot that plays through the pointer; the host calls it once per frame, before the engine reads input.</summary>
public interface IAutoplayer
{
    void BeforeFrame();
}
