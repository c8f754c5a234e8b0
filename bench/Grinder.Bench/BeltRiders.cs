using System.Diagnostics;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Grinder.Bench;

/// <summary>
/// The window bench's riders without the window: level 1 with 1,600 small kinematic boxes (a box collider and a
/// kinematic rigid body each) moved by setting their transform every frame, as the window bench moves them.
/// Figures: what the riders add to the game's headless frame (median with riders less median without), and a
/// bare Jitter2 world of the same kinematic boxes moved by velocity, stepped at the game's rate, in the same
/// loop. Both include moving the boxes (the game's rider behaviours, the bare loop's position updates).
/// </summary>
public static class BeltRiders
{
    public const int Count = 1600;
    private const float Speed = 0.8f;
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    public sealed record Figures(double WithoutMs, double WithMs, double BareMs);

    public static Figures Measure(string data)
    {
        SavedValues.Configure(data);
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        host.Runtime.RequireSystem<InputSystem>().Source = new ScriptedInputSource();
        GameStartup.Boot(host.Runtime, GameStartup.OpenContent(Path.Combine(AppContext.BaseDirectory, "content")), data);
        Log.Enabled = false;
        if (!host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == "Level1" && GameManager.Instance?.levelInfo != null, 100_000))
            throw new InvalidOperationException("Level 1 did not load.");
        GameManager.Instance!.SetState(GameStates.GAME);
        host.Step(WarmUpFrames);
        var watch = new Stopwatch();
        var without = Frames(host, watch, null);

        var starts = Starts(Count);
        var scene = host.Runtime.Scenes.ActiveScene;
        for (var i = 0; i < starts.Length; i++)
        {
            var e = scene.CreateEntity("Rider " + i);
            e.Transform.Position = starts[i];
            e.AddComponent<BoxCollider>().size = new Vector3(0.2f);
            e.AddComponent<Rigidbody>().isKinematic = true;
            e.AddComponent<Rider>();
        }
        host.Step(WarmUpFrames);
        using var bare = new BareRiders(starts, Time.FixedDeltaTime);
        for (var i = 0; i < WarmUpFrames; i++) bare.Frame();
        var with = Frames(host, watch, bare);
        return new Figures(BeltStress.Median(without.Game), BeltStress.Median(with.Game), BeltStress.Median(with.Bare));
    }

    /// <summary>Rows of eight across the belt, layered when more than fit: the window bench's layout.</summary>
    private static Vector3[] Starts(int count)
    {
        var positions = new Vector3[count];
        for (var i = 0; i < count; i++) positions[i] = new Vector3(-1.05f + i % 8 * 0.3f, 0.92f + i / 400 * 0.25f, 5.9f - i / 8 % 50 * 0.24f);
        return positions;
    }

    private static (double[] Game, double[] Bare) Frames(HeadlessHost host, Stopwatch watch, BareRiders? bare)
    {
        var game = new double[MeasuredFrames];
        var bareTimes = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            game[i] = watch.Elapsed.TotalMilliseconds;
            if (bare == null) continue;
            watch.Restart();
            bare.Frame();
            watch.Stop();
            bareTimes[i] = watch.Elapsed.TotalMilliseconds;
        }
        return (game, bareTimes);
    }

    /// <summary>Rides toward the grinder and comes back to the belt's near end when it reaches it.</summary>
    private sealed class Rider : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            p.Z -= Speed * Time.DeltaTime;
            if (p.Z < -5.9f) p.Z += 11.8f;
            Transform.Position = p;
        }
    }

    /// <summary>The same boxes as kinematic Jitter2 bodies given the velocity of each frame's move.</summary>
    private sealed class BareRiders : IDisposable
    {
        private const float FrameTime = 1f / 60f;
        private readonly World _world = new();
        private readonly RigidBody[] _bodies;
        private readonly Vector3[] _targets;
        private readonly float _step;
        private float _accumulated;

        public BareRiders(Vector3[] starts, float step)
        {
            _step = step;
            _targets = (Vector3[])starts.Clone();
            _bodies = new RigidBody[starts.Length];
            for (var i = 0; i < starts.Length; i++)
            {
                var body = _world.CreateRigidBody();
                body.AddShape(new BoxShape(0.2f));
                body.Position = new JVector(starts[i].X, starts[i].Y, starts[i].Z);
                body.MotionType = MotionType.Kinematic;
                _bodies[i] = body;
            }
        }

        public void Frame()
        {
            for (var i = 0; i < _targets.Length; i++)
            {
                _targets[i].Z -= Speed * FrameTime;
                if (_targets[i].Z < -5.9f) _targets[i].Z += 11.8f;
            }
            _accumulated += FrameTime;
            while (_accumulated >= _step)
            {
                _accumulated -= _step;
                for (var i = 0; i < _bodies.Length; i++)
                {
                    var p = _bodies[i].Position;
                    _bodies[i].Velocity = new JVector((_targets[i].X - p.X) / _step, (_targets[i].Y - p.Y) / _step, (_targets[i].Z - p.Z) / _step);
                }
                _world.Step(_step, _bodies.Length >= 64);
            }
        }

        public void Dispose() => _world.Dispose();
    }
}
