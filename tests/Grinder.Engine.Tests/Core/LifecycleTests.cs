/*
 * Checks the order of lifecycle hooks from Awake to OnDestroy, including creation during a frame,
 * disabled or inactive objects, delayed destruction and hooks that throw. HookRecorder writes each
 * hook into a list, and the tests compare that list after stepping a HeadlessHost. A recorder
 * takes its list from the static HookRecorder.Current when it is constructed, so Current must be
 * set first, or the list swapped afterwards through Set.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// HookRecorder.Current, the log sinks and EngineStats are static.
/// </summary>
[Collection("Engine statics")]
public class LifecycleTests
{
    [Fact]
    public void AddComponent_OnLiveEntity_PairsAwakeWithEnableThenStartsBeforeFirstUpdate()
    {
        using var host = new HeadlessHost();
        var calls = HookRecorder.Current = new List<string>();
        var e = Entity.Create("e");
        e.AddComponent(new HookRecorder { Label = "A" });
        HookRecorder.Current = calls;
        var b = new HookRecorder { Label = "B" };
        e.AddComponent(b);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, calls);
        host.Step();
        // Every phase finishes for both behaviours before the next begins: B starts before A gets
        // its first update.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, calls);
    }

    [Fact]
    public void CreatedDuringUpdate_StartsSameFrame_UpdatesNextFrame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // The spawner captures this throwaway list when it is constructed. Changing Current inside
        // the callback therefore redirects C and leaves the spawner's own hooks out of calls.
        HookRecorder.Current = new List<string>();
        var spawner = Entity.Create("spawner").AddComponent<HookRecorder>();
        var spawned = false;
        spawner.OnUpdate = () =>
        {
            if (spawned) return;
            spawned = true;
            HookRecorder.Current = calls;
            Entity.Create("C").AddComponent<HookRecorder>();
        };
        host.Step();
        // C is created while the update pass is running, so it misses that pass but still gets
        // Start and LateUpdate in the same frame.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start", "C.LateUpdate" }, calls);
        host.Step();
        Assert.Contains("C.Update", calls);
    }

    [Fact]
    public void DisabledBehaviour_AwakesButDoesNotStartUntilEnabled()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var detached = Entity.CreateDetached("d");
        var rec = new HookRecorder();
        rec.Set(calls, "A");
        // Switched off before its entity joins a scene, so the behaviour is already disabled when
        // Awake comes. Awake runs regardless of Enabled, while OnEnable and Start wait for it.
        rec.Enabled = false;
        detached.AddComponent(rec);
        host.Runtime.Scenes.ActiveScene.AddRootEntity(detached);
        host.Step(2);
        Assert.Equal(new[] { "A.Awake" }, calls);
        rec.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate" }, calls);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_DisableThenDestroy()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var e = Entity.Create("e");
        var rec = e.AddComponent<HookRecorder>().Set(calls, "A");
        host.Step();
        calls.Clear();
        // The entity is still alive right after Destroy returns, and that is why its LateUpdate
        // also runs in this frame before OnDisable and OnDestroy.
        rec.OnUpdate = () => { Entity.Destroy(e); Assert.False(e.IsDestroyed); };
        host.Step();
        Assert.Equal(new[] { "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy" }, calls);
        Assert.True(e.IsDestroyed);
        host.Step();
        // Still the four calls of the previous frame: a destroyed entity receives no further
        // hooks.
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void DestroyWithDelay_CountsGameTime()
    {
        using var host = new HeadlessHost(0.1f);
        var e = Entity.Create("e");
        Entity.Destroy(e, 0.5f);
        // Four steps make 0.4 s and the next two bring it to 0.6 s. The frame at 0.5 s itself is
        // not checked, so float rounding of the summed time cannot decide the test.
        host.Step(4);
        Assert.False(e.IsDestroyed);
        host.Step(2);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void SetActiveFalse_DisablesSubtree_AndOnDestroyOnlyForAwoken()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = Entity.Create("p");
        var child = Entity.Create("C", parent.Transform);
        HookRecorder.Current = calls;
        child.AddComponent<HookRecorder>();
        parent.SetActive(false);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.OnDisable" }, calls);
        Assert.False(child.ActiveInHierarchy);

        var sleeping = Entity.Create("s");
        sleeping.SetActive(false);
        // Current still refers to calls, so an OnDestroy from this recorder would appear there as
        // "S.OnDestroy". Its entity was inactive from before the component was added, so it never
        // awoke and gets no such call.
        sleeping.AddComponent<HookRecorder>().Label = "S";
        Entity.Destroy(sleeping);
        host.Step();
        Assert.DoesNotContain(calls, c => c.StartsWith("S."));
    }

    [Fact]
    public void ExceptionInHook_IsLoggedCountedAndFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var sink = new RecordingLogSink();
        Log.AddSink(sink);
        try
        {
            var calls = new List<string>();
            var bad = Entity.Create("bad").AddComponent<HookRecorder>();
            bad.OnUpdate = () => throw new InvalidOperationException("boom");
            Entity.Create("good").AddComponent<HookRecorder>().Set(calls, "G");
            host.Step();
            Assert.Contains("G.Update", calls);
            // One step means one throw, so the count is exactly 1, and "good" is still updated
            // after "bad" has failed.
            Assert.Equal(1, EngineStats.ExceptionsCaught);
            // Sinks are held in static state, so the finally block has to remove this one even
            // when an assertion fails.
            Assert.Contains(sink.Errors, m => m.Contains("bad") && m.Contains("boom"));
        }
        finally { Log.RemoveSink(sink); }
    }
}

internal static class HookRecorderExtensions
{
    /// <summary>
    /// On a live entity Awake and OnEnable have already run when AddComponent returns, so they went
    /// to the old list. Calling Set afterwards captures Start and later hooks; calling it before
    /// the component is added captures all of them.
    /// </summary>
    public static HookRecorder Set(this HookRecorder r, List<string> calls, string label)
    {
        r.Calls = calls;
        r.Label = label;
        return r;
    }
}
