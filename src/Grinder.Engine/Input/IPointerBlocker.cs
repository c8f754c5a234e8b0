using System.Numerics;

namespace Grinder.Engine.Input;

/// <summary>
/// Something drawn over the 3D world that keeps pointer presses from reaching colliders behind it (the UI event
/// system registers itself). Asked by <see cref="PointerSystem"/> once per press, on the main thread.
/// </summary>
public interface IPointerBlocker
{
    /// <summary>True when a press at <paramref name="screenPoint"/> (Screen pixels, y down) lands on something that blocks touches.</summary>
    bool BlocksPointerAt(Vector2 screenPoint);
}
