using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Game.Looks;

/// <summary>A decoration placed in a level: a template, its pose in the world and its scale.</summary>
public sealed class PropPlacement
{
    public EntityTemplate? template;

    public Vector3 position;

    /// <summary>Euler degrees.</summary>
    public Vector3 rotation;

    public Vector3 scale = Vector3.One;
}
