using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grinder.Engine.Core;
using Grinder.Game.Belt;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;
using Grinder.Game.Progress;
using Grinder.Game.Spawning;
using Grinder.Game.UI;
using Grinder.Game.Hosting;

namespace Grinder.Game.Tests;

/// <summary>
/// The game booted into one level and played through the pointer, as a player would: on the shipped content,
/// or (<see cref="Boot"/>) on a copy with a few authored numbers changed. Patches name a content file
/// ("scenes/Level1.json", "templates/objects/Crate.json", "data/SandingAttributes.json") and edit its JSON
/// before the game opens it.
/// </summary>
public sealed class LevelPlayer
{
    private readonly GameTestKit _kit;

    /// <summary>Boots the shipped game into <paramref name="testScene"/> (default: the saved level, Level1 on a fresh start).</summary>
    public LevelPlayer(GameTestKit kit, string? testScene = null)
        : this(kit, testScene ?? "Level1", Start(kit, GameStartup.OpenContent(GameContent.Root), testScene ?? "Level1", testScene, null))
    {
    }

    private LevelPlayer(GameTestKit kit, string scene, PlayerPointer pointer)
    {
        _kit = kit;
        SceneName = scene;
        Pointer = pointer;
    }

    public string SceneName { get; }

    public PlayerPointer Pointer { get; }

    public Sanding Sanding => Entity.FindFirstOfType<Sanding>()!;

    public SandingAttributesController Attributes => Entity.FindFirstOfType<SandingAttributesController>()!;

    public ConveyorController Belt => Entity.FindFirstOfType<ConveyorController>()!;

    public ConveyorButtonManager Button => Entity.FindFirstOfType<ConveyorButtonManager>()!;

    public SpawnManager Spawner => GameManager.Instance!.levelInfo!.spawnManager!;

    public LevelProgressBar Progress => GameManager.Instance!.levelInfo!.levelProgressBar!;

    public GameStates State => GameManager.Instance!.GameState;

    public float Balance => SaveManager.Instance!.GetCurrentCurrency();

