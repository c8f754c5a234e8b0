/*
 * Times how long scenes and templates described in JSON take to build, activate and instantiate,
 * and prints the figures through Metric. Run writes a level and a template to a temporary folder,
 * hands them to Measure, lets MeasureScale add two larger scenes there, and finally deletes the
 * folder. Builds run on a pool thread while the caller waits; activation runs on the calling
 * thread. The cold timings in Measure must come before its warmed-up ones, or they would no longer
 * include compilation. The JSON generators name the nested Bench types and their fields in
 * strings, so both sides must change together.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Grinder.Engine.Content;
using Grinder.Engine.Core;

namespace Grinder.Bench;

/// <summary>
/// Content loading figures: compiling and building a scene on a worker thread from a fresh library, waking it
/// on the main thread, and instantiating an object template. <see cref="Run"/> measures a generated scene
/// of about 300 entities; <see cref="Measure"/> takes any content root, scene and template.
/// </summary>
public sealed class ContentBench : IBenchSuite
{
    /// <summary>
    /// Serves both as the name passed to Build and as the file name under scenes/, so the two
    /// cannot drift apart.
    /// </summary>
    private const string SceneName = "BenchLevel";
    private const string TemplateId = "objects/BenchObject";
    /// <summary>
    /// Counts wall time including each sample's untimed set-up, and is spent once per Median call,
    /// so the four calls in Measure add at least eight seconds.
    /// </summary>
    private const double WarmupSeconds = 2.0;

    public string Name => "content";

    public void Run()
    {
        // The unique folder is the parent and "content" sits inside it, which is why the clean-up
        // deletes the parent of root rather than root itself.
        var root = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"), "content");
        try
        {
            Generate(root);
            Measure(root, SceneName, TemplateId);
            MeasureScale(root);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    /// <summary>Prints the figures for <paramref name="sceneName"/> and <paramref name="templateId"/> of the content at <paramref name="contentRoot"/>.</summary>
    /// <remarks>
    /// The budgeted figures are medians after a warm-up, once the code is fully compiled; the <c>_first_</c>
    /// figures are the very first run in the process (just-in-time compilation included), as a game's first load.
    /// </remarks>
    public static void Measure(string contentRoot, string sceneName, string templateId)
    {
        // The library, scene and template of the first-run figures are used once. Any build,
        // activation or instantiation placed above this block would compile code early and lower
        // those figures.
        var first = new ContentLibrary(contentRoot);
        var firstScene = new Scene(sceneName);
        var parseFirst = Task.Run(() => Time(() => first.Build(sceneName, firstScene, null))).Result;
        double activateFirst, instantiateFirst;
        using (var host = new HeadlessHost(seed: 1))
        {
            activateFirst = Time(() => host.Runtime.Scenes.ActivateNow(firstScene));
            var template = first.GetTemplate(templateId);
            // Time returns milliseconds; the factor 1000 turns them into the microseconds that the
            // metric's name promises, so 0.25 ms prints as 250.
            instantiateFirst = Time(() => Entity.Instantiate(template, Vector3.Zero, Quaternion.Identity)) * 1000.0;
        }
        new ContentLibrary(contentRoot).ValidateAll();

        var parse = Median(15, () =>
        {
            // A new library for each sample keeps one sample from reusing what an earlier one
            // loaded. It is constructed outside Time, so only Build is measured.
            var library = new ContentLibrary(contentRoot);
            return Task.Run(() => Time(() => library.Build(sceneName, new Scene(sceneName), null))).Result;
        });
        // One library is shared by all samples here, so the warm-up runs do the first load and the
        // samples measure building again from the same library. The later activation, count and
        // template steps reuse it too.
        var cached = new ContentLibrary(contentRoot);
        var rebuild = Median(15, () => Task.Run(() => Time(() => cached.Build(sceneName, new Scene(sceneName), null))).Result);
        var entities = CountEntities(cached, sceneName);

        // Each sample gets its own host and a newly built scene, so no scene is activated twice.
        // Both are prepared before Time starts, leaving activation alone in the figure.
        var activate = Median(15, () =>
        {
            using var host = new HeadlessHost(seed: 1);
            var scene = new Scene(sceneName);
            cached.Build(sceneName, scene, null);
            return Time(() => host.Runtime.Scenes.ActivateNow(scene));
        });

        var instantiate = InstantiateMicroseconds(cached.GetTemplate(templateId));
        Metric.Print("scene_entities", entities, "count");
        Metric.Print("scene_parse_ms", parse, "ms");
        Metric.Print("scene_build_cached_ms", rebuild, "ms");
        Metric.Print("scene_activate_ms", activate, "ms");
        Metric.Print("template_instantiate_us", instantiate, "us");
        Metric.Print("scene_parse_first_ms", parseFirst, "ms");
        Metric.Print("scene_activate_first_ms", activateFirst, "ms");
        Metric.Print("template_instantiate_first_us", instantiateFirst, "us");
    }

    /// <summary>
    /// Build (worker) plus activation (main thread) of generated scenes of 10,000 and 20,000 entities, the
    /// best of three each; <c>scene_scale_ratio</c> is the larger over the smaller and stays near 2 when the
    /// cost grows with the size.
    /// </summary>
    private static void MeasureScale(string root)
    {
        const int small = 10_000;
        const int large = 20_000;
        Write(root, "scenes/BenchScale10k.json", new JsonObject { ["entities"] = ScaledEntities(small) });
        Write(root, "scenes/BenchScale20k.json", new JsonObject { ["entities"] = ScaledEntities(large) });
        // These two results are dropped on purpose: they run the load path once at each size so
        // that the kept runs do not include its first use.
        LoadMs(root, "BenchScale10k");
        LoadMs(root, "BenchScale20k");
        var smallRuns = new double[5];
        var largeRuns = new double[5];
        for (var i = 0; i < smallRuns.Length; i++)
        {
            // Small and large loads take turns, so a slow drift in the machine's load touches both
            // sides of the ratio instead of only one.
            smallRuns[i] = LoadMs(root, "BenchScale10k");
            largeRuns[i] = LoadMs(root, "BenchScale20k");
        }
        Array.Sort(smallRuns);
        Array.Sort(largeRuns);
        // Index 2 of five sorted values is the median, so up to two unusually slow runs do not
        // move the result. Changing the array length means changing this index as well.
        var smallMs = smallRuns[2];
        var largeMs = largeRuns[2];
        Metric.Print("scene_10k_load_ms", smallMs, "ms");
        Metric.Print("scene_20k_load_ms", largeMs, "ms");
        Metric.Print("scene_scale_ratio", largeMs / smallMs, "ratio");
    }

    /// <summary>
    /// Returns the milliseconds from starting the build to the end of activation, including handing
    /// the work to the pool thread and waiting for it. Library, host and scene are created before
    /// the clock starts.
    /// </summary>
    private static double LoadMs(string root, string sceneName)
    {
        var library = new ContentLibrary(root);
        using var host = new HeadlessHost(seed: 1);
        var scene = new Scene(sceneName);
        // Garbage of earlier runs is collected first, so each run pays for its own.
        GC.Collect();
        // Finalizers run between the two collections, so the second can also free the objects that
        // were only waiting for theirs.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var watch = Stopwatch.StartNew();
        Task.Run(() => library.Build(sceneName, scene, null)).Wait();
        host.Runtime.Scenes.ActivateNow(scene);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// A camera and <paramref name="count"/> - 1 more entities: mostly root props with a renderer (as a level's
    /// decor), and every tenth a group of four parts that refers to its first part.
    /// </summary>
    private static JsonArray ScaledEntities(int count)
    {
        var entities = new JsonArray { Node("Main Camera", Vec(0, 8, 10), Component("Camera", new JsonObject { ["fieldOfView"] = 50 })) };
        // Starts at 1 because the camera counts. It tracks entities at every depth, while i counts
        // only root positions, so the two move apart with each group.
        var made = 1;
        for (var i = 0; made < count; i++)
        {
            // Lays the roots out in rows of 100, half a unit apart; i / 100 is integer division.
            // For i = 250 this gives x = 25 and z = -1.
            var position = Vec(i % 100 * 0.5f, 0, -(i / 100) * 0.5f);
            // A group needs five places, itself and four parts, so near the end a prop is used
            // instead and the total lands exactly on count. For 10,000, made is 9,997 at i = 7140;
            // only three places are left, so three props finish the scene.
            if (i % 10 != 0 || count - made < 5)
            {
                entities.Add(Node($"Prop {i}", position, Component("MeshRenderer", new JsonObject { ["shape"] = "Box", ["size"] = Vec(0.3f, 0.3f, 0.3f) })));
                made++;
                continue;
            }
            var parts = new JsonArray();
            for (var p = 0; p < 4; p++)
                parts.Add(Node($"Part {p}", Vec(0, p * 0.2f, 0), Component("BenchSlice", new JsonObject { ["index"] = p, ["tint"] = "#668844", ["weights"] = new JsonArray(1, 2), ["mode"] = "Solid" })));
            // The reference is a path of names from the root entity, so it only resolves while the
            // group and its first part keep these exact names. The index in the group's name keeps
            // the paths distinct.
            var group = Node($"Group {i}", position, Component("BenchMover", new JsonObject { ["target"] = Ref($"Group {i}/Part 0") }));
            group["children"] = parts;
            entities.Add(group);
            made += 5;
        }
        return entities;
    }

    /// <summary>One instantiation at a time into a running game, as a spawner does; each instance is destroyed untimed before the next.</summary>
    private static double InstantiateMicroseconds(EntityTemplate template)
    {
        // One host serves every sample. Destroying the instance and stepping the host after the
        // watch stops keeps instances from piling up and slowing later samples.
        using var host = new HeadlessHost(seed: 1);
        return Median(301, () =>
        {
            var watch = Stopwatch.StartNew();
            var entity = Entity.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
            watch.Stop();
            Entity.Destroy(entity);
            host.Step();
            return watch.Elapsed.TotalMilliseconds * 1000.0;
        });
    }

    /// <summary>
    /// Builds the scene without activating it, then walks the hierarchy with an explicit stack, so
    /// children count as well as roots. The generated level comes to 302: 1 camera, 45 under the
    /// canvas, 13 for the level and belt, 143 of decor and 5 instances of 20.
    /// </summary>
    private static int CountEntities(ContentLibrary library, string sceneName)
    {
        var scene = new Scene(sceneName);
        library.Build(sceneName, scene, null);
        var count = 0;
        var stack = new Stack<Transform>(scene.RootEntities.Select(e => e.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            count++;
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return count;
    }

    /// <summary>
    /// Returns elapsed milliseconds, fractions included. The action runs on the calling thread, so
    /// callers wrap this in Task.Run, not the reverse, to leave thread scheduling out of the
    /// figure.
    /// </summary>
    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The median of <paramref name="samples"/> runs, after running for <see cref="WarmupSeconds"/> so the code is fully compiled.</summary>
    private static double Median(int samples, Func<double> sample)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmupSeconds) sample();
        var values = new double[samples];
        for (var i = 0; i < samples; i++) values[i] = sample();
        Array.Sort(values);
        // With an odd count this is the middle value, index 7 of 15 or 150 of 301. An even count
        // would give the upper of the two middle values, not their average.
        return values[samples / 2];
    }

    /// <summary>Writes a level of about 300 entities (UI, belt, decor, five object instances) and a 20-entity object template.</summary>
    private static void Generate(string root)
    {
        // The slash in the template id becomes a subfolder, giving
        // templates/objects/BenchObject.json; Write creates the folders it needs.
        Write(root, $"templates/{TemplateId}.json", ObjectTemplate());
        Write(root, $"scenes/{SceneName}.json", new JsonObject { ["entities"] = LevelEntities() });
    }

    /// <summary>
    /// Builds 20 entities: the root, three parts of five slices each, and an indicator. Slices are
    /// numbered 0 to 14, parts 100 to 102 and the root -1, so each index tells which entity it
    /// belongs to.
    /// </summary>
    private static JsonObject ObjectTemplate()
    {
        var parts = new JsonArray();
        var slices = new JsonArray();
        for (var p = 0; p < 3; p++)
        {
            var children = new JsonArray();
            for (var s = 0; s < 5; s++)
            {
                // Numbers the slices across parts, so part 2, slice 3 becomes 13 and sits at a
                // local height of 2.6.
                var index = p * 5 + s;
                children.Add(Node($"Slice {s}", Vec(0, index * 0.2f, 0), Component("BenchSlice", new JsonObject
                {
                    ["index"] = index,
                    ["tint"] = "#C08040",
                    ["weights"] = new JsonArray(0.1f, 0.2f, 0.7f),
                    ["mode"] = s % 2 == 0 ? "Solid" : "Hollow",
                })));
                // Collected while the slices are made, so the mover's waypoints list all 15 in
                // index order. The path starts with the template's own root name, not the name an
                // instance is given.
                slices.Add(Ref($"BenchObject/Part {p}/Slice {s}"));
            }
            var part = Node($"Part {p}", Vec(0, p, 0), Component("BenchSlice", new JsonObject { ["index"] = 100 + p }));
            part["children"] = children;
            parts.Add(part);
        }
        parts.Add(Node("Indicator", Vec(0, 4, 0)));
        // The mover's target points at this indicator, so the template also covers a reference to
        // an inactive entity.
        parts[^1]!["active"] = false;
        var template = Node("BenchObject", null,
            Component("BenchMover", new JsonObject
            {
                ["speed"] = 2.5f,
                ["direction"] = Vec(0, 0, -1),
                ["target"] = Ref("BenchObject/Indicator"),
                ["waypoints"] = slices,
                ["sounds"] = new JsonArray(new JsonObject { ["name"] = "cut", ["volume"] = 0.8f }),
            }),
            Component("BenchSlice", new JsonObject { ["index"] = -1, ["tint"] = new JsonArray(1f, 1f, 1f, 1f) }));
        template["tag"] = "SandingObject";
        template["children"] = parts;
        return template;
    }

    /// <summary>
    /// Assembles three roots: the camera, a canvas of four screens with ten buttons each, and the
    /// level holding the belt, the decor groups and the template instances.
    /// </summary>
    private static JsonArray LevelEntities()
    {
        var camera = Node("Main Camera", Vec(0, 8, 10), Component("Camera", new JsonObject { ["fieldOfView"] = 50, ["backgroundColor"] = "#223344" }));
        camera["tag"] = "MainCamera";
        camera["rotation"] = Vec(-30, 0, 0);

        var screens = new JsonArray();
        for (var s = 0; s < 4; s++)
        {
            var buttons = new JsonArray();
            for (var b = 0; b < 10; b++)
                buttons.Add(Node($"Button {b}", Vec(0, b * 120, 0), Component("PanelGroup", new JsonObject { ["alpha"] = 1 }),
                    Component("BenchLabel", new JsonObject { ["text"] = $"Button {b}", ["color"] = "#FFFFFF", ["size"] = new JsonArray(300, 100) })));
            // Only the first screen is visible and interactable; the others are still built in
            // full and so count towards the load.
            var screen = Node($"Screen {s}", null, Component("PanelGroup", new JsonObject { ["alpha"] = s == 0 ? 1 : 0, ["interactable"] = s == 0 }));
            screen["children"] = buttons;
            screens.Add(screen);
        }
        var canvas = Node("Canvas", null, Component("Canvas", new JsonObject { ["renderMode"] = "Overlay", ["sortingOrder"] = 1 }), Component("PanelGroup", null));
        canvas["layer"] = "UI";
        canvas["children"] = screens;

        var waypoints = new JsonArray();
        var belt = new JsonArray { Node("SpawnPoint", Vec(0, 1, -8)) };
        for (var w = 0; w < 10; w++)
        {
            belt.Add(Node($"Waypoint {w}", Vec(0, 0, -8 + w * 1.6f)));
            // The path spells out the nesting made further down, Level then Belt, so renaming
            // either of those entities breaks these references.
            waypoints.Add(Ref($"Level/Belt/Waypoint {w}"));
        }
        var beltEntity = Node("Belt", null, Component("BenchMover", new JsonObject
        {
            ["speed"] = 120,
            ["direction"] = Vec(0, 0, 1),
            ["target"] = Ref("Level/Belt/SpawnPoint"),
            ["waypoints"] = waypoints,
        }));
        beltEntity["children"] = belt;

        var level = new JsonArray { beltEntity };
        for (var g = 0; g < 13; g++)
        {
            var decor = new JsonArray();
            for (var d = 0; d < 10; d++)
                decor.Add(Node($"Decor {d}", Vec(g, 0, d), Component("BenchSlice", new JsonObject { ["index"] = d, ["tint"] = "#668844", ["weights"] = new JsonArray(1, 2), ["mode"] = "Solid" })));
            var group = Node($"Decor Group {g}", Vec(g * 3, 0, -20));
            group["children"] = decor;
            level.Add(group);
        }
        for (var i = 0; i < 5; i++)
        {
            // An instance names its template and lists only what differs: name, position, a speed
            // of 1 to 5, and one slice switched off. The override path starts below the instance's
            // root, unlike the reference paths, which include it.
            level.Add(new JsonObject
            {
                ["template"] = TemplateId,
                ["name"] = $"Object {i}",
                ["position"] = Vec(0, 0.5f, -6 + i * 2),
                ["components"] = new JsonArray(Component("BenchMover", new JsonObject { ["speed"] = 1 + i })),
                ["overrides"] = new JsonObject { ["Part 1/Slice 2"] = new JsonObject { ["active"] = false } },
            });
        }
        var levelEntity = Node("Level", null);
        levelEntity["children"] = level;
        return new JsonArray(camera, canvas, levelEntity);
    }

    /// <summary>
    /// A null position and an empty component list leave their keys out altogether, so the file
    /// carries no entry for them.
    /// </summary>
    private static JsonObject Node(string name, JsonArray? position, params JsonObject[] components)
    {
        var entity = new JsonObject { ["name"] = name };
        if (position != null) entity["position"] = position;
        if (components.Length > 0) entity["components"] = new JsonArray(components);
        return entity;
    }

    /// <summary>
    /// The type is written as the bare class name and the keys of fields as the field names; null
    /// fields leave the key out.
    /// </summary>
    private static JsonObject Component(string type, JsonObject? fields)
    {
        var component = new JsonObject { ["type"] = type };
        if (fields != null) component["fields"] = fields;
        return component;
    }

    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    /// <summary>
    /// Makes a new array on each call. A JsonNode can have only one parent, so a shared vector
    /// would throw when added a second time; the same holds for Ref.
    /// </summary>
    private static JsonArray Vec(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Creates missing folders first and replaces a file of the same name.
    /// </summary>
    private static void Write(string root, string relative, JsonNode node)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>How a bench slice is filled.</summary>
    public enum BenchFill
    {
        /// <summary>
        /// The generated JSON refers to these members by name, so renaming one means changing the
        /// strings in the generators too.
        /// </summary>
        Solid,
        Hollow,
    }

    /// <summary>A sound entry as a nested plain object.</summary>
    public sealed class BenchSound
    {
        /// <summary>
        /// Matches the "name" key of the entry in the template's "sounds" list; volume is matched
        /// the same way.
        /// </summary>
        public string name = "";

        [Engine.Core.Range(0, 1)]
        public float volume = 1f;
    }

    /// <summary>A behaviour with references like the belt and objects of a level.</summary>
    public sealed class BenchMover : Behaviour
    {
        [Min(0)]
        public float speed;
        /// <summary>
        /// Written in JSON as an array of three numbers, while target and waypoints are written as
        /// "ref" paths, so this one component covers plain values, single references and lists of
        /// them.
        /// </summary>
        public Vector3 direction;
        public Transform? target;
        public List<Transform> waypoints = new();
        public List<BenchSound> sounds = new();
    }

    /// <summary>A slice-like component with a colour, a list and an enum.</summary>
    public sealed class BenchSlice : Component
    {
        public int index;
        /// <summary>
        /// The generated data gives this both as a hex string and as an array of four numbers, so
        /// both notations are exercised. Components that leave it out, such as the template's
        /// parts, are written without any tint.
        /// </summary>
        public Engine.Rendering.Color tint = Engine.Rendering.Color.White;
        public float[] weights = Array.Empty<float>();
        public BenchFill mode;
    }

    /// <summary>A label-like UI component.</summary>
    public sealed class BenchLabel : Component
    {
        public string text = "";
        public Engine.Rendering.Color color = Engine.Rendering.Color.Black;
        /// <summary>
        /// Written as a two-number array, 300 by 100 for each generated button.
        /// </summary>
        public Vector2 size;
    }
}
