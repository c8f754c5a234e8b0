using Grinder.Engine.Core;

namespace Grinder.Game.Spawning;

/// <summary>The object templates a level may spawn; each template's root carries a <see cref="DissolveObject"/>.</summary>
public sealed class SpawnAttributes : DataAsset
{
    [NotEmpty]
    public List<EntityTemplate> dissolveObjectArray = new();

    /// <summary>A uniformly random template, or null when the list is empty.</summary>
    public EntityTemplate? GetRandomObject() =>
        dissolveObjectArray.Count == 0 ? null : dissolveObjectArray[GameRandom.Range(0, dissolveObjectArray.Count)];
}