    /// <summary>Copies the content, applies the patches, seeds saved values and boots into <paramref name="scene"/> (its first frame run).</summary>
    public static LevelPlayer Boot(GameTestKit kit, string scene = "Level1", IReadOnlyDictionary<string, Action<JsonNode>>? patches = null, Action? seed = null)
    {
        var root = Path.Combine(kit.DataFolder, "content");
        CopyFolder(GameContent.Root, root);
        if (patches != null)
        {
            foreach (var (file, patch) in patches)
            {
                var path = Path.Combine(root, file.Replace('/', Path.DirectorySeparatorChar));
                var json = JsonNode.Parse(File.ReadAllText(path))!;
                patch(json);
                File.WriteAllText(path, json.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
            }
        }
        return new LevelPlayer(kit, scene, Start(kit, GameStartup.OpenContent(root), scene, scene, seed));
    }

    private static PlayerPointer Start(GameTestKit kit, Engine.Content.ContentLibrary library, string scene, string? testScene, Action? seed)
    {
        var pointer = new PlayerPointer(kit);
        if (seed != null)
        {
            // Saved values are read by the level's first frame: seed them once the start scene is up.
            void OnLoaded(Scene s)
            {
                if (s.Name != GlobalConsts.MainSceneName) return;
                kit.Runtime.Scenes.SceneLoaded -= OnLoaded;
                seed();
            }
            kit.Runtime.Scenes.SceneLoaded += OnLoaded;
        }
        GameStartup.Boot(kit.Runtime, library, kit.DataFolder, testScene);
        kit.Host.WaitUntil("the level is loaded and registered", () => kit.Runtime.Scenes.ActiveScene.Name == scene && GameManager.Instance!.levelInfo != null, 50_000);
        kit.Step(2);
        return pointer;
    }

    /// <summary>Clicks PLAY and waits for the conveyor button to grow into view.</summary>
    public void Play()
    {
        Pointer.Click(Entity.FindFirstOfType<UIManager>()!.MENU!.PlayButton!);
        _kit.StepSeconds(0.6f);
        Assert.Equal(GameStates.GAME, State);
    }

    public Vector2 ButtonOnScreen()
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(Button.Transform.Position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void PressButton()
    {
        Pointer.Source.SetPointer(ButtonOnScreen());
        Pointer.Source.Press();
        _kit.Step();
    }

    public void ReleaseButton()
    {
        Pointer.Source.Release();
        _kit.Step();
    }

    /// <summary>Holds the button while the grinder is cooler than <paramref name="releaseAt"/>, lets it cool, until <paramref name="done"/>.</summary>
    public bool PlayCarefully(Func<bool> done, float releaseAt = 0.8f, float maxSeconds = 300f)
    {
        var frames = (int)(maxSeconds / _kit.Host.FrameTime);
        for (var f = 0; f < frames && !done();)
        {
            PressButton();
            f++;
            while (!done() && GameView.GrinderDurability > releaseAt && f < frames) { _kit.Step(); f++; }
            ReleaseButton();
            f++;
            while (!done() && GameView.GrinderDurability < 0.99f && f < frames) { _kit.Step(); f++; }
        }
        return done();
    }

    /// <summary>World centre of the grinder's trigger in the shipped levels.</summary>
    public static readonly Vector3 GrinderTrigger = new(0f, 1.2f, -5.6f);

    /// <summary>A kinematic body tagged <paramref name="tag"/> with <paramref name="colliders"/> small boxes, at <paramref name="at"/> (default: inside the grinder's trigger).</summary>
    public static Entity Probe(string tag, int colliders = 1, Vector3? at = null)
    {
        var e = Entity.Create(tag + " probe");
        e.Tag = tag;
        e.Transform.Position = at ?? GrinderTrigger;
        var body = e.AddComponent<Engine.Physics.Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        for (var i = 0; i < colliders; i++)
        {
            var box = e.AddComponent<Engine.Physics.BoxCollider>();
            box.size = new Vector3(0.2f);
            box.center = new Vector3(-0.5f + i * 0.5f, 0f, 0f);
        }
        return e;
    }

    /// <summary>The descendant of <paramref name="root"/> at a slash path of child names.</summary>
    public static Transform Descendant(Transform root, string path)
    {
        var current = root;
        foreach (var name in path.Split('/'))
        {
            Transform? found = null;
            for (var i = 0; i < current.ChildCount && found == null; i++)
            {
                if (current.GetChild(i).Entity.Name == name) found = current.GetChild(i);
            }
            current = found ?? throw new InvalidOperationException($"'{current.Entity.Name}' has no child '{name}'.");
        }
        return current;
    }

    /// <summary>
    /// The entity at a slash path ("Grinder/Rotor") of a scene or template document; in a level made on a rig,
    /// the level's override of that rig entity (made when missing).
    /// </summary>
    public static JsonObject EntityAt(JsonNode doc, string path)
    {
        if (doc["rig"] != null)
        {
            var overrides = (doc["overrides"] ??= new JsonObject()).AsObject();
            return (overrides[path] ??= new JsonObject()).AsObject();
        }
        var names = path.Split('/');
        JsonObject? current = null;
        if (doc["entities"] is JsonArray roots)
        {
            foreach (var e in roots)
            {
                if (e!["name"]!.GetValue<string>() == names[0]) { current = e.AsObject(); break; }
            }
        }
        else if (doc["name"]?.GetValue<string>() == names[0]) current = doc.AsObject();
        if (current == null) throw new ArgumentException($"No entity '{names[0]}'.");
        for (var i = 1; i < names.Length; i++) current = Child(current, names[i]);
        return current;
    }

    /// <summary>The field object of the component <paramref name="type"/> on the entity at <paramref name="path"/>.</summary>
    public static JsonObject Fields(JsonNode doc, string path, string type)
    {
        var entity = EntityAt(doc, path);
        if (doc["rig"] != null) entity["components"] ??= new JsonArray();
        var components = entity["components"]!.AsArray();
        foreach (var c in components)
        {
            if (c!["type"]!.GetValue<string>() != type) continue;
            if (c["fields"] == null) c["fields"] = new JsonObject();
            return c["fields"]!.AsObject();
        }
        if (doc["rig"] == null) throw new ArgumentException($"'{path}' has no {type}.");
        var fields = new JsonObject();
        components.Add(new JsonObject { ["type"] = type, ["fields"] = fields });
        return fields;
    }

    private static JsonObject Child(JsonObject parent, string name)
    {
        foreach (var e in parent["children"]?.AsArray() ?? new JsonArray())
        {
            if (e!["name"]!.GetValue<string>() == name) return e.AsObject();
        }
        throw new ArgumentException($"'{parent["name"]}' has no child '{name}'.");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
