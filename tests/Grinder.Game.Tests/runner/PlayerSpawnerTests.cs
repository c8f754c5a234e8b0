/*
 * Checks which runner a PlayerSpawner creates, where it puts it and whom it tells. The helpers
 * build templates with a chosen skin and spawners with numbered points; the spawn itself happens
 * in the first kit step, so listeners added before that step hear of it. A successful spawn also
 * fills the manager's player.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Runner;

namespace Grinder.Game.Tests.Runner;

public class PlayerSpawnerTests
{
    private static EntityTemplate Template(string name, int skin) =>
        new CodeTemplate(name, () => RunnerRig.BuildRunner(name, "Player", skin, detached: true));

    private static PlayerSpawner Spawner(RunnerRig rig, int points, params EntityTemplate[] templates)
    {
        var spawner = rig.Kit.Add<PlayerSpawner>("Spawner");
        for (var i = 0; i < points; i++)
        {
            var point = Entity.Create("Point " + i, spawner.Transform);
            // The spacing of 10 along X lets a test recover the index of the chosen point from the
            // runner's position: X = 20 means point 2.
            point.Transform.Position = new Vector3(10f * i, 0.05f, 5f);
            spawner.spawnPoints.Add(point.Transform);
        }
        spawner.playerPrefabs = templates;
        return spawner;
    }

    [Fact]
    public void Spawn_FirstTemplateOfTheCurrentSkin_StoredAndAnnouncedOnce()
    {
        using var rig = RunnerRig.Create();
        var spawner = Spawner(rig, 1, Template("Blue", 1), Template("Red", 0), Template("Green", 0));
        var heard = new List<Player>();
        spawner.OnPlayerSpawnDone.Add(heard.Add);

        // Two frames more than the spawn needs, so that a repeated announcement would break the
        // single-entry check.
        rig.Kit.Step(3);

        var player = Assert.Single(heard);
        Assert.Equal("Red", player.Entity.Name);
        Assert.Same(player, rig.Manager.player);
        Assert.Equal(new Vector3(0f, 0.05f, 5f), player.Transform.Position);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.Empty(spawner.spawnPoints);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Spawn_NeverPicksTheLastPoint(int points)
    {
        using var rig = RunnerRig.Create();
        var picked = new int[points];
        var spawners = new List<PlayerSpawner>();
        for (var i = 0; i < 40; i++) spawners.Add(Spawner(rig, points, Template("Runner", 0)));
        var xs = new List<float>();
        foreach (var s in spawners) s.OnPlayerSpawnDone.Add(p => xs.Add(p.Transform.Position.X));

        rig.Kit.Step();

        foreach (var x in xs) picked[(int)MathF.Round(x / 10f)]++;
        Assert.Equal(40, xs.Count);
        Assert.Equal(0, picked[points - 1]);
        // With three points the choice falls between the first two, about 20 of 40 each if even,
        // and the band of 8 to 32 leaves room for chance. With two points the first is the sole
        // candidate.
        if (points == 3) Assert.InRange(picked[0], 8, 32);
        else Assert.Equal(40, picked[0]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Spawn_WithoutPointOrMatchingSkin_ReportsAndAnnouncesNothing(int points, bool hasSkin)
    {
        using var rig = RunnerRig.Create();
        // Skin 7 matches nothing, as the current skin is 0, so the second case has a point but no
        // template to use.
        var spawner = Spawner(rig, points, Template("Runner", hasSkin ? 0 : 7));
        var heard = new List<Player>();
        spawner.OnPlayerSpawnDone.Add(heard.Add);

        rig.Kit.Step();

        Assert.Empty(heard);
        Assert.Null(rig.Manager.player);
        Assert.Contains(rig.Kit.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no player spawned"));
    }
}
