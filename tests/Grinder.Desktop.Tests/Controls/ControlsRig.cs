using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Tests.Controls;

/// <summary>The game, headless, with the window's input chain: a scripted pointer and keyboard, a scripted gamepad, the controls, Space.</summary>
public sealed class ControlsRig : IDisposable
{
    private readonly string _data = GrinderProcess.TempFolder();

    public ControlsRig()
    {
        SavedValues.Configure(_data);
        Host = new HeadlessHost(seed: 1) { SynchronousSceneBuilds = true };
        Controls = new PlayerControls(Keys, Pad);
        Space = new SpaceHoldsConveyor(Controls, (out System.Numerics.Vector2 at) => GameActions.TryLocateBelt(out at));
        Host.Runtime.RequireSystem<InputSystem>().Source = Space;
        Keys.SetPointer(5, 5);
        GameLauncher.Boot(Host.Runtime, new LaunchOptions { DataDir = _data });
    }

    public HeadlessHost Host { get; }

    public ScriptedInputSource Keys { get; } = new();

    public ScriptedGamepad Pad { get; } = new();

    public PlayerControls Controls { get; }

    public SpaceHoldsConveyor Space { get; }

    public GameStates State => GameManager.Instance?.GameState ?? GameStates.MENU;

    public void Step()
    {
        Controls.BeforeFrame();
        Space.BeforeFrame();
        Host.Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails naming <paramref name="what"/> when it is not reached in <paramref name="frames"/> frames.</summary>
    public void StepUntil(string what, Func<bool> done, int frames = 3000)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.Fail($"not reached in {frames} frames: {what}");
    }

    /// <summary>Steps until the screen's main button can be pressed.</summary>
    public Selectable WaitForMainButton(string what)
    {
        Selectable? main = null;
        StepUntil(what, () => (main = MenuFocus.MainButton()) != null && ScreenPoints.TryWidget(main, out _) && !main.IsPressed);
        // A player's reaction: the screen's buttons finish growing in.
        for (var i = 0; i < 40; i++) Step();
        return main!;
    }

    public void TapKey(Key key)
    {
        Keys.KeyDown(key);
        Step();
        Keys.KeyUp(key);
        Step();
    }

    public void TapPad(PadButton button)
    {
        Pad.Hold(button);
        Step();
        Pad.Release(button);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        SavedValues.Close();
        Log.Reset();
        Directory.Delete(_data, recursive: true);
    }
}
