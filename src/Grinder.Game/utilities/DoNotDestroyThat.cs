using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>Keeps its entity across scene loads.</summary>
public sealed class DoNotDestroyThat : Behaviour
{
    protected override void Awake() => Entity.DontDestroyOnLoad(Entity);
}
