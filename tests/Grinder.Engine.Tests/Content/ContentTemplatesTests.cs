/*
 * Checks templates: single-entity trees that scenes place as instances, that other templates nest
 * or vary, and that running games instantiate. The shared Phone template contains a Nail, and
 * Level places a Phone under a new name with changes of its own. Most assertions compare object
 * identity, because the main risk is a reference that ends in the wrong copy. The tests get a
 * template from a library opened on Objects(), then call Build for a loose tree or
 * Entity.Instantiate for a live one.
 */
using System.Numerics;
using Grinder.Engine.Content;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

[Collection("Engine statics")]
public class ContentTemplatesTests
{
    /// <summary>
    /// References inside a template start at its own root name, as in "Phone/Screen". They must
    /// keep working when an instance gets another name.
    /// </summary>
    private const string Phone = """
        {
          "name": "Phone",
          "tag": "SandingObject",
          "components": [
            { "type": "TestSpawner", "fields": { "countForLevelPass": 2, "spawnPoint": { "ref": "Phone/Screen" } } },
            { "type": "TestValues", "fields": { "rates": [1, 2] } }
          ],
          "children": [
            { "name": "Screen", "components": [ { "type": "TestValues", "fields": { "label": "off" } } ] },
            { "template": "Nail", "name": "Nail1", "position": [0, 1, 0] }
          ]
        }
        """;

    /// <summary>
    /// Has no "name", so a tree built from it takes the id "Nail". Its reference "Nail" means its
    /// own root, also where Phone places it as Nail1.
    /// </summary>
    private const string Nail = """{ "tag": "SwipeObject", "components": [ { "type": "TestValues", "fields": { "target": { "ref": "Nail" } } } ] }""";

    /// <summary>
    /// Three kinds of change meet in Phone A: its "components" change the template's root,
    /// "overrides" change descendants by their path below that root, and "children" adds entities.
    /// References written in the scene use scene paths, such as "Phone A/Screen".
    /// </summary>
    private const string Level = """
        {
          "entities": [
            { "name": "Belt", "children": [ { "name": "SpawnPoint", "position": [0, 0, 5] } ] },
            {
              "template": "Phone", "name": "Phone A", "position": [1, 0, 0],
              "components": [ { "type": "TestSpawner", "fields": { "countForLevelPass": 4, "spawnPoint": { "ref": "Belt/SpawnPoint" } } } ],
              "overrides": {
                "Screen": { "active": false, "components": [ { "type": "TestValues", "fields": { "label": "on" } } ] },
                "Nail1": { "position": [0, 2, 0] }
              },
              "children": [ { "name": "Sticker" } ]
            },
            { "name": "Watcher", "components": [ { "type": "TestValues", "fields": { "point": { "ref": "Phone A/Screen" }, "target": { "ref": "Phone A/Nail1" } } } ] }
          ]
        }
        """;

    private static ContentFolder Objects() => new ContentFolder().Template("Phone", Phone).Template("Nail", Nail);

    [Fact]
    public void Build_InstanceWithOverrides_AppliesThemOverTheTemplate()
    {
        using var content = Objects().Scene("Level", Level);
        var scene = new Scene("Level");
        content.Open().Build("Level", scene, null);

        var belt = scene.RootEntities[0];
        var phone = scene.RootEntities[1];
        var screen = phone.Transform.Find("Screen")!.Entity;
        var nail = phone.Transform.Find("Nail1")!.Entity;
        var watcher = scene.RootEntities[2].GetComponent<TestValues>()!;
        Assert.Equal(("Phone A", "SandingObject", new Vector3(1, 0, 0)), (phone.Name, phone.Tag, phone.Transform.LocalPosition));
        // The template's children keep their order and the instance's own child comes after them.
        Assert.Equal(new[] { "Screen", "Nail1", "Sticker" }, Enumerable.Range(0, phone.Transform.ChildCount).Select(i => phone.Transform.GetChild(i).Entity.Name));
        Assert.Equal(4, phone.GetComponent<TestSpawner>()!.countForLevelPass);
        // The template pointed spawnPoint at its own Screen; the instance replaces that with an
        // entity outside the phone.
        Assert.Same(belt.Transform.Find("SpawnPoint"), phone.GetComponent<TestSpawner>()!.spawnPoint);
        Assert.Equal((false, "on"), (screen.ActiveSelf, screen.GetComponent<TestValues>()!.label));
        Assert.Equal(("SwipeObject", new Vector3(0, 2, 0)), (nail.Tag, nail.Transform.LocalPosition));
        // The nail's reference to itself follows the nested copy, although that copy is called
        // Nail1 and is moved by an override.
        Assert.Same(nail, nail.GetComponent<TestValues>()!.target);
        Assert.Same(screen.Transform, watcher.point);
        Assert.Same(nail, watcher.target);
    }

