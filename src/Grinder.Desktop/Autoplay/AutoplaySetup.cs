using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;

namespace Grinder.Desktop.Autoplay;

/// <summary>Puts the bot of <c>--autoplay</c> in charge of the pointer, for both hosts.</summary>
public static class AutoplaySetup
{
    /// <summary>
    /// With <c>--autoplay</c> in the sanding levels: makes a <see cref="BotPointer"/> the engine's input (keys
    /// still come from <paramref name="player"/>) and returns the bot to call before every frame; otherwise
    /// null. The runner scene has its own bot (<see cref="RunnerAutoplayer"/>); the input chain (<see cref="Input.InputChain"/>) attaches the one the run needs.
    /// </summary>
    public static IAutoplayer? Attach(EngineRuntime runtime, LaunchOptions options, IInputSource? player)
    {
        if (!options.Autoplay || options.Scene == RunnerAutoplayer.SceneName) return null;
        var pointer = new BotPointer(player);
        runtime.RequireSystem<InputSystem>().Source = pointer;
        return new SandingAutoplayer(pointer, new ConveyorHand(ReleasePolicy.For(options.Skill)));
    }
}
