using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

/// <summary>The frame passes reach every per-frame hook a behaviour has, wherever in its class chain it is declared, in order.</summary>
public class FrameHookTests
{
    private static readonly List<string> Calls = new();

    private sealed class NoHooks : Behaviour
    {
        protected override void Start() => Calls.Add(Entity.Name + ".Start");
    }

    private sealed class OnlyFixed : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add(Entity.Name + ".FixedUpdate");
    }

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

            Assert.Equal(new[] { "a.Update", "e.Update", "c.LateUpdate" }, Calls.Where(c => !c.EndsWith(".Start", StringComparison.Ordinal) && !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
            Assert.Contains("b.Start", Calls);
            Assert.Contains("d.FixedUpdate", Calls);
        }
    }
}
