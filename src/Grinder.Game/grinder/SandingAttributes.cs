using Grinder.Engine.Core;

namespace Grinder.Game.Grinder;

/// <summary>The grinder's attribute values by upgrade level: straight lines for speed, durability and income, a table for size.</summary>
public sealed class SandingAttributes : DataAsset
{
    /// <summary>Size number for each size level; its length bounds the size level.</summary>
    [NotEmpty]
    public List<int> sizeList = new();

    /// <summary>Degrees per second at speed level 0.</summary>
    [Min(0)] public float rotationStartSpeed;

    /// <summary>Durability at level 0; a grinder with none would break at its first touch.</summary>
    [Min(0.0001)] public float startDurability;

    /// <summary>Money per slice at income level 0; never negative, so play never takes money away.</summary>
    [Min(0)] public float startIncome;

    [Min(0)] public float rotationSpeedIncreaseRate;

    [Min(0)] public float durabilityIncreaseRate;

    [Min(0)] public float incomeIncreaseRate;

    public float GetCurrentSpeed(int index) => rotationStartSpeed + rotationSpeedIncreaseRate * index;

    public float GetCurrentDurability(int index) => startDurability + durabilityIncreaseRate * index;

    /// <summary>The size number of level <paramref name="index"/>; outside the list it throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public int GetCurrentSize(int index) => sizeList[index];

    public float GetCurrentIncome(int index) => startIncome + incomeIncreaseRate * index;
}
