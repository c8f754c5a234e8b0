using Grinder.Desktop.Autoplay;
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Tests.Autoplay;

/// <summary>The shipped game booted headless with the autoplayer at the pointer, and a recorder of what the engine reads.</summary>
public sealed class BotGame : IDisposable
{
    private readonly string _data;

    public BotGame(LaunchOptions? options = null)
    {
        _data = GrinderProcess.TempFolder();
        SavedValues.Configure(_data);
        Options = (options ?? new LaunchOptions()) with { Autoplay = true, DataDir = _data };
        Host = new HeadlessHost(seed: 7);
        Bot = (SandingAutoplayer)AutoplaySetup.Attach(Host.Runtime, Options, player: null)!;
        Recorder = new InputRecorder(Bot.Pointer);
        Host.Runtime.RequireSystem<InputSystem>().Source = Recorder;
        GameLauncher.Boot(Host.Runtime, Options);
    }

    public LaunchOptions Options { get; }

    public HeadlessHost Host { get; }

    public SandingAutoplayer Bot { get; }

    public InputRecorder Recorder { get; }

    /// <summary>One frame as the hosts run it: the bot first, then the engine.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Bot.BeforeFrame();
            Host.Step();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each); false when it did not within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames as <see cref="RunUntil"/> does; fails naming what was awaited when the condition did not hold within the budget.</summary>
    public void WaitUntil(string what, Func<bool> condition, int maxFrames = 20_000)
    {
        if (!RunUntil(condition, maxFrames)) throw new TimeoutException($"not reached in {maxFrames} frames: {what}");
    }

    public void Dispose()
    {
        Host.Dispose();
        SavedValues.Close();
        Log.Reset();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
