using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Autoplay;

/// <summary>
/// Plays the runner scene as a player with a keyboard would: it looks at the obstacles ahead of the runner
/// and holds the left or right arrow key until the runner stands in a free gap, and picks up coins when no
/// obstacle is near. Obstacles as wide as the track are left to the jump pads. It is the input source of
/// the run; the keys and pointer of the source it wraps (the window's) still reach the game.
/// </summary>
public sealed class RunnerAutoplayer : IInputSource
{
    public const string SceneName = "Runner";

    private const float LookAhead = 32f;
    private const float GroupDepth = 4f;
    private const float WideObstacle = 5f;
    private const float Margin = 0.4f;
    private const float DeadBand = 0.2f;
    private const float CoinLookAhead = 18f;

    private readonly IInputSource? _inner;
    private readonly List<Obstacle> _obstacles = new();
    private readonly List<Entity> _coins = new();
    private readonly List<Collider> _found = new();
    private float _halfWidth = 3f;
    private float _runnerRadius = 0.5f;
    private int _thoughtAt = -1;
    private bool _left;
    private bool _right;

    private RunnerAutoplayer(IInputSource? inner) => _inner = inner;

    /// <summary>Makes the bot the runtime's input source, wrapping the one it had.</summary>
    public static RunnerAutoplayer Attach(EngineRuntime runtime)
    {
        var input = runtime.RequireSystem<InputSystem>();
        var bot = new RunnerAutoplayer(input.Source);
        input.Source = bot;
        runtime.Scenes.SceneLoaded += bot.OnSceneLoaded;
        return bot;
    }

    /// <summary>Where the bot wants the runner, in world x; NaN while it has no runner to steer.</summary>
    public float TargetX { get; private set; } = float.NaN;

    public Vector2 PointerPosition => _inner?.PointerPosition ?? Vector2.Zero;

    public bool IsMouseButtonHeld(int button) => _inner != null && _inner.IsMouseButtonHeld(button);

    public bool IsKeyHeld(Key key)
    {
        Think();
        if (key == Key.LeftArrow && _left) return true;
        if (key == Key.RightArrow && _right) return true;
        return _inner != null && _inner.IsKeyHeld(key);
    }

    private void OnSceneLoaded(Scene scene)
    {
        _obstacles.Clear();
        _coins.Clear();
        if (scene.Name != SceneName) return;
        _found.Clear();
        GameView.FindRunnerObstacles(_found);
        foreach (var collider in _found)
        {
            var b = collider.Bounds;
            var min = b.Center - b.Extents;
            var max = b.Center + b.Extents;
            if (max.X - min.X >= WideObstacle) continue;
            _obstacles.Add(new Obstacle(min.X, max.X, min.Z, max.Z));
        }
        _obstacles.Sort((a, b) => a.MinZ.CompareTo(b.MinZ));
        GameView.FindCoins(_coins);
        _halfWidth = float.NaN;
    }

    /// <summary>Half the free width between the walls beside the runner, found with two sideways rays.</summary>
    private static float TrackHalfWidth(Vector3 at)
    {
        var from = new Vector3(0f, at.Y + 1f, at.Z);
        var half = 3f;
        if (Physics.Raycast(from, Vector3.UnitX, out var right, 20f, includeTriggers: false)) half = right.Point.X;
        if (Physics.Raycast(from, -Vector3.UnitX, out var left, 20f, includeTriggers: false)) half = MathF.Min(half, -left.Point.X);
        return half;
    }

    private void Think()
    {
        var frame = Time.FrameCount;
        if (frame == _thoughtAt) return;
        _thoughtAt = frame;
        _left = _right = false;
        var player = GameView.Runner;
        if (player == null)
        {
            TargetX = float.NaN;
            return;
        }
        var controller = player.GetComponent<CharacterController>();
        if (controller != null) _runnerRadius = controller.radius;
        var at = player.Transform.Position;
        if (float.IsNaN(_halfWidth)) _halfWidth = TrackHalfWidth(at);
        var target = ChooseTarget(at);
        TargetX = target;
        var dx = target - at.X;
        // The runner's right hand is world -x: the right arrow moves it towards smaller x.
        if (dx > DeadBand) _left = true;
        else if (dx < -DeadBand) _right = true;
    }

    private float ChooseTarget(Vector3 at)
    {
        var first = 0;
        while (first < _obstacles.Count && _obstacles[first].MaxZ + _runnerRadius < at.Z) first++;
        if (first == _obstacles.Count || _obstacles[first].MinZ > at.Z + LookAhead) return CoinTarget(at);

        var groupEnd = _obstacles[first].MinZ + GroupDepth;
        var limit = _halfWidth - _runnerRadius - 0.1f;
        var best = at.X;
        var bestDistance = float.MaxValue;
        for (var x = -limit; x <= limit + 1e-3f; x += 0.1f)
        {
            if (IsBlocked(x, first, groupEnd)) continue;
            var d = MathF.Abs(x - at.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = x;
            }
        }
        return best;
    }

    private bool IsBlocked(float x, int first, float groupEnd)
    {
        var reach = _runnerRadius + Margin;
        for (var i = first; i < _obstacles.Count && _obstacles[i].MinZ <= groupEnd; i++)
        {
            var o = _obstacles[i];
            if (x > o.MinX - reach && x < o.MaxX + reach) return true;
        }
        return false;
    }

    private float CoinTarget(Vector3 at)
    {
        var best = at.X;
        var bestZ = float.MaxValue;
        for (var i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            if (coin.IsDestroyed) continue;
            var p = coin.Transform.Position;
            if (p.Z < at.Z || p.Z > at.Z + CoinLookAhead || p.Z >= bestZ) continue;
            bestZ = p.Z;
            best = p.X;
        }
        return best;
    }

    private readonly record struct Obstacle(float MinX, float MaxX, float MinZ, float MaxZ);
}
