using System.Diagnostics;
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Engine.Storage;
using Grinder.Game.Belt;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Hosting;

namespace Grinder.Bench;

/// <summary>
/// Level 1 of the shipped game with N of its crates riding the belt into the grinder, which runs for the
/// whole measurement (the conveyor button held through the pointer; the grinder does not wear, so it never
/// breaks; the level's target is put out of reach, so it never completes, see <see cref="BeltSetup"/>). The belt's surface is lengthened behind its start to carry two lanes of N / 2 crates each.
/// Beside it, in the same loop, the same crates as bare Jitter2 bodies (<see cref="BareCrateBelt"/>); the two
/// frames alternate which goes first. Figures: the game's whole simulated frame at 1/60 s (behaviours,
/// physics, triggers, messages) and the bare world's frame (its fixed steps at the game's physics rate, with
/// the velocity writes; multithreaded by the game's rule on its own awake bodies), mean and median; and where the
/// game's mean frame goes (its physics steps by part, the rest being behaviours and the other systems).
/// </summary>
public static class BeltStress
{
    private const int Lanes = 2;
    private const float LaneSpacing = 1.26f;
    private const float RowSpacing = 1.3f;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    /// <param name="Phases">The game's physics steps in the measured frames, by part, summed.</param>
    /// <param name="JitCompiled">Methods .NET compiled (or compiled again, optimised) while the frames were measured.</param>
    public sealed record Figures(double GameMeanMs, double GameMedianMs, double BareMeanMs, double BareMedianMs, int OnBeltAtStart, int OnBeltAtEnd,
        int GameProxies, int BareProxies, PhysicsStepTimes Phases, int Frames, long JitCompiled);

    public static Figures Measure(string data, int objects, BeltSetup setup = BeltSetup.Alike)
    {
        SavedValues.Configure(data);
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var input = new ScriptedInputSource();
        host.Runtime.RequireSystem<InputSystem>().Source = input;
        GameStartup.Boot(host.Runtime, GameStartup.OpenContent(Path.Combine(AppContext.BaseDirectory, "content")), data);
        Log.Enabled = false;
        if (!host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == "Level1" && GameManager.Instance?.levelInfo != null, 100_000))
            throw new InvalidOperationException("Level 1 did not load.");
        GameManager.Instance!.SetState(GameStates.GAME);
        host.Step(40);

        var belt = Entity.FindFirstOfType<ConveyorController>()!;
        var sanding = Entity.FindFirstOfType<Sanding>()!;
        sanding.durabilityDecreaseMultiplier = 0f;
        var rows = objects / Lanes;
        var surface = belt.Entity.GetComponent<BoxCollider>()!;
        var extra = rows * RowSpacing + 4f;
        var front = surface.center.Z + surface.size.Z * 0.5f;
        surface.size = new Vector3(surface.size.X, surface.size.Y, surface.size.Z + extra);
        surface.center = new Vector3(surface.center.X, surface.center.Y, surface.center.Z + extra * 0.5f);

        var content = GameStartup.OpenContent(Path.Combine(AppContext.BaseDirectory, "content"));
        var crate = content.GetTemplate("objects/Crate");
        var top = belt.Transform.Position.Y + surface.center.Y + surface.size.Y * 0.5f + 0.02f;
        var starts = new Vector3[objects];
        for (var i = 0; i < objects; i++)
        {
            var lane = i % Lanes;
            var row = i / Lanes;
            starts[i] = new Vector3((lane - (Lanes - 1) * 0.5f) * LaneSpacing, top, front - 6f + row * RowSpacing);
            Entity.Instantiate(crate, starts[i], Quaternion.Identity);
        }
        host.Step(30);
        // Level 1 completes after a handful of crates; its belt would then stop while the bare belt runs on.
        var progress = GameManager.Instance.levelInfo!.levelProgressBar;
        if (setup == BeltSetup.Alike && progress != null) progress.countForLevelPass = int.MaxValue;

        if (!GameActions.TryLocateBelt(out var button)) throw new InvalidOperationException("The conveyor button cannot be pressed.");
        input.SetPointer(button);
        input.Press();
        host.Step(WarmUpFrames);
        if (!sanding.sandingController!.CanAvailable) throw new InvalidOperationException("The grinder does not run.");

        // The bare crates ride at the velocity the belt gives the game's, wrapping to the back of the queue
        // where the game's reach the grinder, so their number stays at N.
        var velocity = belt.OnBelt.Count > 0 ? belt.OnBelt[^1].Velocity : new Vector3(0f, 0f, -2f);
        var physics = host.Runtime.RequireSystem<PhysicsSystem>();
        using var bare = new BareCrateBelt(starts, surface, belt.Transform.Position, velocity, front - 6f, rows * RowSpacing, Time.FixedDeltaTime);
        for (var i = 0; i < WarmUpFrames; i++) bare.Frame(BareThreading(setup, physics, bare));

        var before = belt.OnBelt.Count;
        var phasesBefore = physics.StepTimes;
        var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var game = new double[MeasuredFrames];
        var bareTimes = new double[MeasuredFrames];
        var watch = new Stopwatch();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var threaded = BareThreading(setup, physics, bare);
            if ((i & 1) == 0)
            {
                game[i] = TimeGame(host, watch);
                bareTimes[i] = TimeBare(bare, threaded, watch);
            }
            else
            {
                bareTimes[i] = TimeBare(bare, threaded, watch);
                game[i] = TimeGame(host, watch);
            }
        }
        var phases = physics.StepTimes - phasesBefore;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        var onBelt = belt.OnBelt.Count;
        if (setup == BeltSetup.Alike && (GameManager.Instance!.GameState != GameStates.GAME || !sanding.sandingController.CanAvailable))
            throw new InvalidOperationException("The belt stopped during the measurement (" + GameManager.Instance!.GameState + ").");
        input.Release();
        return new Figures(game.Average(), Median(game), bareTimes.Average(), Median(bareTimes), before, onBelt, physics.ProxyCount, bare.World.DynamicTree.Proxies.Count, phases, MeasuredFrames, compiled);
    }

    /// <summary>Alike: the game's rule on the bare world's own awake bodies; as before: the game's last choice.</summary>
    private static bool BareThreading(BeltSetup setup, PhysicsSystem physics, BareCrateBelt bare) =>
        setup == BeltSetup.AsBefore ? physics.LastStepMultithreaded : bare.World.RawData.ActiveRigidBodies.Length >= physics.MultiThreadThreshold;

    private static double TimeGame(HeadlessHost host, Stopwatch watch)
    {
        watch.Restart();
        host.Step();
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double TimeBare(BareCrateBelt bare, bool threaded, Stopwatch watch)
    {
        watch.Restart();
        bare.Frame(threaded);
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    internal static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) * 0.5;
    }
}
