using System.Collections;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Flow;
using Grinder.Game.Utilities;

namespace Grinder.Game.Runner;

/// <summary>
/// Runs the player forward while the game is in <see cref="GameStates.GAME"/>, steered sideways by the
/// joystick, under gravity, with jumps and stacking speed boosts; moves through the character controller
/// in the physics step. The runner faces its local +z, the track's direction, so its right hand is local −x.
/// </summary>
public class PlayerMovement : Behaviour
{
    private static readonly int RunningAnim = Animator.StringToHash("Running");
    private static readonly int JumpAnim = Animator.StringToHash("Jump");

    public float speed = 12f;

    public float gravity = -9.81f;

    public float jumpHeight = 3f;

    public float jumpDelay = 1f;

    public float speedUp = 10f;

    public float speedUpDelay = 1f;

    public Transform? groundCheck;

    public float groundDistance = 0.4f;

    /// <summary>Layer mask of what counts as ground.</summary>
    public int groundMask = 1;

    public Transform? mesh;

    public Animator? animator;

    public float turnMultiplexer = 2f;

    /// <summary>Stands still in play until the joystick (or a steering key) first moves.</summary>
    public bool waitForFirstInput;

    private CharacterController? _characterController;
    private Vector3 _velocity;
    private bool _isGrounded;
    private bool _isJumping;
    private bool _canJump = true;
    private SimpleTimer? _jumpDelayTimer;
    protected bool _canMove;
    private float _jumpPower = 1f;
    private bool _gotFirstInput;

    public bool IsGrounded => _isGrounded;

    /// <summary>Whether the player moves (the game is in play and <see cref="Stop"/> was not called).</summary>
    public bool CanMove => _canMove;

    /// <summary>Whether the runner is on its way (it does not wait, or the first input came).</summary>
    public bool HasStarted => !waitForFirstInput || _gotFirstInput;

    public bool CanJump => _canJump;

    /// <summary>Upward speed in units per second.</summary>
    public float VerticalVelocity => _velocity.Y;

    /// <summary>The joystick's axes, −1 … 1; a computer-driven runner overrides this.</summary>
    public virtual (float horizontal, float vertical) GetInputs()
    {
        var joyStick = GameManager.Instance?.uiManager?.GAME?.joyStickCanvas?.joyStick;
        return joyStick == null ? (0f, 0f) : (joyStick.Horizontal, joyStick.Vertical);
    }

    /// <summary>Jumps on the next grounded step; ignored until <see cref="jumpDelay"/> seconds after the previous jump.</summary>
    public void Jump(float jumpPower)
    {
        if (!_canJump || _jumpDelayTimer == null) return;
        _jumpPower = jumpPower;
        _jumpDelayTimer.Restart();
        _isJumping = true;
        _canJump = false;
    }

    /// <summary>Adds <see cref="speedUp"/> to the speed for <see cref="speedUpDelay"/> seconds; boosts stack.</summary>
    public void SpeedUp()
    {
        speed += speedUp;
        StartCoroutine(SpeedUpAfterDelay(speedUpDelay));
    }

    public void Stop() => _canMove = false;

    protected override void Start()
    {
        _characterController = Entity.GetComponent<CharacterController>();
        _jumpDelayTimer = SimpleTimer.Create(jumpDelay, () => _canJump = true)?.SetDoNotDestroyOnEnd(true);
    }

    protected override void OnEnable() => GameManager.OnGameStateChange += OnGameStateChanged;

    protected override void OnDisable()
    {
        GameManager.OnGameStateChange -= OnGameStateChanged;
        _jumpDelayTimer?.Stop();
    }

    // The first input is looked for every frame, so a tap shorter than a physics step still starts the run.
    protected override void Update() => NoticeFirstInput();

    protected override void FixedUpdate()
    {
        if (!_canMove) return;
        NoticeFirstInput();
        if (!HasStarted) return;
        var (horizontal, _) = GetInputs();
        ControlAnimRunning(horizontal, 1f);
        Move(horizontal, 1f);
    }

    private void NoticeFirstInput()
    {
        if (!_canMove || HasStarted) return;
        var (horizontal, vertical) = GetInputs();
        if (horizontal != 0f || vertical != 0f) _gotFirstInput = true;
    }

    private void ControlAnimRunning(float horizontal, float vertical)
    {
        if (animator != null) animator.SetBool(RunningAnim, MathF.Abs(horizontal) > 0.1f || MathF.Abs(vertical) > 0.1f);
    }

    private void Move(float horizontal, float vertical)
    {
        var dt = Time.DeltaTime;
        var probe = groundCheck != null ? groundCheck.Position : Transform.Position;
        _isGrounded = Physics.CheckSphere(probe, groundDistance, groundMask, includeTriggers: false);
        if (_isGrounded && _velocity.Y < 0f) _velocity.Y = -2f;

        var right = Transform.TransformDirection(-Vector3.UnitX);
        var forward = Transform.TransformDirection(Vector3.UnitZ);
        _characterController?.Move(dt * speed * (turnMultiplexer * horizontal * right + vertical * forward));

        if (_isGrounded && _isJumping)
        {
            animator?.SetTrigger(JumpAnim);
            _velocity.Y = MathF.Sqrt(jumpHeight * -2f * gravity * _jumpPower);
            _isJumping = false;
        }
        _velocity.Y += gravity * dt;
        _characterController?.Move(_velocity * dt);
    }

    private IEnumerator SpeedUpAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        SpeedUpTimer();
    }

    private void SpeedUpTimer() => speed -= speedUp;

    private void OnGameStateChanged(GameStates states) => _canMove = states == GameStates.GAME;
}
