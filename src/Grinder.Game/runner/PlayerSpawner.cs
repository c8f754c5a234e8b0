using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Game.Runner;

/// <summary>
/// Spawns the runner of the current skin at one of its spawn points on its first frame, stores it in
/// <c>GameManager.Instance.player</c> and announces it through <see cref="OnPlayerSpawnDone"/>.
/// </summary>
public sealed class PlayerSpawner : Behaviour
{
    /// <summary>Called once with the spawned player; listeners add and remove themselves.</summary>
    public readonly List<Action<Player>> OnPlayerSpawnDone = new();

    /// <summary>Candidate points; the one used is removed. The last point of the list is never picked.</summary>
    public List<Transform> spawnPoints = new();

    /// <summary>Templates whose root carries a <see cref="Player"/>, one per skin.</summary>
    public EntityTemplate[] playerPrefabs = Array.Empty<EntityTemplate>();

    protected override void Start() => SpawnUser();

    private void SpawnUser()
    {
        if (spawnPoints.Count == 0)
        {
            Log.Error("PlayerSpawner on '" + Entity.Name + "' has no spawn point: no player spawned.");
            return;
        }
        var skin = PlayerSkinStore.GetCurrentPlayerSkinId();
        var template = FindTemplate(skin);
        if (template == null)
        {
            Log.Error("PlayerSpawner on '" + Entity.Name + "' has no player template for skin " + skin + ": no player spawned.");
            return;
        }

        var index = GameRandom.Range(0, spawnPoints.Count - 1);
        var point = spawnPoints[index];
        spawnPoints.RemoveAt(index);

        var entity = Entity.Instantiate(template, point.Position, Quaternion.Identity);
        var player = entity.GetComponent<Player>()!;
        GameManager.Instance!.player = player;
        var listeners = OnPlayerSpawnDone.ToArray();
        for (var i = 0; i < listeners.Length; i++) listeners[i](player);
    }

    private EntityTemplate? FindTemplate(int skin)
    {
        for (var i = 0; i < playerPrefabs.Length; i++)
        {
            var template = playerPrefabs[i];
            if (template == null) continue;
            var probe = template.Build();
            var player = probe.GetComponent<Player>();
            var matches = player != null && player.SkinId == skin;
            Entity.Destroy(probe);
            if (matches) return template;
        }
        return null;
    }
}
