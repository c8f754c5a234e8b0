using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Tweening;
using Grinder.Game.Flow;
using Grinder.Game.Runner;

namespace Grinder.Game.CameraRigs;

/// <summary>
/// The main camera's rig: trails the spawned runner in height and depth (never sideways) in the physics
/// step, orbits a target when asked, and flies to a target and back with tweens.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public float smoothness = 3f;

    public float rotateAroundSpeed = 10f;

    /// <summary>Subtracted from the target's position; only y and z are used.</summary>
    public Vector3 offset;

    public Ease defaultEase = Ease.OutQuad;

    private bool _canFollow;
    private Transform? _target;
    private bool _rotating;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private PlayerSpawner? _spawner;
    private Action<Player>? _startFollow;
    private Action? _focusDone;

    /// <summary>Raised when the flight of <see cref="FocusToObject"/> has arrived, after the level's swipe tutorial was shown.</summary>
    public event Action? FocusDone;

    public bool IsFollowing => _canFollow && _target != null;

    public bool IsRotating => _rotating;

    public Vector3 StartPosition => _startPosition;

    public Quaternion StartRotation => _startRotation;

    /// <summary>Flies to <paramref name="targetTransform"/>'s position plus <paramref name="offsetPosition"/> in <paramref name="time"/> seconds, turning towards the target in 0.5 s.</summary>
    public void FocusToObject(Transform targetTransform, Vector3 offsetPosition, float time)
    {
        var from = Transform.Position;
        var to = targetTransform.Position;
        var direction = to - from;
        if (direction.LengthSquared() > 1e-12f)
        {
            var look = EulerMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
            Transform.TweenRotate(look, 0.5f);
        }
        Transform.TweenMove(to + offsetPosition, time).SetEase(defaultEase).OnComplete(_focusDone ??= OnFocusDone);
    }

    /// <summary>Flies back to the pose of the first frame: the move in 0.8 s, linear; the turn in 0.5 s.</summary>
    public void GoToStartTransform()
    {
        Transform.TweenMove(_startPosition, 0.8f).SetEase(Ease.Linear);
        Transform.TweenRotate(_startRotation, 0.5f);
    }

    /// <summary>Stops following and circles <paramref name="target"/> for good.</summary>
    public void RotatingPhase(Transform target)
    {
        _canFollow = false;
        _target = target;
        _rotating = true;
    }

    protected override void OnEnable()
    {
        SubscribeSpawner();
        GameManager.OnGameStateChange += OnGameStateChange;
    }

    protected override void OnDisable()
    {
        if (_spawner != null && _startFollow != null) _spawner.OnPlayerSpawnDone.Remove(_startFollow);
        _spawner = null;
        GameManager.OnGameStateChange -= OnGameStateChange;
    }

    protected override void Start()
    {
        // The follow stays off until a spawn is announced; one announced before this first frame is kept.
        if (_spawner == null) SubscribeSpawner();
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    protected override void FixedUpdate()
    {
        if (_target == null || !_canFollow) return;
        if (_target.Entity.IsDestroyed)
        {
            _target = null;
            return;
        }
        var t = Math.Clamp(Time.FixedDeltaTime * smoothness, 0f, 1f);
        var p = Transform.Position;
        var goal = _target.Position;
        Transform.Position = new Vector3(
            p.X,
            p.Y + (goal.Y - offset.Y - p.Y) * t,
            p.Z + (goal.Z - offset.Z - p.Z) * t);
    }

    protected override void Update()
    {
        if (!_rotating || _target == null) return;
        if (_target.Entity.IsDestroyed)
        {
            _target = null;
            return;
        }
        Transform.LookAt(_target.Position);
        var step = rotateAroundSpeed * Time.DeltaTime;
        Transform.Translate(Vector3.UnitX * step, Space.Self);
        Transform.Translate(Vector3.UnitZ * step, Space.Self);
    }

    private void SubscribeSpawner()
    {
        _spawner = Entity.FindFirstOfType<PlayerSpawner>();
        if (_spawner == null) return;
        _startFollow ??= StartFollow;
        _spawner.OnPlayerSpawnDone.Add(_startFollow);
    }

    private void StartFollow(Player player)
    {
        _canFollow = true;
        _target = player.Transform;
    }

    private void StopFollow() => _canFollow = false;

    private void OnGameStateChange(GameStates states)
    {
        if (states == GameStates.GAMEOVER) _canFollow = false;
    }

    // Whoever started the flight, its end shows the level's swipe tutorial.
    private void OnFocusDone()
    {
        GameManager.Instance?.levelInfo?.swipeObjectTutorial?.SpawnTutorialUI();
        FocusDone?.Invoke();
    }
}
