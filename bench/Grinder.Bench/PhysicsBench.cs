/*
 * Compares the engine's physics step with a plain Jitter2 step on two belts that take their box
 * positions from the same helpers. Compare builds both, warms them up and times them side by side;
 * AllocationPerStep repeats the engine half alone to count bytes. Before each step the scene's
 * Drive must run, since it restores the belt speed and wraps boxes that near the end. Driving
 * stays outside the timed span but inside the allocation count. The physics system is stepped
 * directly, so no other engine system adds to the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Grinder.Bench;

/// <summary>
/// The engine's physics step against a bare Jitter2 step: boxes sliding along a frictionless belt through
/// 10 trigger zones, four lanes one metre apart, wrapping to the belt's start at its end. The engine step
/// (sync, Jitter2 step, trigger tracking, write-back, messages) and the bare World.Step of the same bodies,
/// with the same threading choice, are timed alternately in one loop; figures are medians.
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    private const float Dt = 0.02f;
    private const float Speed = 2f;
    private const int Lanes = 4;
    /// <summary>
    /// At 2 m/s and 0.02 s a box moves 0.04 m per step, so 300 steps carry it 12 m. The front row
    /// starts 4 m short of the wrap point and gets there after about 100 steps, so wrapping is
    /// already under way when measuring starts.
    /// </summary>
    private const int WarmUp = 300;
    private const int Measured = 1000;

    public string Name => "physics";

    public void Run()
    {
        var (engine200, bare200, threaded200) = Compare(200);
        var (engine2000, bare2000, threaded2000) = Compare(2000);
        var alloc = AllocationPerStep(200);
        Console.WriteLine($"# 200 boxes: engine {engine200:0.000} ms, bare {bare200:0.000} ms, multithreaded {threaded200}");
        Console.WriteLine($"# 2000 boxes: engine {engine2000:0.000} ms, bare {bare2000:0.000} ms, multithreaded {threaded2000}");
        Metric.Print("physics_step_ratio", engine200 / bare200, "x");
        Metric.Print("physics_step_ms_200", engine200, "ms");
        Metric.Print("physics_step_ms_2000", engine2000, "ms");
        Metric.Print("physics_step_alloc_bytes", alloc, "bytes");
    }

    /// <summary>
    /// Returns the median step time of each side in milliseconds, and whether the engine's final
    /// step was multithreaded. The host is created before the belt because EngineBelt is handed no
    /// runtime to put its entities in.
    /// </summary>
    private static (double Engine, double Bare, bool Threaded) Compare(int boxes)
    {
        using var host = new HeadlessHost(Dt, seed: 1);
        var scene = new EngineBelt(boxes);
        var bare = new BareBelt(boxes);
        var system = host.Runtime.RequireSystem<PhysicsSystem>();
        for (var i = 0; i < WarmUp; i++)
        {
            scene.Drive();
            system.Step(Dt);
            bare.Drive();
            // The engine steps first here, so the bare world copies the threading choice just made
            // for the same step.
            bare.World.Step(Dt, system.LastStepMultithreaded);
        }
        var engineTimes = new double[Measured];
        var bareTimes = new double[Measured];
        var watch = new Stopwatch();
        for (var i = 0; i < Measured; i++)
        {
            // Read before either side runs, because on odd rounds the bare step goes first. The
            // bare world thus follows the engine's previous step, which for the first round is the
            // last warm-up step.
            var threaded = system.LastStepMultithreaded;
            // Alternate which one goes first so neither always runs on a warm cache.
            if ((i & 1) == 0)
            {
                engineTimes[i] = TimeEngine(scene, system, watch);
                bareTimes[i] = TimeBare(bare, threaded, watch);
            }
            else
            {
                bareTimes[i] = TimeBare(bare, threaded, watch);
                engineTimes[i] = TimeEngine(scene, system, watch);
            }
        }
        // Reflects the last step only; the engine may have chosen differently earlier in the run.
        var threadedAtEnd = system.LastStepMultithreaded;
        bare.World.Dispose();
        return (Median(engineTimes), Median(bareTimes), threadedAtEnd);
    }

    private static double AllocationPerStep(int boxes)
    {
        using var host = new HeadlessHost(Dt, seed: 1);
        var scene = new EngineBelt(boxes);
        var system = host.Runtime.RequireSystem<PhysicsSystem>();
        for (var i = 0; i < WarmUp; i++)
        {
            scene.Drive();
            system.Step(Dt);
        }
        // Unlike a per-thread counter, this covers the whole process, so allocations on physics
        // worker threads are included. Passing true asks for a precise count, which is slower but
        // is taken only outside the loop.
        var before = GC.GetTotalAllocatedBytes(true);
        for (var i = 0; i < Measured; i++)
        {
            scene.Drive();
            system.Step(Dt);
        }
        var after = GC.GetTotalAllocatedBytes(true);
        return (after - before) / (double)Measured;
    }

    /// <summary>
    /// Drive runs before the watch starts, so setting velocities and wrapping boxes is not charged
    /// to the step. TimeBare keeps the same split, which the ratio depends on.
    /// </summary>
    private static double TimeEngine(EngineBelt scene, PhysicsSystem system, Stopwatch watch)
    {
        scene.Drive();
        watch.Restart();
        system.Step(Dt);
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double TimeBare(BareBelt bare, bool threaded, Stopwatch watch)
    {
        bare.Drive();
        watch.Restart();
        bare.World.Step(Dt, threaded);
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sorts the caller's array in place, so the order of the samples is lost. For an even count it
    /// takes the upper of the two middle values, index 500 of 1000, and it needs at least one
    /// value.
    /// </summary>
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>
    /// One metre per row of four boxes, plus 5 m free at each end: 200 boxes give 50 + 10 = 60 m.
    /// The division is on integers, so the box count should be a multiple of Lanes to keep the rows
    /// full.
    /// </summary>
    private static float BeltLength(int boxes) => boxes / Lanes + 10f;

    /// <summary>
    /// Fills the belt row by row. For 200 boxes, index 7 is row 1, lane 3: X = -30 + 5 + 1 = -24
    /// and Z = -1.5 + 3 = 1.5. Y is half the 0.5 m box, so it starts resting on the belt, whose top
    /// is at 0.
    /// </summary>
    private static Vector3 Start(int index, int boxes) =>
        new(-BeltLength(boxes) / 2f + 5f + index / Lanes, 0.25f, -1.5f + index % Lanes);

    /// <summary>The scene built from engine components: what a level's belt looks like to the physics system.</summary>
    private sealed class EngineBelt
    {
        private readonly Rigidbody[] _bodies;
        private readonly float _end;
        private readonly float _cycle;

        public EngineBelt(int boxes)
        {
            var length = BeltLength(boxes);
            var surface = new PhysicMaterial { staticFriction = 0f, dynamicFriction = 0f };
            var belt = Entity.Create("belt");
            belt.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var beltBox = belt.AddComponent<BoxCollider>();
            beltBox.size = new Vector3(length, 1f, 6f);
            beltBox.material = surface;
            for (var i = 0; i < 10; i++)
            {
                var zone = Entity.Create("zone" + i);
                // The ten zones share the stretch between the free ends evenly, each covering half
                // of its slot. On a 60 m belt the centres run from -22.5 to 22.5 in steps of 5 m
                // and each zone is 2.5 m long, so boxes keep entering and leaving them.
                zone.Transform.Position = new Vector3(-length / 2f + 5f + (i + 0.5f) * (length - 10f) / 10f, 1f, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.size = new Vector3((length - 10f) / 20f, 2f, 6f);
                box.isTrigger = true;
            }
            _bodies = new Rigidbody[boxes];
            for (var i = 0; i < boxes; i++)
            {
                var entity = Entity.Create("box" + i);
                entity.Transform.Position = Start(i, boxes);
                var box = entity.AddComponent<BoxCollider>();
                box.size = new Vector3(0.5f);
                box.material = surface;
                _bodies[i] = entity.AddComponent<Rigidbody>();
            }
            // Wrapping by exactly one lane's length keeps the spacing. With 200 boxes, a leader at
            // 28 has its last follower at -21; moved back by 50 it lands at -22, one metre behind.
            // A different cycle would make boxes overlap or leave gaps.
            _cycle = boxes / Lanes;
            // Boxes wrap 2 m before the belt's edge, so they are still fully supported when they
            // are moved.
            _end = length / 2f - 2f;
        }

        /// <summary>What the belt's behaviour does each step: drive the boxes, send the ones at the end back.</summary>
        public void Drive()
        {
            for (var i = 0; i < _bodies.Length; i++)
            {
                var body = _bodies[i];
                var v = body.Velocity;
                // X is reset each step to hold the speed and Z to keep the box in its lane, while
                // Y is left to gravity and contacts.
                body.Velocity = new Vector3(Speed, v.Y, 0f);
                var t = body.Transform;
                var p = t.Position;
                if (p.X > _end) t.Position = new Vector3(p.X - _cycle, p.Y, p.Z);
            }
        }
    }

    /// <summary>The same bodies in a bare Jitter2 world, driven the same way.</summary>
    private sealed class BareBelt
    {
        private readonly RigidBody[] _bodies;
        private readonly float _end;
        private readonly float _cycle;

        /// <summary>
        /// Mirrors the belt and boxes of EngineBelt but has no trigger zones, so the cost of the
        /// zones counts towards the engine in the ratio. Sizes, positions and friction must be
        /// changed in both constructors together.
        /// </summary>
        public BareBelt(int boxes)
        {
            World = new World();
            var length = BeltLength(boxes);
            var belt = World.CreateRigidBody();
            belt.AddShape(new BoxShape(length, 1f, 6f));
            belt.Position = new JVector(0f, -0.5f, 0f);
            belt.MotionType = MotionType.Static;
            belt.Friction = 0f;
            _bodies = new RigidBody[boxes];
            for (var i = 0; i < boxes; i++)
            {
                var body = World.CreateRigidBody();
                body.AddShape(new BoxShape(0.5f));
                var p = Start(i, boxes);
                body.Position = new JVector(p.X, p.Y, p.Z);
                body.Friction = 0f;
                body.Damping = (0f, 0.001f);
                // Adding a shape recomputes the body's mass from its volume, so the mass of 1 has
                // to be set after AddShape.
                body.SetMassInertia(1f);
                _bodies[i] = body;
            }
            _cycle = boxes / Lanes;
            _end = length / 2f - 2f;
        }

        /// <summary>
        /// Compare steps this world directly and disposes it after the last measurement, so the
        /// belt cannot be driven after that.
        /// </summary>
        public World World { get; }

        /// <summary>
        /// Applies the same speed and wrap rule as EngineBelt.Drive, and the two must stay in step,
        /// or the worlds would drift apart and the ratio would compare different loads.
        /// </summary>
        public void Drive()
        {
            for (var i = 0; i < _bodies.Length; i++)
            {
                var body = _bodies[i];
                body.Velocity = new JVector(Speed, body.Velocity.Y, 0f);
                var p = body.Position;
                if (p.X > _end) body.Position = new JVector(p.X - _cycle, p.Y, p.Z);
            }
        }
    }
}
