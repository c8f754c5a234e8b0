/*
 * Measures whether the physics system books time under the right heading, by making user hooks
 * deliberately slow. A falling ball spins once in FixedUpdate and once on entering a trigger zone.
 * The test subtracts two snapshots of the running step times and compares the difference with
 * wall-clock time: the trigger spin must show up as messages, the FixedUpdate spin must not show
 * up at all.
 */
using System.Diagnostics;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using static Grinder.Engine.Tests.Physics.PhysicsKit;

namespace Grinder.Engine.Tests.Physics;

/// <summary>The physics system's step times put each piece of work in its own part and nothing outside the step in any.</summary>
public class StepTimesTests
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(30);

    private sealed class SlowHooks : Behaviour
    {
        public bool Entered;
        public bool SpinInFixedUpdate;

        protected override void FixedUpdate()
        {
            if (!SpinInFixedUpdate) return;
            // Cleared before spinning, so each request costs one hold and the test can see that it
            // was served.
            SpinInFixedUpdate = false;
            Spin();
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (Entered) return;
            Entered = true;
            Spin();
        }
    }

    private static void Spin()
    {
        var start = Stopwatch.GetTimestamp();
        // Busy-waits until the clock itself shows the full hold, so the lower bounds asserted
        // below can rely on it.
        while (Stopwatch.GetElapsedTime(start) < Hold) { }
    }

    [Fact]
    public void AMessageHookCountsAsMessages_AndAFixedUpdateAsNoPartOfTheStep()
    {
        using var host = new HeadlessHost(0.02f);
        Box("zone", Vector3.Zero, new Vector3(4f), trigger: true);
        var hooks = Add<SlowHooks>(Body("ball", new Vector3(0f, 3f, 0f), new Vector3(0.5f)));
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        // Runs one step before the snapshot, so the first step's work stays out of the measured
        // difference.
        host.Step();
        hooks.SpinInFixedUpdate = true;
        var before = physics.StepTimes;
        var wall = Stopwatch.StartNew();
        // The ball's lower face starts at 2.75 and the zone's top is at 2, so it needs a fall of
        // 0.75 m; 500 is only a cap.
        host.RunUntil(() => hooks.Entered, 500);
        wall.Stop();
        var spent = physics.StepTimes - before;

        Assert.True(hooks.Entered && !hooks.SpinInFixedUpdate);
        Assert.True(spent.Messages >= Hold, $"messages {spent.Messages}");
        Assert.True(spent.Step > TimeSpan.Zero);
        Assert.All(new[] { spent.Sync, spent.WriteBack, spent.Triggers }, t => Assert.True(t >= TimeSpan.Zero));
        // Wall time contains both spins but the step total may contain just the trigger one, so at
        // least one hold must separate them.
        Assert.True(spent.Total + Hold <= wall.Elapsed, $"steps {spent.Total}, wall {wall.Elapsed}");
    }
}
