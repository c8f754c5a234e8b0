/*
 * Checks scenes built on a rig, a template that holds an "entities" list instead of a single
 * entity. A scene names the rig, changes its entities through overrides keyed by entity path, and
 * may add entities of its own. The fixtures form a chain: Level uses rigs/Nails, which in turn
 * uses rigs/Belt. Rigs() writes the shared templates, each test adds its scenes, and Build fills a
 * bare Scene that is then inspected. The Faults table covers the refusals, with the exact message
 * for each.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

[Collection("Engine statics")]
public class ContentRigsTests
{
    /// <summary>
    /// The references cross from one root entity to another (Spawner to Belt/SpawnPoint, Info to
    /// Spawner), so each copy of the rig has to point them at its own entities.
    /// </summary>
    private const string Rig = """
        {
          "entities": [
            { "name": "Belt", "children": [ { "name": "SpawnPoint", "position": [0, 0, 5] } ] },
            { "name": "Spawner", "components": [
                { "type": "TestSpawner", "fields": { "countForLevelPass": 3, "spawnPoint": { "ref": "Belt/SpawnPoint" } } } ] },
            { "name": "Info", "components": [ { "type": "TestValues", "fields": { "spawner": { "ref": "Spawner" }, "label": "rig" } } ] }
          ]
        }
        """;

    // A variant: the rig plus a tutorial, and the rig's info entity pointed at it.
    private const string NailRig = """
        {
          "rig": "rigs/Belt",
          "overrides": { "Info": { "components": [ { "type": "TestValues", "fields": { "target": { "ref": "Tutorial" } } } ] } },
          "entities": [ { "name": "Tutorial" } ]
        }
        """;

    /// <summary>
    /// Its overrides reach through the variant to entities that rigs/Belt defines: the count goes
    /// from 3 to 7 and SpawnPoint moves from (0, 0, 5) to (0, 1, 6). The spawnAttributes asset is
    /// written in place as an object instead of being named by id.
    /// </summary>
    private const string Level = """
        {
          "rig": "rigs/Nails",
          "overrides": {
            "Spawner": { "components": [ { "type": "TestSpawner", "fields": {
                "countForLevelPass": 7,
                "spawnAttributes": { "type": "TestSpawnList", "fields": { "objects": ["Crate"] } } } } ] },
            "Belt/SpawnPoint": { "position": [0, 1, 6] }
          },
          "entities": [ { "name": "Prop", "components": [ { "type": "TestValues", "fields": { "point": { "ref": "Belt/SpawnPoint" } } } ] } ]
        }
        """;

    /// <summary>
    /// Writes a new folder on disk at each call, and the caller has to dispose it.
    /// </summary>
    private static ContentFolder Rigs() => new ContentFolder()
        .Template("rigs/Belt", Rig)
        .Template("rigs/Nails", NailRig)
        .Template("Crate", """{ "children": [ { "name": "Box" } ] }""");

    [Fact]
    public void Build_LevelOnARigVariant_CopiesTheRigUnderItsPathsWithOverridesAndOwnEntities()
    {
        using var content = Rigs().Scene("Level1", Level);
        var scene = new Scene("Level1");
        content.Open().Build("Level1", scene, null);

        // The order is the base rig's entities, then the variant's Tutorial, then the scene's own
        // Prop. The index lookups below rely on it.
        Assert.Equal(new[] { "Belt", "Spawner", "Info", "Tutorial", "Prop" }, scene.RootEntities.Select(e => e.Name));
        var point = scene.RootEntities[0].Transform.Find("SpawnPoint")!;
        var spawner = scene.RootEntities[1].GetComponent<TestSpawner>()!;
        var info = scene.RootEntities[2].GetComponent<TestValues>()!;
        Assert.Equal(new System.Numerics.Vector3(0, 1, 6), point.LocalPosition);
        Assert.Equal(7, spawner.countForLevelPass);
        // The Spawner override does not mention spawnPoint, so the rig's reference stays and leads
        // to the SpawnPoint copied into this scene, the one that was moved.
        Assert.Same(point, spawner.spawnPoint);
        Assert.Equal("Crate", Assert.Single(spawner.spawnAttributes!.objects).Id);
        Assert.Same(spawner, info.spawner);
        // The variant's override of Info sets only target. The label and the spawner reference
        // from the base rig survive, so overrides merge field by field instead of replacing the
        // component.
        Assert.Equal("rig", info.label);
        Assert.Same(scene.RootEntities[3], info.target);
        Assert.Same(point, scene.RootEntities[4].GetComponent<TestValues>()!.point);
    }

    [Fact]
    public void Build_TwoLevelsOnOneRig_KeepTheirOwnValuesAndTrees()
    {
        using var content = Rigs()
            .Scene("Level1", """{ "rig": "rigs/Belt" }""")
            .Scene("Level2", """{ "rig": "rigs/Belt", "overrides": { "Spawner": { "components": [ { "type": "TestSpawner", "fields": { "countForLevelPass": 9 } } ] } } }""");
        var library = content.Open();
        var first = new Scene("Level1");
        var second = new Scene("Level2");

        // The level with the override is built first on purpose: if its 9 leaked into the shared
        // rig, Level1, built afterwards, would no longer show the rig's 3.
        library.Build("Level2", second, null);
        library.Build("Level1", first, null);

        Assert.Equal(3, first.RootEntities[1].GetComponent<TestSpawner>()!.countForLevelPass);
        Assert.Equal(9, second.RootEntities[1].GetComponent<TestSpawner>()!.countForLevelPass);
        // Info must refer to the spawner of its own scene, not to one in the other copy or in the
        // rig.
        Assert.Same(first.RootEntities[1].GetComponent<TestSpawner>(), first.RootEntities[2].GetComponent<TestValues>()!.spawner);
        Assert.Same(second.RootEntities[1].GetComponent<TestSpawner>(), second.RootEntities[2].GetComponent<TestValues>()!.spawner);
    }

    /// <summary>
    /// The prefix of the expected messages. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "content/scenes/Level1.json";

    /// <summary>
    /// Each row pairs the text of Level1.json with the whole message it must cause. The message
    /// names the file where the fault lies, so the rig that contains itself is reported under its
    /// own template file, not under the scene. An asset written in place has no file of its own;
    /// its id is put together from the scene file, entity, component and field, as the last row
    /// shows.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "rig": "rigs/Bellt" }""", $"{File}: rig: unknown template \"rigs/Bellt\"" },
        { """{ "rig": "Crate" }""", $"{File}: rig: template \"Crate\" is one entity, not a rig (a rig file holds an \"entities\" list)" },
        { """{ "entities": [ { "template": "rigs/Belt" } ] }""", $"{File}: entity \"(root)\": template \"rigs/Belt\" is a rig of a whole level; a scene names it with \"rig\", not as an instance" },
        { """{ "rig": "rigs/Belt", "overrides": { "Belt/Spawner": { "active": false } } }""", $"{File}: entity \"Belt/Spawner\": rig \"rigs/Belt\" has no entity at \"Belt/Spawner\" to override" },
        { """{ "rig": "rigs/Belt", "overrides": { "Belt": { "components": [ { "type": "TestSpawner" } ] } } }""", $"{File}: entity \"Belt\": rig \"rigs/Belt\" gives this entity no TestSpawner component to override" },
        { """{ "rig": "rigs/Belt", "overrides": { "Spawner": { "components": [ { "type": "TestSpawner", "fields": { "countForLevelPass": 0 } } ] } } }""", $"{File}: entity \"Spawner\", TestSpawner.countForLevelPass: 0 is below the minimum 1" },
        { """{ "rig": "rigs/Belt", "overrides": { "Spawner": { "children": [] } } }""", $"{File}: entity \"Spawner\": unknown key \"children\" (expected one of: name, tag, layer, active, position, rotation, scale, components)" },
        { """{ "overrides": { "Spawner": { "active": false } } }""", $"{File}: \"overrides\" needs a \"rig\" whose entities they change" },
        { """{ "rig": "rigs/Belt", "entity": [] }""", $"{File}: unknown key \"entity\" (expected one of: rig, overrides, entities)" },
        { """{ "rig": "rigs/Loop" }""", "content/templates/rigs/Loop.json: rig: template \"rigs/Loop\" contains an instance of itself (rigs/Loop -> rigs/Loop)" },
        { """{ "rig": "rigs/Belt", "overrides": { "Spawner": { "components": [ { "type": "TestSpawner", "fields": { "spawnAttributes": { "type": "TestSpawnList", "fields": { "objects": ["Crates"] } } } } ] } } }""",
            $"{File}: entity \"Spawner\", TestSpawner.spawnAttributes.objects[0]: unknown template \"Crates\"" },
        { """{ "rig": "rigs/Belt", "overrides": { "Spawner": { "components": [ { "type": "TestSpawner", "fields": { "spawnAttributes": { "type": "TestCosts" } } } ] } } }""",
            $"{File}: entity \"Spawner\", TestSpawner.spawnAttributes: data asset \"{File}#Spawner.TestSpawner.spawnAttributes\" is a TestCosts, not a TestSpawnList" },
    };

    /// <summary>
    /// xUnit runs the test once per row and reads the rows by reflection, which is why Faults must
    /// be public and static.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Build_FaultyLevelOnARig_ThrowsOneLineNamingFileEntityAndField(string scene, string expected)
    {
        // rigs/Loop names itself as its rig. It is present for all rows, yet only the scene that
        // uses it may report it; the others must still give their own message.
        using var content = Rigs().Scene("Level1", scene).Template("rigs/Loop", """{ "rig": "rigs/Loop" }""");

        var error = Assert.Throws<SceneBuildException>(() => content.Open().Build("Level1", new Scene("Level1"), null));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void GetTemplate_OfARig_IsRefusedWithItsReason()
    {
        using var content = Rigs();

        var error = Assert.Throws<SceneBuildException>(() => content.Open().GetTemplate("rigs/Belt"));

        // Checks only the part that gives the reason, so the rest of the message may change
        // without breaking this test.
        Assert.Contains("template \"rigs/Belt\" is a rig of a whole level and cannot be instantiated", error.Message);
    }
}
