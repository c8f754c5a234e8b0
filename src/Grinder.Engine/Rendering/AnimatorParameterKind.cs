namespace Grinder.Engine.Rendering;

/// <summary>What drives an animator clip.</summary>
public enum AnimatorParameterKind
{
    /// <summary>The clip blends in while the bool is true and back out while it is false.</summary>
    Bool,

    /// <summary>Setting the trigger plays the clip once (out and back); the trigger is used up when it starts.</summary>
    Trigger,
}
