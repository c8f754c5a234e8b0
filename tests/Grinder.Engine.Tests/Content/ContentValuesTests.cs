/*
 * Checks how JSON values become entity properties and component fields. ValuesScene gives one
 * value of each kind the test components hold, and the first test builds it and reads them all
 * back. The smaller tests cover the colour notations, fields that are left out, and type names
 * shared by two classes. Each writes a scene, builds it through a library into a bare Scene, and
 * looks at the resulting components.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Content;

[Collection("Engine statics")]
public class ContentValuesTests
{
    /// <summary>
    /// Some values are chosen for their edge: 5000000000 does not fit in an int, a single "scale"
    /// number stands for all three axes, and the second sound leaves out its volume. The path
    /// "Holder/Child" is used for an entity, a transform and a component field, so the field's type
    /// decides what the reference yields.
    /// </summary>
    private const string ValuesScene = """
        {
          "entities": [
            {
              "name": "Holder",
              "tag": "Player",
              "layer": "Ignore Raycast",
              "position": [1, 2, 3],
              "rotation": [0, 90, 0],
              "scale": 2,
              "components": [
                { "type": "TestValues", "fields": {
                    "flag": true, "count": 7, "big": 5000000000, "speed": 1.5, "precise": 0.125,
                    "label": "hello", "mode": "Fast", "size": [1, 2], "direction": [0, 0, -1],
                    "turn": [0, 90, 0], "tint": "#FF000080",
                    "sizes": [1, 2, 3], "rates": [0.5, 0.25],
                    "sounds": [ { "name": "click", "volume": 0.5 }, { "name": "pop" } ],
                    "span": { "from": 1, "to": 2 }, "optional": 4,
                    "target": { "ref": "Holder/Child" }, "point": { "ref": "Holder/Child" },
                    "spawner": { "ref": "Holder/Child" }, "points": [ { "ref": "Holder" }, { "ref": "Holder/Child" } ],
                    "prefab": "props/Crate", "costs": "Costs"
                } }
              ],
              "children": [
                { "name": "Child", "active": false, "layer": 5,
                  "components": [ { "type": "TestSpawner", "enabled": false, "fields": { "countForLevelPass": 3, "_spawnTime": 0.5 } } ] }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void Build_EveryValueKind_SetsTheFieldsAndTheEntity()
    {
        using var content = new ContentFolder()
            .Scene("Values", ValuesScene)
            .Template("props/Crate", """{ "name": "Crate" }""")
            .Asset("Costs", """{ "type": "TestCosts", "fields": { "startCost": 10 } }""");
        var library = content.Open();

        var scene = new Scene("Values");
        library.Build("Values", scene, null);

        var holder = Assert.Single(scene.RootEntities);
        var child = holder.Transform.GetChild(0).Entity;
        var values = holder.GetComponent<TestValues>()!;
        var spawner = child.GetComponent<TestSpawner>()!;
        // Without a layer table passed to Open, "Ignore Raycast" resolves to layer 2. The scale 2
        // becomes (2, 2, 2).
        Assert.Equal(("Player", 2, new Vector3(1, 2, 3), new Vector3(2)), (holder.Tag, holder.Layer, holder.Transform.LocalPosition, holder.Transform.LocalScale));
        // Compared to three decimals, because the angle is recovered from a rotation and may carry
        // rounding error.
        Assert.Equal(90f, holder.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal((false, 5), (child.ActiveSelf, child.Layer));
        Assert.Equal((true, 7, 5000000000L, 1.5f, 0.125, "hello", TestMode.Fast), (values.flag, values.count, values.big, values.speed, values.precise, values.label, values.mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(0, 0, -1)), (values.size, values.direction));
        Assert.Equal(90f, EulerMath.ToEuler(values.turn).Y, 3);
        // The last hex pair is alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), values.tint);
        Assert.Equal(new[] { 1, 2, 3 }, values.sizes);
        Assert.Equal(new[] { 0.5f, 0.25f }, values.rates);
        // "pop" gives no volume and keeps the 1 from the field's initialiser.
        Assert.Equal(new[] { ("click", 0.5f), ("pop", 1f) }, values.sounds.Select(s => (s.name, s.volume)));
        Assert.Equal((1f, 2f, 4), (values.span.from, values.span.to, values.optional!.Value));
        // One path, three results: the child entity, its Transform, and the TestSpawner on it.
        Assert.Same(child, values.target);
        Assert.Same(child.Transform, values.point);
        Assert.Same(spawner, values.spawner);
        Assert.Equal(new[] { holder.Transform, child.Transform }, values.points);
        Assert.Equal("props/Crate", values.prefab!.Id);
        Assert.Equal(("Costs", 10), (values.costs!.Id, values.costs.startCost));
        // The private-style key "_spawnTime" is read back through SpawnTime, and "enabled" beside
        // "fields" switches the component itself off.
        Assert.Equal((3, 0.5f, false), (spawner.countForLevelPass, spawner.SpawnTime, spawner.Enabled));
    }

    /// <summary>
    /// Hex pairs are divided by 255, so 33 is 51 / 255 = 0.2. Alpha is 1 when the hex form or the
    /// array leaves it out.
    /// </summary>
    [Theory]
    [InlineData("\"#336699\"", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("[0.5, 0.25, 1]", 0.5f, 0.25f, 1f, 1f)]
    [InlineData("[0, 0, 0, 0.5]", 0f, 0f, 0f, 0.5f)]
    public void Build_ColourForms_ReadTheSameWay(string json, float r, float g, float b, float a)
    {
        // With the $$ prefix only double braces insert a value, so the single braces of the JSON
        // stay as they are.
        using var content = new ContentFolder().Scene("S", $$"""{ "entities": [ { "name": "E", "components": [ { "type": "TestValues", "fields": { "tint": {{json}} } } ] } ] }""");
        var scene = new Scene("S");
        content.Open().Build("S", scene, null);

        var tint = scene.RootEntities[0].GetComponent<TestValues>()!.tint;
        Assert.Equal((r, g, b, a), (tint.R, tint.G, tint.B, tint.A));
    }

    [Fact]
    public void Build_FieldsLeftOut_KeepTheirCodeDefaults()
    {
        using var content = new ContentFolder().Scene("S", """{ "entities": [ { "name": "E", "components": [ { "type": "TestSpawner" } ] } ] }""");
        var scene = new Scene("S");
        content.Open().Build("S", scene, null);

        var spawner = scene.RootEntities[0].GetComponent<TestSpawner>()!;
        // These are the values the class itself sets; the build must not replace them with zeros
        // when "fields" is missing.
        Assert.Equal((1, 2f, 5f, true), (spawner.countForLevelPass, spawner.SpawnTime, spawner.NotAuthored, spawner.Enabled));
    }

    [Fact]
    public void Build_FullTypeName_PicksOneOfTwoClassesSharingASimpleName()
    {
        // The simple name TestTwin would fit two classes, so the type is given with its namespace.
        using var content = new ContentFolder().Scene("S", """{ "entities": [ { "name": "E", "components": [ { "type": "Grinder.Engine.Tests.Content.TwinB.TestTwin" } ] } ] }""");
        var scene = new Scene("S");
        content.Open().Build("S", scene, null);

        // IsType demands the exact class, so the twin of the same simple name would fail.
        Assert.IsType<TwinB.TestTwin>(Assert.Single(scene.RootEntities[0].Components));
    }
}
