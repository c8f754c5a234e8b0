/*
 * Checks how a ContentLibrary lists, looks up, loads and validates the files of a content root.
 * Each test writes its JSON through a ContentFolder, opens a library on it, and then queries it,
 * builds into a bare Scene, or registers it as a scene source of a HeadlessHost. The host tests
 * find entities through static calls, and one swaps the static log sinks. That shared state is why
 * the class joins the "Engine statics" collection: xUnit does not run tests of one collection in
 * parallel with each other.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Content;

[Collection("Engine statics")]
public class ContentLibraryTests
{
    private const string Level = """
        { "entities": [ { "name": "Spawner", "components": [ { "type": "TestSpawner", "fields": { "countForLevelPass": 3 } } ] } ] }
        """;

    /// <summary>
    /// The same scene as Level except for the count: 0 lies just below the minimum of 1, so the
    /// JSON parses and the entity is well formed, but the value check refuses it.
    /// </summary>
    private const string Broken = """
        { "entities": [ { "name": "Spawner", "components": [ { "type": "TestSpawner", "fields": { "countForLevelPass": 0 } } ] } ] }
        """;

    [Fact]
    public void Open_Folder_ListsScenesTemplatesAndAssetsByIdSorted()
    {
        // Files are written out of order (Level2 before Level1, objects/Phone before Nail), so the
        // sorted lists cannot come from write order. The nested scene and the text file are there
        // to be left out.
        using var content = new ContentFolder()
            .Scene("Level2", Level).Scene("Level1", Level)
            .Write("scenes/old/Level0.json", Level)
            .Template("objects/Phone", "{}").Template("Nail", "{}")
            .Asset("levels/Level1Spawns", """{ "type": "TestSpawnList" }""")
            .Write("data/notes.txt", "not content");

        var library = content.Open();

        Assert.Equal(new[] { "Level1", "Level2" }, library.SceneNames);
        Assert.Equal(new[] { "Nail", "objects/Phone" }, library.TemplateIds);
        Assert.Equal(new[] { "levels/Level1Spawns" }, library.AssetIds);
        Assert.True(library.Contains("Level1"));
        // A scene in a subfolder is not listed, whereas templates and assets in subfolders are,
        // with the subfolder as part of their id.
        Assert.False(library.Contains("old/Level0"));
    }

    /// <summary>
    /// Joined to the templates folder, both ids lead to the real file scenes/Level1.json:
    /// "templates/objects/../../scenes/Level1" climbs two levels and comes back down. A lookup that
    /// only asked whether the file exists would accept them.
    /// </summary>
    [Theory]
    [InlineData("../scenes/Level1")]
    [InlineData("objects/../../scenes/Level1")]
    public void GetTemplate_IdLeavingTheTemplateFolder_IsUnknown(string id)
    {
        using var content = new ContentFolder().Scene("Level1", Level).Template("objects/Phone", "{}");

        var error = Assert.Throws<SceneBuildException>(() => content.Open().GetTemplate(id));

        Assert.Equal($"content/templates: unknown template \"{id}\"", error.Message);
    }

    [Fact]
    public void GetTemplate_AbsolutePathOfARealFile_IsUnknown()
    {
        using var content = new ContentFolder().Template("Phone", "{}");
        // Path.Combine drops its earlier parts when a later one is rooted, so an id joined to the
        // folder this way would reach the existing Phone.json. The id must still count as unknown.
        var absolute = Path.Combine(content.Root, "templates", "Phone");

        Assert.Throws<SceneBuildException>(() => content.Open().GetTemplate(absolute));
    }

    [Fact]
    public void LoadScene_FromLibrary_WakesTheSceneOnlyWhenItIsLoaded()
    {
        using var content = new ContentFolder().Scene("Level1", Level);
        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(content.Open());

        // BuildUnloaded gives the complete entity tree without waking it, so the spawner exists
        // here with Awoken still false.
        var unloaded = host.Runtime.Scenes.BuildUnloaded("Level1");
        Assert.False(unloaded.RootEntities[0].GetComponent<TestSpawner>()!.Awoken);
        host.Runtime.Scenes.LoadScene("Level1");
        host.Step();

        var spawner = Entity.FindFirstOfType<TestSpawner>()!;
        Assert.Equal("Level1", host.Runtime.Scenes.ActiveScene.Name);
        Assert.True(spawner.Awoken);
        Assert.Equal(3, spawner.countForLevelPass);
    }

    [Fact]
    public void LoadSceneAsync_HeldBack_ActivatesWhenAllowed()
    {
        using var content = new ContentFolder().Scene("Level1", Level);
        // With synchronous builds the progress can be asserted right after the request, without
        // waiting for a background build.
        using var host = new HeadlessHost { SynchronousSceneBuilds = true };
        host.Runtime.Scenes.AddSource(content.Open());

        var operation = host.Runtime.Scenes.LoadSceneAsync("Level1")!;
        operation.AllowSceneActivation = false;
        // While activation is withheld the operation stays at 0.9, and the step that follows must
        // not bring the spawner into the game. Only the step after permission is given does.
        Assert.Equal(0.9f, operation.Progress);
        host.Step();
        Assert.Null(Entity.FindFirstOfType<TestSpawner>());
        operation.AllowSceneActivation = true;
        host.Step();

        Assert.True(operation.IsDone);
        Assert.True(Entity.FindFirstOfType<TestSpawner>()!.Awoken);
    }

    [Fact]
    public void LoadScene_BrokenScene_LeavesTheRunningGameAndReportsTheProblem()
    {
        using var content = new ContentFolder().Scene("Level1", Level).Scene("Level2", Broken);
        using var host = new HeadlessHost();
        var log = new RecordingLogSink();
        // The sinks are static, so the finally block has to reset them even when an assertion
        // fails; otherwise later tests would log into this recorder.
        Log.SetSinks(log);
        try
        {
            host.Runtime.Scenes.AddSource(content.Open());
            host.Runtime.Scenes.LoadScene("Level1");
            host.Step();
            string? failure = null;
            // Subscribed only after Level1 has loaded, so a recorded failure must come from the
            // Level2 request.
            host.Runtime.Scenes.SceneLoadFailed += (_, e) => failure = e.Message;

            host.Runtime.Scenes.LoadScene("Level2");
            host.Step();

            // The same text must reach both the SceneLoadFailed event and the error log, while
            // Level1 stays active with its spawner enabled.
            const string expected = "content/scenes/Level2.json: entity \"Spawner\", TestSpawner.countForLevelPass: 0 is below the minimum 1";
            Assert.Equal("Level1", host.Runtime.Scenes.ActiveScene.Name);
            Assert.True(Entity.FindFirstOfType<TestSpawner>()!.IsActiveAndEnabled);
            Assert.Equal(expected, failure);
            Assert.Contains(expected, log.Errors);
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void GetAsset_AssetsReferringToEachOther_AreSharedInstances()
    {
        // A and B refer to each other, so loading has to end despite the cycle: a.next is B, and
        // B's next must be the same object as a. Both name Costs, which must also resolve to one
        // instance. Its startCost of -1 is the lowest value that [Min(-1)] lets through.
        using var content = new ContentFolder()
            .Asset("A", """{ "type": "TestSpawnList", "fields": { "next": "B", "costs": "Costs" } }""")
            .Asset("B", """{ "type": "TestSpawnList", "fields": { "next": "A", "costs": "Costs" } }""")
            .Asset("Costs", """{ "type": "TestCosts", "fields": { "startCost": -1, "costRate": 0 } }""");
        var library = content.Open();

        var a = library.GetAsset<TestSpawnList>("A");

        Assert.Same(a, library.GetAsset<TestSpawnList>("A"));
        Assert.Same(a, a.next!.next);
        Assert.Same(a.costs, a.next.costs);
        Assert.Equal(("B", -1), (a.next.Id, a.costs!.startCost));
    }

    [Fact]
    public void FindProblems_SomeBrokenFiles_GivesOneLinePerFileAndValidateAllThrowsTheFirst()
    {
        // One broken file of each kind beside a good scene. The expected list also fixes the order
        // of the report: scenes first, then templates, then data.
        using var content = new ContentFolder()
            .Scene("Level1", Level).Scene("Level2", Broken)
            .Template("Bad", """{ "components": [ { "type": "Nope" } ] }""")
            .Asset("Costs", """{ "type": "TestCosts", "fields": { "startCost": -5 } }""");
        var library = content.Open();

        var problems = library.FindProblems();
        var error = Assert.Throws<SceneBuildException>(library.ValidateAll);

        Assert.Equal(new[]
        {
            "content/scenes/Level2.json: entity \"Spawner\", TestSpawner.countForLevelPass: 0 is below the minimum 1",
            "content/templates/Bad.json: entity \"Bad\": unknown component \"Nope\"",
            "content/data/Costs.json: TestCosts.startCost: -5 is below the minimum -1",
        }, problems);
        // ValidateAll stops at one problem, and it must be the one that FindProblems lists first,
        // here that of Level2.json.
        Assert.Equal(problems[0], error.Message);
    }

    [Fact]
    public void ValidateAll_GoodContent_FindsNoProblemAndEveryFileResolves()
    {
        using var content = new ContentFolder().Scene("Level1", Level).Template("Phone", "{}")
            .Asset("Spawns", """{ "type": "TestSpawnList", "fields": { "objects": ["Phone"] } }""");
        var library = content.Open();

        library.ValidateAll();

        Assert.Empty(library.FindProblems());
        // An asset's template reference is the very object GetTemplate returns, not an equal copy.
        Assert.Same(library.GetTemplate("Phone"), Assert.Single(library.GetAsset<TestSpawnList>("Spawns").objects));
        var scene = new Scene("Level1");
        library.Build("Level1", scene, null);
        Assert.Equal(3, Assert.Single(scene.RootEntities).GetComponent<TestSpawner>()!.countForLevelPass);
    }

    [Fact]
    public void Build_LayerNamesFromTheGivenTable_AreResolvedThroughIt()
    {
        using var content = new ContentFolder().Scene("S", """{ "entities": [ { "name": "E", "layer": "Belt" } ] }""");
        var scene = new Scene("S");

        // The function maps a layer name to its number: "Belt" gives 12, which must arrive on the
        // entity, and other names give -1.
        content.Open(name => name == "Belt" ? 12 : -1).Build("S", scene, null);

        Assert.Equal(12, scene.RootEntities[0].Layer);
    }

    [Fact]
    public void GetTemplate_ManyThreadsAtOnce_CompileOnceAndBuildCorrectTrees()
    {
        using var content = new ContentFolder()
            .Template("Phone", """{ "components": [ { "type": "TestSpawner", "fields": { "spawnPoint": { "ref": "Phone/Screen" } } } ], "children": [ { "name": "Screen" } ] }""");
        var library = content.Open();

        var roots = new Entity[64];
        // Each iteration writes only its own slot of the array, so the test needs no lock of its
        // own. The contention is all on the library, which has not been asked for this template
        // before the loop.
        Parallel.For(0, roots.Length, i => roots[i] = library.GetTemplate("Phone").Build());

        Assert.Single(roots.Select(r => library.GetTemplate("Phone")).Distinct());
        // Each tree's spawnPoint must be the Screen of that same tree; a reference resolved into a
        // tree built by another thread would fail here.
        Assert.All(roots, r => Assert.Same(r.Transform.Find("Screen"), r.GetComponent<TestSpawner>()!.spawnPoint));
    }
}
