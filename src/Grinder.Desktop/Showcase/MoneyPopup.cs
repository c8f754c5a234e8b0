using System.Numerics;

namespace Grinder.Desktop.Showcase;

/// <summary>A floating "+$" label over the grinder.</summary>
public readonly record struct MoneyPopup(Vector3 Position, float Age, int Amount);
