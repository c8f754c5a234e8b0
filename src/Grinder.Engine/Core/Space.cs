namespace Grinder.Engine.Core;

/// <summary>Frame of reference for rotations and translations.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
