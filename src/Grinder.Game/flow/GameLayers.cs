namespace Grinder.Game.Flow;

/// <summary>The layers the game names beside the engine's own; content refers to them by these names.</summary>
public static class GameLayers
{
    /// <summary>A nail once it has been pulled out of its object.</summary>
    public const int PickedObject = 8;

    /// <summary>The table the engine is given once, at start-up.</summary>
    internal static readonly (int Layer, string Name)[] Table =
    {
        (PickedObject, "PickedObject"),
    };
}
