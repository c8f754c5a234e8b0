using System.Numerics;

namespace Grinder.Engine.Input;

/// <summary>One touch in one frame. Positions are in <see cref="Core.Screen"/> pixels, origin top-left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
