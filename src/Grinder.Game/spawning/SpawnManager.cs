using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.Slicing;

namespace Grinder.Game.Spawning;

/// <summary>
/// Creates the level's objects at the spawn point. <see cref="canSpawn"/> also tells the kind of level: true for a
/// spawning level, false for a single-object level.
/// </summary>
public sealed class SpawnManager : Behaviour
{
    [Authored] private SpawnAttributes? spawnAttributes;
    [Authored] private Transform? spawnPoint;

    public bool canSpawn = true;

    private int _count;

    /// <summary>Objects spawned in this level so far.</summary>
    public int Count => _count;

    protected override void Start()
    {
        _count = 0;
        SpawnRandomObject();
    }

    public void SpawnRandomObject()
    {
        if (!canSpawn) return;
        _count += 1;
        var template = spawnAttributes?.GetRandomObject();
        if (template == null) return;
        var obj = Entity.Instantiate(template, spawnPoint!.Position, Quaternion.Identity);
        var checkPoint = SaveManager.Instance!.GetInt(GlobalConsts.CheckPoint, 0, SaveSystemType.Preferences);
        if (checkPoint > 1 && checkPoint == _count) obj.GetComponent<DissolveObject>()?.checkPointIndicator?.SetActive(true);
    }
}
