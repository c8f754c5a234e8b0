/*
 * Checks how scenes are loaded, swapped and searched, and how templates become live entities.
 * Tests register builder callbacks under a name, ask for a load and then step the HeadlessHost,
 * because the request alone does not change the active scene. Failed loads must leave the current
 * entities alive, and the persistent scene must survive a swap. Background loads add a second
 * thread, which the tests control with a sleep or a gate.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadScene_TakesEffectAtEndOfFrame_KeepsPersistentEntities()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Code.Register("Next", s => s.CreateEntity("fresh").AddComponent<HookRecorder>());
        // Set before "lost" gets its recorder and before the builder runs, so both recorders write
        // to this list.
        HookRecorder.Current = new List<string>();
        var kept = Entity.Create("kept");
        Entity.DontDestroyOnLoad(kept);
        var lost = Entity.Create("lost");
        var rec = lost.AddComponent<HookRecorder>();
        scenes.LoadScene("Next");
        // LoadScene just records the request; the old scene lives on until the step finishes.
        Assert.False(lost.IsDestroyed);
        host.Step();
        Assert.True(lost.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Next", scenes.ActiveScene.Name);
        Assert.Contains("lost.OnDestroy", rec.Calls);
        Assert.Contains("fresh.Awake", HookRecorder.Current);
        // The new scene wakes at the end of the frame, after that frame's starts have passed, so
        // Start comes with the next step.
        Assert.DoesNotContain("fresh.Start", HookRecorder.Current);
        host.Step();
        Assert.Contains("fresh.Start", HookRecorder.Current);
    }

    [Fact]
    public void RootEntities_AfterRemovalsAndMoves_KeepCreationOrderAndSiblingIndices()
    {
        using var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        var roots = Enumerable.Range(0, 6).Select(i => Entity.Create("r" + i)).ToArray();
        var parent = roots[0];

        roots[2].Transform.SetParent(parent.Transform);
        Entity.DontDestroyOnLoad(roots[4]);
        Entity.Destroy(roots[1]);
        // The step is needed because Destroy is deferred. It takes r1 out, and with r2 under r0
        // and r4 in the persistent scene, the roots left are r0, r3 and r5.
        host.Step();
        var late = Entity.Create("late");
        // Returning to root level appends r2 after "late"; it does not get its old place between
        // r1 and r3 back.
        roots[2].Transform.SetParent(null);

        Assert.Equal(new[] { "r0", "r3", "r5", "late", "r2" }, scene.RootEntities.Select(e => e.Name));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.RootEntities.Select(e => e.Transform.GetSiblingIndex()));
        Assert.Equal(new[] { "r4" }, host.Runtime.Scenes.PersistentScene.RootEntities.Select(e => e.Name));
    }

    [Fact]
    public void DontDestroyOnLoad_OnChild_WarnsAndDoesNothing()
    {
        using var host = new HeadlessHost();
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            var parent = Entity.Create("p");
            var child = Entity.Create("c", parent.Transform);
            Entity.DontDestroyOnLoad(child);
            // A child cannot be kept by itself, since it belongs to its parent's tree. The call
            // leaves it in its scene and logs a warning with its name in quotes.
            Assert.NotSame(host.Runtime.Scenes.PersistentScene, child.Scene);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'c'"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void UnknownScene_LogsErrorListingKnownScenes_AndKeepsTheGame()
    {
        using var host = new HeadlessHost();
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            host.Runtime.Scenes.Code.Register("Known", _ => { });
            var e = Entity.Create("e");
            host.Runtime.Scenes.LoadScene("Nope");
            host.Step();
            Assert.False(e.IsDestroyed);
            // The error gives the name asked for and the registered ones, so a misspelt scene name
            // can be spotted from the log.
            Assert.Contains(sink.Errors, m => m.Contains("Nope") && m.Contains("Known"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void FailingBuild_LeavesTheRunningGameUntouched()
    {
        using var host = new HeadlessHost();
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            host.Runtime.Scenes.Code.Register("Broken", _ => throw new SceneBuildException("broken.json: bad"));
            var e = Entity.Create("e");
            host.Runtime.Scenes.LoadScene("Broken");
            host.Step();
            // The builder throws before anything has been unloaded, so the running scene is still
            // complete.
            Assert.False(e.IsDestroyed);
            // Without a predicate this looks for an entry equal to the text, so the exception's
            // message must be logged with nothing added.
            Assert.Contains("broken.json: bad", sink.Errors);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void BackgroundLoad_SynchronousBuilds_ActivatesOnTheFrameItWasAskedForHoweverSlowTheBuild()
    {
        using var host = new HeadlessHost { SynchronousSceneBuilds = true };
        var scenes = host.Runtime.Scenes;
        // The sleep makes the build far slower than a headless step; a build left in the
        // background would still be running when Step returns.
        scenes.Code.Register("Level", s => { Thread.Sleep(50); s.CreateEntity("level"); });
        SceneLoadOperation? op = null;
        var asker = Entity.Create("asker").AddComponent<HookRecorder>();
        // The ??= asks for the load in the first update only; a later update would find op already
        // set.
        asker.OnUpdate = () => op ??= scenes.LoadSceneAsync("Level");

        host.Step();

        Assert.True(op!.IsDone);
        Assert.Equal("Level", scenes.ActiveScene.Name);
    }

    [Fact]
    public void BackgroundLoad_HoldsAtNinetyPercent_UntilActivationIsAllowed()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        var gate = new ManualResetEventSlim();
        // The builder blocks on the gate, so it has to run on another thread: if it ran on this
        // one, the gate.Set below could never be reached.
        scenes.Code.Register("Level", s => { gate.Wait(); s.CreateEntity("level"); });
        var op = scenes.LoadSceneAsync("Level")!;
        op.AllowSceneActivation = false;
        host.Step(3);
        // Progress stays at 0 while the build is unfinished, however many frames pass.
        Assert.Equal(0f, op.Progress);
        gate.Set();
        // The build ends on its own thread at an unknown moment, so the test polls for up to 10 s
        // and does not count frames.
        Assert.True(SpinWait.SpinUntil(() => op.Progress >= 0.9f, 10_000));
        host.Step(5);
        // The built scene waits at 0.9 through five more frames because activation is still
        // forbidden. Once allowed, a single step swaps it in and takes progress to 1.
        Assert.False(op.IsDone);
        Assert.NotEqual("Level", scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", scenes.ActiveScene.Name);
        Assert.NotNull(scenes.ActiveScene.RootEntities.Single(e => e.Name == "level"));
    }

    [Fact]
    public void FindFirstOfType_SkipsInactiveEntities_ButFindsDisabledComponents()
    {
        using var host = new HeadlessHost();
        var hidden = Entity.Create("hidden");
        hidden.AddComponent<HookRecorder>();
        hidden.SetActive(false);
        // The search goes by whether the entity is active. Below, a disabled component on an
        // active entity is still found.
        Assert.Null(Entity.FindFirstOfType<HookRecorder>());
        var shown = Entity.Create("shown");
        var rec = shown.AddComponent<HookRecorder>();
        rec.Enabled = false;
        Assert.Same(rec, Entity.FindFirstOfType<HookRecorder>());
    }

    [Fact]
    public void Instantiate_TemplateAtPose_BuildsFreshTreesAndWakesThem()
    {
        using var host = new HeadlessHost();
        HookRecorder.Current = new List<string>();
        // The factory runs once per Instantiate, so a and b share no entities. It builds detached
        // entities, which is why Awake waits until Instantiate puts the tree into a scene.
        var template = new CodeTemplate("thing", () =>
        {
            var root = Entity.CreateDetached("thing");
            Entity.CreateDetached("part").Transform.SetParent(root.Transform);
            root.AddComponent<HookRecorder>();
            return root;
        });
        var parent = Entity.Create("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var a = Entity.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);
        var b = Entity.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        // The pose is in world space: with the parent at x = 10, a still ends up at (1, 2, 3),
        // which is (-9, 2, 3) relative to the parent.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(2, HookRecorder.Current.Count(c => c == "thing.Awake"));
        Assert.True(a.Transform.GetChild(0).Entity.IsLive);
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Static so that the test can reach the spawned entity after its creator has been
        /// destroyed.
        /// </summary>
        public static Entity? Spawned;

        protected override void OnDestroy() => Spawned = Entity.Create("late");
    }

    [Fact]
    public void EntityCreatedByADestroyHookDuringUnload_GoesWithTheScene()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Code.Register("Next", _ => { });
        Entity.Create("old").AddComponent<SpawnsOnDestroy>();
        host.Runtime.Scenes.LoadScene("Next");
        host.Step();
        Assert.NotNull(SpawnsOnDestroy.Spawned);
        // The entity appears while the old scene is being taken down, so unloading must also cover
        // roots added after it began; otherwise "late" would outlive its scene.
        Assert.True(SpawnsOnDestroy.Spawned!.IsDestroyed);
    }
}
