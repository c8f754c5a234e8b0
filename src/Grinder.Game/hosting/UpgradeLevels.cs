namespace Grinder.Game.Hosting;

/// <summary>The four saved upgrade levels at one moment.</summary>
public readonly record struct UpgradeLevels(int Speed, int Durability, int Size, int Income);
