namespace Grinder.Game.Utilities;

/// <summary>Shipped helpers that nothing in the game calls.</summary>
public static class FloatExtensions
{
    /// <summary>Maps linearly from [inputMin, inputMax] to [outputMin, outputMax]; extrapolates, never clamps.</summary>
    public static float ReMap(this float input, float inputMin, float inputMax, float outputMin, float outputMax) =>
        (input - inputMin) * (outputMax - outputMin) / (inputMax - inputMin) + outputMin;
}