    [Fact]
    public void GetTemplate_BuiltTwice_GivesIndependentTreesWithTheirOwnReferences()
    {
        using var content = Objects();
        var template = content.Open().GetTemplate("Phone");

        var first = template.Build();
        var second = template.Build();

        Assert.NotSame(first, second);
        // Build only creates the tree; it belongs to no scene until something places it in one.
        Assert.Null(first.Scene);
        Assert.Same(first.Transform.Find("Screen"), first.GetComponent<TestSpawner>()!.spawnPoint);
        Assert.Same(second.Transform.Find("Screen"), second.GetComponent<TestSpawner>()!.spawnPoint);
        // The rates array must be separate for each tree, or changing it in one phone would change
        // the other.
        Assert.NotSame(first.GetComponent<TestValues>()!.rates, second.GetComponent<TestValues>()!.rates);
        Assert.Same(first.Transform.Find("Nail1")!.Entity, first.Transform.Find("Nail1")!.Entity.GetComponent<TestValues>()!.target);
    }

    [Fact]
    public void GetTemplate_VariantOfAnotherTemplate_KeepsTheBaseAndItsOverrides()
    {
        // The root of this template is itself an instance of Phone, so only the name and the
        // Screen label differ from the base.
        using var content = Objects().Template("PhoneRed", """
            { "template": "Phone", "name": "PhoneRed",
              "overrides": { "Screen": { "components": [ { "type": "TestValues", "fields": { "label": "red" } } ] } } }
            """);

        var root = content.Open().GetTemplate("PhoneRed").Build();

        Assert.Equal("PhoneRed", root.Name);
        Assert.Equal("red", root.Transform.Find("Screen")!.Entity.GetComponent<TestValues>()!.label);
        // The base wrote this reference as "Phone/Screen", and it still resolves although the root
        // is now called PhoneRed.
        Assert.Same(root.Transform.Find("Screen"), root.GetComponent<TestSpawner>()!.spawnPoint);
    }

    [Fact]
    public void Instantiate_InRunningGame_WakesTheTreeAtThePose()
    {
        using var content = Objects();
        var template = content.Open().GetTemplate("Phone");
        // Entity.Instantiate is static and is given no host, so a host has to be running before
        // the call. The template itself is fetched without one.
        using var host = new HeadlessHost();

        var phone = Entity.Instantiate(template, new Vector3(0, 0, 3), Quaternion.Identity);

        Assert.True(phone.IsLive);
        // No Step runs in this test, so Awoken being true shows that the tree is woken before
        // Instantiate returns.
        Assert.True(phone.GetComponent<TestSpawner>()!.Awoken);
        Assert.Equal(new Vector3(0, 0, 3), phone.Transform.Position);
    }

    [Fact]
    public void GetAsset_ListOfTemplates_GivesInstantiableTemplates()
    {
        using var content = Objects()
            .Asset("levels/Spawns", """{ "type": "TestSpawnList", "fields": { "objects": ["Phone", "Nail"] } }""");
        var library = content.Open();

        var spawns = library.GetAsset<TestSpawnList>("levels/Spawns");

        Assert.Equal(new[] { "Phone", "Nail" }, spawns.objects.Select(t => t.Id));
        // Names in the asset's list resolve to the library's shared templates, in the order
        // written.
        Assert.Same(library.GetTemplate("Phone"), spawns.objects[0]);
        Assert.Equal("Nail", spawns.objects[1].Build().Name);
    }
}
