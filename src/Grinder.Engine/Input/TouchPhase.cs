namespace Grinder.Engine.Input;

/// <summary>Where a touch is in its life, frame by frame.</summary>
public enum TouchPhase
{
    /// <summary>First frame of the touch.</summary>
    Began,

    /// <summary>Still down and moved since the last frame.</summary>
    Moved,

    /// <summary>Still down, not moved since the last frame.</summary>
    Stationary,

    /// <summary>Lifted this frame (the last frame the touch is reported).</summary>
    Ended,

    /// <summary>Ended by the system rather than the user.</summary>
    Canceled,
}
