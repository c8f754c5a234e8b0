using System.Numerics;
using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Replay;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Input;

/// <summary>
/// The engine's input for a run, composed here once and in one order, for both hosts:
/// <list type="number">
/// <item>the source: the window with its keyboard and gamepad controls over it (<see cref="PlayerControls"/>:
/// Enter, Tab, the arrows, the gamepad), or the bot of <c>--autoplay</c> playing over the window's keys (the sanding
/// bot's pointer, or the runner bot's arrows);</item>
/// <item>Space holding the belt, over that source, in the window;</item>
/// <item>the replay session: <c>--replay</c> puts the recorded frames in place of all of the above, and
/// <c>--record</c> wraps it, keeping what the engine sees.</item>
/// </list>
/// The quick-click latch works inside the window source, where presses between two frames are counted.
/// </summary>
public sealed class InputChain : IDisposable
{
    private readonly PlayerControls? _controls;
    private readonly IAutoplayer? _bot;
    private readonly SpaceHoldsConveyor? _space;

    private InputChain(PlayerControls? controls, IAutoplayer? bot, SpaceHoldsConveyor? space, ReplaySession? replay)
    {
        _controls = controls;
        _bot = bot;
        _space = space;
        Replay = replay;
    }

    /// <summary>The keyboard and gamepad controls over the window, or null without a window.</summary>
    public PlayerControls? Controls => _controls;

    /// <summary>The recording or replay of the run, or null.</summary>
    public ReplaySession? Replay { get; }

    /// <summary>
    /// Composes the chain and makes it the runtime's input; <paramref name="window"/> is null without a window,
    /// <paramref name="gamepad"/> the window's gamepad (null for none).
    /// </summary>
    public static InputChain Compose(EngineRuntime runtime, LaunchOptions options, IInputSource? window, ReplayFile? replay, bool windowPace, float fixedFrameTime, IGamepad? gamepad = null)
    {
        var input = runtime.RequireSystem<InputSystem>();
        var controls = window != null ? new PlayerControls(window, gamepad) : null;
        window = controls;
        input.Source = window;
        IAutoplayer? bot = null;
        if (options.Autoplay && options.Scene == RunnerAutoplayer.SceneName) RunnerAutoplayer.Attach(runtime);
        else bot = AutoplaySetup.Attach(runtime, options, window);
        SpaceHoldsConveyor? space = null;
        if (window != null)
        {
            space = new SpaceHoldsConveyor(input.Source!, (out Vector2 at) => GameActions.TryLocateBelt(out at));
            input.Source = space;
        }
        return new InputChain(controls, bot, space, ReplaySession.Start(runtime, options, replay, windowPace, fixedFrameTime));
    }

    /// <summary>Before every tick, inner layers first: the keys and gamepad, then the bot decides its input, then Space looks at it.</summary>
    public void BeforeFrame()
    {
        _controls?.BeforeFrame();
        _bot?.BeforeFrame();
        _space?.BeforeFrame();
    }

    public void Dispose() => Replay?.Dispose();
}
