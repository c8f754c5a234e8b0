/*
 * Gives content tests a behaviour with public fields, a private field marked [Authored] and a
 * private field without the attribute. The getters let a test read both private values, and Awoken
 * shows that Awake has run.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

/// <summary>A behaviour with a limited count, references and a private authored field.</summary>
public sealed class TestSpawner : Behaviour
{
    [Min(1)]
    public int countForLevelPass = 1;

    public bool canSpawn;

    public TestSpawnList? spawnAttributes;

    public Transform? spawnPoint;

    [Authored, Above(0), Max(600)]
    private float _spawnTime = 2f;

    private float _notAuthored = 5f;

    public float SpawnTime => _spawnTime;

    public float NotAuthored => _notAuthored;

    public bool Awoken { get; private set; }

    protected override void Awake() => Awoken = true;
}
