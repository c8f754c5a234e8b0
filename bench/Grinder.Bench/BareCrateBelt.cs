using System.Numerics;
using Grinder.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Grinder.Bench;

/// <summary>
/// The belt stress crates in a bare Jitter2 world: a static box of the belt's surface, and one body per crate
/// (its 1.2 × 0.9 × 1.2 hull, mass 1, rotation frozen), settled on the belt, then without gravity and
/// friction as the running belt has them, given the belt's velocity every step. A crate that passes the grinder end goes to the back of the queue.
/// What it leaves out: the crate's slices and the grinder's and conveyor end's triggers, and every behaviour.
/// </summary>
public sealed class BareCrateBelt : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private const int SettleSteps = 30;
    private readonly RigidBody[] _bodies;
    private readonly JVector _velocity;
    private readonly float _end;
    private readonly float _cycle;
    private readonly float _step;
    private float _accumulated;

    /// <param name="step">The game's fixed physics step: a frame of 1/60 s steps the world as often as the game's frames step theirs.</param>
    public BareCrateBelt(Vector3[] starts, BoxCollider surface, Vector3 beltPosition, Vector3 velocity, float end, float cycle, float step)
    {
        _step = step;
        World = new World();
        var belt = World.CreateRigidBody();
        belt.AddShape(new BoxShape(surface.size.X, surface.size.Y, surface.size.Z));
        var centre = beltPosition + surface.center;
        belt.Position = new JVector(centre.X, centre.Y, centre.Z);
        belt.MotionType = MotionType.Static;
        belt.Friction = 0f;
        _bodies = new RigidBody[starts.Length];
        for (var i = 0; i < starts.Length; i++)
        {
            var body = World.CreateRigidBody();
            body.AddShape(new TransformedShape(new BoxShape(1.2f, 0.9f, 1.2f), new JVector(0f, 0.45f, 0f)));
            body.Position = new JVector(starts[i].X, starts[i].Y, starts[i].Z);
            body.SetMassInertia(1f);
            body.AllowedMotion = MotionAxes.Linear;
            body.Friction = 0f;
            _bodies[i] = body;
        }
        // Settled on the belt first, as the game's crates are before the belt starts.
        for (var i = 0; i < SettleSteps; i++) World.Step(step, true);
        for (var i = 0; i < _bodies.Length; i++) _bodies[i].AffectedByGravity = false;
        _velocity = new JVector(velocity.X, velocity.Y, velocity.Z);
        _end = end;
        _cycle = cycle;
    }

    public World World { get; }

    /// <summary>One frame of 1/60 s: the fixed steps it holds, each after the velocity writes.</summary>
    public void Frame(bool multiThread)
    {
        _accumulated += FrameTime;
        while (_accumulated >= _step)
        {
            _accumulated -= _step;
            for (var i = 0; i < _bodies.Length; i++)
            {
                var body = _bodies[i];
                body.Velocity = _velocity;
                var p = body.Position;
                if (p.Z < _end) body.Position = new JVector(p.X, p.Y, p.Z + _cycle);
            }
            World.Step(_step, multiThread);
        }
    }

    public void Dispose() => World.Dispose();
}
