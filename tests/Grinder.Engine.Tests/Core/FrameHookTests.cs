/*
 * Checks which behaviours the fixed, normal and late update passes call, and in what order. Small
 * behaviours, each overriding a different set of hooks, append "entity.Hook" to the shared Calls
 * list, and the tests compare that list after each step. Entities are named in creation order, so
 * the expected lists can be read as creation order within each pass.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

/// <summary>The frame passes reach every per-frame hook a behaviour has, wherever in its class chain it is declared, in order.</summary>
public class FrameHookTests
{
    /// <summary>
    /// Static, so it outlives a single test. Both tests hold a lock on it and clear it before the
    /// entries they check.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class NoHooks : Behaviour
    {
        protected override void Start() => Calls.Add(Entity.Name + ".Start");
    }

    private sealed class OnlyFixed : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add(Entity.Name + ".FixedUpdate");
    }

    /// <summary>
    /// Declares the hook for InheritsLate, which has none of its own, so the engine has to find an
    /// override further up the class chain.
    /// </summary>
    private class LateBase : Behaviour
    {
        protected override void LateUpdate() => Calls.Add(Entity.Name + ".LateUpdate");
    }

    private sealed class InheritsLate : LateBase
    {
    }

    private sealed class OnlyUpdate : Behaviour
    {
        protected override void Update() => Calls.Add(Entity.Name + ".Update");
    }

    private sealed class UpdateAndLate : Behaviour
    {
        /// <summary>
        /// Works once: Update switches this behaviour off and then clears the field, so enabling
        /// the target again later is not undone in the next frame.
        /// </summary>
        public Behaviour? DisableInUpdate;

        protected override void Update()
        {
            Calls.Add(Entity.Name + ".Update");
            if (DisableInUpdate != null) DisableInUpdate.Enabled = false;
            DisableInUpdate = null;
        }

        protected override void LateUpdate() => Calls.Add(Entity.Name + ".LateUpdate");
    }

    private sealed class FixedAndLate : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add(Entity.Name + ".FixedUpdate");

        protected override void LateUpdate() => Calls.Add(Entity.Name + ".LateUpdate");
    }

    [Fact]
    public void BehavioursLeavingAndRejoining_LeaveEveryPassTheyAreIn_AndRejoinAtTheEndOfEach()
    {
        lock (Calls)
        {
            using var host = new HeadlessHost(0.02f);
            var a = Entity.Create("a").AddComponent<UpdateAndLate>();
            var b = Entity.Create("b").AddComponent<UpdateAndLate>();
            var c = Entity.Create("c").AddComponent<FixedAndLate>();
            var d = Entity.Create("d").AddComponent<FixedAndLate>();
            Entity.Create("e").AddComponent<InheritsLate>();
            // The first step gets the Start calls and the first frame out of the way, so the lists
            // below hold settled frames.
            host.Step();

            // Disabled during the update pass by a behaviour before it: neither its update nor its late update runs.
            Calls.Clear();
            a.DisableInUpdate = b;
            host.Step();
            // At 0.02 s per step each fixed hook runs once. Since a switches b off before the
            // update pass gets to it, b is missing from both the update and the late list.
            Assert.Equal(new[] { "c.FixedUpdate", "d.FixedUpdate", "a.Update", "a.LateUpdate", "c.LateUpdate", "d.LateUpdate", "e.LateUpdate" }, Calls);

            // After the gaps are closed, the places kept for each pass still point at the right behaviours.
            Calls.Clear();
            c.Enabled = false;
            b.Enabled = true;
            host.Step();
            // Switching b back on puts it behind e in the late pass, although it was created
            // before c, d and e. In the update pass it follows a, the one other member. Disabling
            // c removes it from the fixed and late passes alike.
            Assert.Equal(new[] { "d.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "d.LateUpdate", "e.LateUpdate", "b.LateUpdate" }, Calls);

            Calls.Clear();
            d.Enabled = false;
            a.Enabled = false;
            host.Step();
            // With a, c and d off, the fixed pass is empty and b still comes after e in the late
            // pass.
            Assert.Equal(new[] { "b.Update", "e.LateUpdate", "b.LateUpdate" }, Calls);
        }
    }

    [Fact]
    public void BehavioursWithAndWithoutHooks_EachHookRunsInOrderAndHooklessOnesStillStart()
    {
        lock (Calls)
        {
            Calls.Clear();
            using var host = new HeadlessHost(0.02f);
            Entity.Create("a").AddComponent<OnlyUpdate>();
            Entity.Create("b").AddComponent<NoHooks>();
            Entity.Create("c").AddComponent<InheritsLate>();
            Entity.Create("d").AddComponent<OnlyFixed>();
            Entity.Create("e").AddComponent<OnlyUpdate>();
            host.Step();

            // Start and FixedUpdate entries are filtered out and checked by presence below, so
            // this comparison fixes the order of the update and late passes alone.
            Assert.Equal(new[] { "a.Update", "e.Update", "c.LateUpdate" }, Calls.Where(c => !c.EndsWith(".Start", StringComparison.Ordinal) && !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
            Assert.Contains("b.Start", Calls);
            Assert.Contains("d.FixedUpdate", Calls);
        }
    }
}
