/*
 * Plays levels through the conveyor button and checks what holding it drives: the riding object,
 * the belt texture and the spawn clock. A test boots a level, starts play, presses the button and
 * steps frames until the state it needs is reached. Patches to the scene JSON and seeded save
 * values are handed to the boot call, so they are in place before play starts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.Slicing;

namespace Grinder.Game.Tests.Belt;

/// <summary>The belt's drive, texture, friction and speed at the grinder, and the spawn clock, held through the conveyor button.</summary>
public class ConveyorBeltTests
{
    /// <summary>
    /// Builds a patch keyed by content path that overwrites the controller's spawnTime in the
    /// level's JSON, so the spawn tests choose their own short interval instead of leaning on the
    /// shipped one.
    /// </summary>
    private static Dictionary<string, Action<JsonNode>> SpawnTime(float seconds) => new()
    {
        ["scenes/Level1.json"] = doc => LevelPlayer.Fields(doc, "Conveyor/Belt", "ConveyorController")["spawnTime"] = seconds,
    };

    private static Material BeltMaterial(LevelPlayer level) => level.Belt.Entity.GetComponent<MeshRenderer>()!.material;

    /// <summary>Belt factor 120 (shipped): the drive is 120 × frame time units per second along the belt.</summary>
    [Theory]
    [InlineData(1f / 60f, 2f)]
    [InlineData(1f / 30f, 4f)]
    public void HeldBelt_DrivesTheObjectAtFactorTimesFrameTime(float frameTime, float speed)
    {
        using var kit = new GameTestKit(frameTime);
        var level = LevelPlayer.Boot(kit);
        level.Play();
        level.PressButton();
        kit.Host.WaitUntil("an object rides the belt", () => level.Belt.OnBelt.Count == 1, 600);
        var offset = BeltMaterial(level).textureOffset;
        kit.StepSeconds(0.5f);

        var body = level.Belt.OnBelt[0];
        Assert.Equal(1f, level.Belt.SandingSpeed);
        // The belt carries towards negative z, hence the minus sign. The drive is 120 / 60 = 2 at
        // the short frame time and 120 / 30 = 4 at the long one.
        Assert.Equal(-speed, body.Velocity.Z, 0.05f);
        Assert.Equal(0f, body.Velocity.X, 0.05f);
        // Half a second at 0.5 per second scrolls 0.25 for both frame times, so the texture,
        // unlike the drive, does not depend on the frame rate.
        Assert.Equal(0.5f * 0.5f, (BeltMaterial(level).textureOffset - offset).Y, 4);
        Assert.Equal(0f, (BeltMaterial(level).textureOffset - offset).X);
    }

    [Fact]
    public void ReleasedBelt_GivesNoDrive_TextureStands_AndTheObjectComesToRestUnderFriction()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit);
        level.Play();
        level.PressButton();
        kit.Host.WaitUntil("an object rides the belt", () => level.Belt.OnBelt.Count == 1, 600);
        var body = level.Belt.OnBelt[0];
        Assert.False(body.useGravity);
        kit.StepSeconds(0.5f);

        level.ReleaseButton();
        // Gravity is off for a body that rides the held belt and must be back as soon as the
        // release returns, before further frames are stepped.
        Assert.True(body.useGravity);
        var offset = BeltMaterial(level).textureOffset;
        var z = body.Transform.Position.Z;
        kit.StepSeconds(2f);

        Assert.Equal(offset, BeltMaterial(level).textureOffset);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
        // Motion is towards negative z, so the old z minus the new one is the distance coasted.
        Assert.True(z - body.Transform.Position.Z < 0.5f, "the object coasts only a short way");
        var surface = level.Belt.Entity.GetComponent<BoxCollider>()!.material!;
        Assert.Equal((0.7f, 0.7f), (surface.dynamicFriction, surface.staticFriction));
        Assert.Single(level.Belt.OnBelt);
    }

    /// <summary>At the grinder the belt runs at speed level / 40 + 0.5 until the object is removed.</summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(20, 1f)]
    [InlineData(60, 2f)]
    public void ObjectAtTheGrinder_ScalesTheBeltBySpeedLevel_UntilItIsRemoved(int speedLevel, float multiplier)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () => SaveManager.Instance!.SetInt(GlobalConsts.SandingSpeed, speedLevel, SaveSystemType.Preferences));
        var afterRemoval = new List<float>();
        level.Play();
        level.PressButton();
        // At speed level 20 the multiplier is 20 / 40 + 0.5 = 1, the same as the idle speed, so a
        // change of speed cannot signal arrival. That row waits for the first grinder contact
        // instead; the others wait for the speed to leave 1.
        kit.Host.WaitUntil("the object reaches the grinder", () => level.Belt.SandingSpeed != 1f || multiplier == 1f && level.Sanding.LastContactTime > 0f, 60 * 20);
        kit.Step(2);
        Assert.Equal(multiplier, level.Belt.SandingSpeed);
        var first = level.Belt.OnBelt[0];
        // The free drive of 2 is scaled too: level 60 gives 60 / 40 + 0.5 = 2, so the object moves
        // at -4.
        Assert.Equal(-2f * multiplier, first.Velocity.Z, 0.1f);

        // The handler reads the speed while the event is being raised, so the first entry shows
        // that the multiplier is already back at 1 by then.
        DissolveObjectColliderManager.OnSandingComplete += _ => afterRemoval.Add(level.Belt.SandingSpeed);
        Assert.True(level.PlayCarefully(() => afterRemoval.Count > 0));

        Assert.Equal(1f, afterRemoval[0]);
        Assert.DoesNotContain(first, level.Belt.OnBelt);
        kit.StepSeconds(0.1f);
        Assert.True(first.Entity.IsDestroyed);
    }

    [Fact]
    public void SpawnClock_RunsOnlyWhileHeld_AndSpawnsAtSpawnTime()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, patches: SpawnTime(3f));
        level.Play();
        Assert.Equal(1, level.Spawner.Count);
        // Four seconds exceed the spawn time of three, so an unchanged count shows that the clock
        // stands while the button is up.
        kit.StepSeconds(4f);
        Assert.Equal(1, level.Spawner.Count);

        level.PressButton();
        kit.StepSeconds(2.8f);
        Assert.Equal(1, level.Spawner.Count);
        level.ReleaseButton();
        kit.StepSeconds(3f);
        Assert.Equal(1, level.Spawner.Count);
        level.PressButton();
        // The held time adds up to 2.8 + 0.3 = 3.1 seconds, just past the spawn time. A release
        // therefore pauses the clock; had it reset, only 0.3 seconds would count and nothing would
        // spawn.
        kit.StepSeconds(0.3f);

        Assert.Equal(2, level.Spawner.Count);
        Assert.Equal(2, Entity.FindAllOfType<DissolveObject>().Count);
    }

    /// <summary>The saved checkpoint marks the object of that spawn number, if it is above 1.</summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void SavedCheckpoint_MarksOnlyTheObjectOfThatSpawnNumber(int checkPoint, int marked)
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, patches: SpawnTime(1f),
            seed: () => SaveManager.Instance!.SetInt(GlobalConsts.CheckPoint, checkPoint, SaveSystemType.Preferences));
        level.Play();
        level.PressButton();
        kit.Host.WaitUntil("four objects are spawned", () => level.Spawner.Count == 4, 60 * 5);
        kit.Step();

        // Spawned one after another at the same point: the earliest is furthest along the belt (lowest z).
        var objects = Entity.FindAllOfType<DissolveObject>();
        Assert.Equal(4, objects.Count);
        objects.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        // The index starts at 0 and spawn numbers at 1, so checkpoint 3 lights only objects[2]. A
        // marked value of 0 matches no index, so all four indicators must be off.
        for (var i = 0; i < 4; i++) Assert.Equal(i + 1 == marked, objects[i].checkPointIndicator!.ActiveSelf);
    }

    [Fact]
    public void SingleObjectLevel_SpawnsNothing_NotAtStartNorWhileHeld()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, "Level4");
        Assert.False(level.Spawner.canSpawn);
        level.Play();
        level.PressButton();
        kit.StepSeconds(3f);
        Assert.Equal(0, level.Spawner.Count);
        // The one object belongs to the level itself and not to the spawner, which is why the
        // spawner's count is 0 while an object is found.
        Assert.Single(Entity.FindAllOfType<DissolveObject>());
    }
}
