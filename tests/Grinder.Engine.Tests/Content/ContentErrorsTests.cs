/*
 * Pins the exact message for each kind of mistake in a content file. A row of Faults pairs the
 * text of a scene with the message it must give; the helpers above the table wrap a fragment of
 * JSON in the same small scene, so a row shows only what is wrong. The theory writes that scene to
 * a temporary content folder next to some templates and data assets, builds it and compares the
 * message. A separate test builds twice from one library, to see that a failure leaves nothing
 * usable behind in its cache.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

/// <summary>
/// Shares its collection with the other tests that touch the engine's static state, so that they do
/// not run at the same time.
/// </summary>
[Collection("Engine statics")]
public class ContentErrorsTests
{
    /// <summary>
    /// The path as messages print it, starting at the content folder and not at the temporary
    /// folder on disk. Messages about a template or a data asset carry that file's path instead.
    /// </summary>
    private const string File = "content/scenes/Level1.json";

    /// <summary>
    /// Puts one component on a child of a root entity, so that messages have to give the joined
    /// path "Belt/Spawner" and not only the entity's own name. With two dollar signs only double
    /// braces are filled in, and the single ones stay as JSON.
    /// </summary>
    private static string Spawner(string component) =>
        $$"""{ "entities": [ { "name": "Belt", "children": [ { "name": "Spawner", "components": [ {{component}} ] } ] } ] }""";

    /// <summary>
    /// Takes the inside of the fields object. Given "count": 2.0, it yields a TestValues component
    /// whose fields are { "count": 2.0 }, placed on Belt/Spawner.
    /// </summary>
    private static string Values(string fields) => Spawner($$"""{ "type": "TestValues", "fields": { {{fields}} } }""");

    /// <summary>
    /// The same for TestSpawner, whose fields have limits: the count starts at 1, and the spawn
    /// time lies above 0 and goes up to 600.
    /// </summary>
    private static string SpawnerFields(string fields) => Spawner($$"""{ "type": "TestSpawner", "fields": { {{fields}} } }""");

    public static TheoryData<string, string> Faults => new()
    {
        { "{ \"entities\": [\n  { \"name\": \"A\"\n    \"tag\": \"B\" } ] }", $"{File}: malformed JSON at line 3, column 5: '\"' is invalid after a value. Expected either ',', '}}', or ']'" },
        { "{ \"entities\": [ { \"name\": \"A\", \"name\": \"B\" } ] }", $"{File}: entity \"B\": the key \"name\" appears twice" },
        { Spawner("""{ "type": "TestSpawnr" }"""), $"{File}: entity \"Belt/Spawner\": unknown component \"TestSpawnr\"" },
        { Spawner("""{ "type": "testspawner" }"""), $"{File}: entity \"Belt/Spawner\": unknown component \"testspawner\" (did you mean TestSpawner?)" },
        { Spawner("""{ "type": "TestTwin" }"""), $"{File}: entity \"Belt/Spawner\": component \"TestTwin\" is ambiguous: write one of Grinder.Engine.Tests.Content.TwinA.TestTwin, Grinder.Engine.Tests.Content.TwinB.TestTwin" },
        { SpawnerFields("\"countForLevelpass\": 3"), $"{File}: entity \"Belt/Spawner\", TestSpawner.countForLevelpass: TestSpawner has no authored field \"countForLevelpass\" (did you mean countForLevelPass?)" },
        { SpawnerFields("\"_notAuthored\": 3"), $"{File}: entity \"Belt/Spawner\", TestSpawner._notAuthored: TestSpawner has no authored field \"_notAuthored\"" },
        { SpawnerFields("\"countForLevelPass\": \"3\""), $"{File}: entity \"Belt/Spawner\", TestSpawner.countForLevelPass: expected a whole number, found \"3\"" },
        { SpawnerFields("\"countForLevelPass\": 1.5"), $"{File}: entity \"Belt/Spawner\", TestSpawner.countForLevelPass: expected a whole number, found 1.5" },
        { SpawnerFields("\"countForLevelPass\": null"), $"{File}: entity \"Belt/Spawner\", TestSpawner.countForLevelPass: null is not allowed: expected a whole number" },
        { SpawnerFields("\"countForLevelPass\": 2, \"countForLevelPass\": 3"), $"{File}: entity \"Belt/Spawner\", TestSpawner.countForLevelPass: the field is set twice" },
        { SpawnerFields("\"countForLevelPass\": 0"), $"{File}: entity \"Belt/Spawner\", TestSpawner.countForLevelPass: 0 is below the minimum 1" },
        { Values("\"sounds\": [ { \"name\": \"a\" }, { \"volume\": 2 } ]"), $"{File}: entity \"Belt/Spawner\", TestValues.sounds[1].volume: 2 is outside the range 0 to 1" },
        { Spawner("""{ "type": "TestLevelList", "fields": { "allScenes": [] } }"""), $"{File}: entity \"Belt/Spawner\", TestLevelList.allScenes: must not be empty" },
        { Spawner("""{ "type": "TestLevelList" }"""), $"{File}: entity \"Belt/Spawner\", TestLevelList.allScenes: must not be empty (the field is not set)" },
        { Values("\"costs\": \"BadCosts\""), "content/data/BadCosts.json: TestCosts.startCost: -2 is below the minimum -1" },
        { SpawnerFields("\"_spawnTime\": 0"), $"{File}: entity \"Belt/Spawner\", TestSpawner._spawnTime: 0 is too small: it must be above 0" },
        { SpawnerFields("\"_spawnTime\": -1"), $"{File}: entity \"Belt/Spawner\", TestSpawner._spawnTime: -1 is too small: it must be above 0" },
        { SpawnerFields("\"_spawnTime\": 601"), $"{File}: entity \"Belt/Spawner\", TestSpawner._spawnTime: 601 is too large: at most 600" },
        { SpawnerFields("\"_spawnTime\": 1e300"), $"{File}: entity \"Belt/Spawner\", TestSpawner._spawnTime: 1e300 is too large: a number here is at most 3.4E+38 in size" },
        { Values("\"speed\": 1e999"), $"{File}: entity \"Belt/Spawner\", TestValues.speed: 1e999 is too large: a number here is at most 3.4E+38 in size" },
        { Values("\"precise\": -1e999"), $"{File}: entity \"Belt/Spawner\", TestValues.precise: -1e999 is too large: a number here is at most 1.8E+308 in size" },
        { Values("\"count\": 5000000000"), $"{File}: entity \"Belt/Spawner\", TestValues.count: 5000000000 is too large: a whole number here is at most 2147483647" },
        { Values("\"count\": -1e40"), $"{File}: entity \"Belt/Spawner\", TestValues.count: -1e40 is too small: a whole number here is at least -2147483648" },
        { Values("\"big\": 1e999"), $"{File}: entity \"Belt/Spawner\", TestValues.big: 1e999 is too large: a whole number here is at most 9223372036854775807" },
        { Values("\"count\": 2.0"), $"{File}: entity \"Belt/Spawner\", TestValues.count: expected a whole number, found 2.0" },
        { Spawner("""{ "type": "TestLevelList", "fields": { "allScenes": ["Level1", "Main"] } }"""), $"{File}: entity \"Belt/Spawner\", TestLevelList.allScenes[1]: \"Main\" is a scene of the game's flow, not a level" },
        { Values("\"costs\": \"MaxedCosts\""), "content/data/MaxedCosts.json: TestCosts.maxedCost: -500 is below the minimum -1 (-1 marks it as fully bought)" },
        { Values("\"mode\": \"fast\""), $"{File}: entity \"Belt/Spawner\", TestValues.mode: \"fast\" is not a TestMode (did you mean Fast?)" },
        { Values("\"direction\": [1, 2]"), $"{File}: entity \"Belt/Spawner\", TestValues.direction: expected [x, y, z], found an array" },
        { Values("\"tint\": [255, 0, 0]"), $"{File}: entity \"Belt/Spawner\", TestValues.tint: colour components go from 0 to 1, found [255, 0, 0] (write \"#RRGGBB\" for 0..255 values)" },
        { SpawnerFields("\"spawnPoint\": { \"ref\": \"Belt/Nowhere\" }"), $"{File}: entity \"Belt/Spawner\", TestSpawner.spawnPoint: no entity at path \"Belt/Nowhere\" in this file" },
        { SpawnerFields("\"spawnPoint\": \"Belt\""), $"{File}: entity \"Belt/Spawner\", TestSpawner.spawnPoint: expected a reference {{\"ref\": \"Path/To/Entity\"}}, found \"Belt\"" },
        { Values("\"spawner\": { \"ref\": \"Belt\" }"), $"{File}: entity \"Belt/Spawner\", TestValues.spawner: entity \"Belt\" has no TestSpawner component" },
        { Values("\"prefab\": \"Crates\""), $"{File}: entity \"Belt/Spawner\", TestValues.prefab: unknown template \"Crates\"" },
        { Values("\"prefab\": \"Broken\""), "content/templates/Broken.json: entity \"Broken\": unknown component \"Nope\"" },
        { Values("\"costs\": \"Nope\""), $"{File}: entity \"Belt/Spawner\", TestValues.costs: unknown data asset \"Nope\"" },
        { Values("\"costs\": \"Spawns\""), $"{File}: entity \"Belt/Spawner\", TestValues.costs: data asset \"Spawns\" is a TestSpawnList, not a TestCosts" },
        { """{ "entities": [ { "name": "Belt", "layer": "Water" } ] }""", $"{File}: entity \"Belt\": unknown layer \"Water\"" },
        { """{ "entities": [ { "name": "Belt", "postion": [0, 0, 0] } ] }""", $"{File}: entity \"Belt\": unknown key \"postion\" (expected one of: name, tag, layer, active, position, rotation, scale, components, children)" },
        { """{ "entities": [ { "position": [0, 0, 0] } ] }""", $"{File}: entity \"(root)\": the entity needs a \"name\"" },
        { """{ "entities": [ { "name": "A", "children": [ { "name": "T" }, { "name": "T" } ] }, { "name": "B", "components": [ { "type": "TestValues", "fields": { "target": { "ref": "A/T" } } } ] } ] }""", $"{File}: entity \"B\", TestValues.target: the path \"A/T\" names more than one entity; give them different names" },
        { """{ "entities": [ { "template": "Crate", "overrides": { "Lid": { "active": false } } } ] }""", $"{File}: entity \"Crate/Lid\": template \"Crate\" has no entity at \"Lid\" to override" },
        { """{ "entities": [ { "template": "Crate", "components": [ { "type": "TestSpawner" } ] } ] }""", $"{File}: entity \"Crate\": template \"Crate\" gives this entity no TestSpawner component to override" },
        { """{ "entities": [ { "template": "Loop" } ] }""", "content/templates/Loop.json: entity \"Loop/?\": template \"Loop\" contains an instance of itself (Loop -> Loop)" },
    };

    /// <summary>
    /// Each row is a test of its own, so one changed message does not hide the state of the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Build_FaultyContent_ThrowsOneLineNamingFileEntityAndField(string scene, string expected)
    {
        // The same extra files stand beside each scene, and a broken one matters only to rows that
        // refer to it. Crate has a single child, Box, and no components, which is why overriding
        // "Lid" or a TestSpawner must fail. Loop contains itself. BadCosts and MaxedCosts each
        // hold a value below the minimum of -1, and Spawns is a whole asset of a type other than
        // TestCosts.
        using var content = new ContentFolder()
            .Scene("Level1", scene)
            .Template("Crate", """{ "children": [ { "name": "Box" } ] }""")
            .Template("Loop", """{ "children": [ { "template": "Loop" } ] }""")
            .Template("Broken", """{ "components": [ { "type": "Nope" } ] }""")
            .Asset("BadCosts", """{ "type": "TestCosts", "fields": { "startCost": -2 } }""")
            .Asset("MaxedCosts", """{ "type": "TestCosts", "fields": { "maxedCost": -500 } }""")
            .Asset("Spawns", """{ "type": "TestSpawnList" }""");

        // Throws accepts exactly this exception type, so a JSON or conversion error that escapes
        // unwrapped fails the test.
        var error = Assert.Throws<SceneBuildException>(() => content.Open().Build("Level1", new Scene("Level1"), null));

        // The whole text is compared, so a change of wording, quoting or path in a message needs
        // the same change in its row.
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Build_AfterAFailedLoad_FailsTheSameWayAndCachesNothingBroken()
    {
        // The asset is at fault, not the scene: startCost is -2 where -1 is the lowest allowed.
        // The asset is therefore read and refused while the scene is being built.
        using var content = new ContentFolder()
            .Scene("Level1", Values("\"costs\": \"BadCosts\""))
            .Asset("BadCosts", """{ "type": "TestCosts", "fields": { "startCost": -2 } }""");
        // One library serves all the calls below. A new one for each would begin with an empty
        // cache and prove nothing.
        var library = content.Open();

        var first = Assert.Throws<SceneBuildException>(() => library.Build("Level1", new Scene("Level1"), null));
        // Had the first attempt left a half-read BadCosts in the cache, this build would pass or
        // fail with other words.
        var second = Assert.Throws<SceneBuildException>(() => library.Build("Level1", new Scene("Level1"), null));

        Assert.Equal(first.Message, second.Message);
        // Asks for the asset directly, without a scene, to show that this way does not hand out a
        // broken object either.
        Assert.Throws<SceneBuildException>(() => library.GetAsset<TestCosts>("BadCosts"));
    }
}
