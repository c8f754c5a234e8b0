/*
 * Checks that holding Space acts as a touch on the conveyor button. SpaceHoldsConveyor wraps the
 * window's input source and is itself installed as the InputSystem's source, with a delegate that
 * tells it where the button is. Its BeforeFrame is called ahead of each host step here, so the
 * touch is settled before the engine reads its input. The first tests use a rig with a fixed
 * button position; the last two boot the game and press its real button, once directly and once
 * through InputChain with autoplay on.
 */
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using EngineInput = Grinder.Engine.Input.Input;
using Grinder.Game.Hosting;
using Grinder.Game.Belt;

namespace Grinder.Desktop.Tests;

public class SpaceHoldsConveyorTests
{
    /// <summary>
    /// Differs from the window pointer positions used below, so MousePosition shows whether Space
    /// or the window's pointer is in effect.
    /// </summary>
    private static readonly Vector2 Button = new(800, 1500);

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 1);
        public readonly ScriptedInputSource Window = new();
        public readonly SpaceHoldsConveyor Space;
        /// <summary>
        /// Locate reads this at each call, so a test can set it in an object initializer, which
        /// runs after the constructor has handed Locate over.
        /// </summary>
        public bool ButtonThere = true;

        public Rig()
        {
            Space = new SpaceHoldsConveyor(Window, Locate);
            Host.Runtime.RequireSystem<InputSystem>().Source = Space;
            Window.SetPointer(100, 100);
        }

        /// <summary>
        /// Fills in the point even when it returns false; the return value alone says whether there
        /// is a button to press.
        /// </summary>
        private bool Locate(out Vector2 point)
        {
            point = Button;
            return ButtonThere;
        }

        public void Step()
        {
            Space.BeforeFrame();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void SpaceDownHeldUp_IsOneTouchOnTheButtonFromBeganToEnded()
    {
        using var rig = new Rig();
        rig.Window.KeyDown(Key.Space);
        rig.Step();
        Assert.Equal((TouchPhase.Began, Button), (EngineInput.GetTouch(0).Phase, EngineInput.MousePosition));
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Assert.True(EngineInput.GetKey(Key.Space));

        // The window's pointer moves during the hold, yet the touch must stay on the button, hence
        // Stationary and an unchanged position.
        rig.Window.SetPointer(300, 300);
        rig.Step();
        Assert.Equal((TouchPhase.Stationary, Button), (EngineInput.GetTouch(0).Phase, EngineInput.MousePosition));

        rig.Window.KeyUp(Key.Space);
        rig.Step();
        Assert.Equal((TouchPhase.Ended, Button), (EngineInput.GetTouch(0).Phase, EngineInput.MousePosition));
        Assert.True(EngineInput.GetMouseButtonUp(0));

        rig.Step();
        Assert.Equal(0, EngineInput.TouchCount);
        // Once the touch is over the pointer is back under the window's control, at the place it
        // moved to meanwhile and not where it was when Space went down.
        Assert.Equal(new Vector2(300, 300), EngineInput.MousePosition);
    }

    [Fact]
    public void SpaceTapWithinOneFrame_StillPressesAndReleasesInTheNextFrame()
    {
        using var rig = new Rig();
        // Both key events come before the step, so at no frame is the key down. The press must
        // still last one frame, with its release in the next.
        rig.Window.KeyDown(Key.Space);
        rig.Window.KeyUp(Key.Space);
        rig.Step();
        Assert.True(EngineInput.GetMouseButtonDown(0));
        rig.Step();
        Assert.True(EngineInput.GetMouseButtonUp(0));
    }

    /// <summary>
    /// Each row leaves one reason to refuse: in the first the button is there but the mouse is
    /// held, in the second the mouse is free but there is no button.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SpaceDown_WithMouseHeldOrNoButtonToPress_LeavesThePointerAlone(bool mouseHeld, bool buttonThere)
    {
        using var rig = new Rig { ButtonThere = buttonThere };
        // The step after this press makes the mouse hold already under way when Space goes down.
        if (mouseHeld) rig.Window.Press();
        rig.Step();
        rig.Window.KeyDown(Key.Space);
        rig.Step();
        Assert.False(rig.Space.IsHolding);
        Assert.Equal(new Vector2(100, 100), EngineInput.MousePosition);
        Assert.Equal(mouseHeld, EngineInput.GetMouseButton(0));
    }

    [Fact]
    public void InALevel_SpaceRunsTheBeltWhileHeldAsAPressOnTheButtonDoes()
    {
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        try
        {
            using var host = new HeadlessHost(seed: 1);
            var window = new ScriptedInputSource();
            var space = new SpaceHoldsConveyor(window, (out Vector2 at) => GameActions.TryLocateBelt(out at));
            host.Runtime.RequireSystem<InputSystem>().Source = space;
            GameLauncher.Boot(host.Runtime, new LaunchOptions { DataDir = data });
            void Step(int frames = 1)
            {
                for (var i = 0; i < frames; i++) { space.BeforeFrame(); host.Step(); }
            }
            host.WaitUntil("level 1 is loaded and registered", () => host.Runtime.Scenes.ActiveScene.Name == "Level1" && GameManager.Instance!.levelInfo != null, 50_000);
            Step(2);
            var grinder = Entity.FindFirstOfType<SandingController>()!;

            // Space is tapped before the state is set to GAME and must not start the belt. Letting
            // go again makes the later KeyDown a new press.
            window.KeyDown(Key.Space);
            Step();
            window.KeyUp(Key.Space);
            Step();
            Assert.False(grinder.CanAvailable);

            GameManager.Instance!.SetState(GameStates.GAME);
            Step(30);
            window.KeyDown(Key.Space);
            Step();
            Assert.True(grinder.CanAvailable);
            // The belt must run because the pointer system has the real button pressed, not
            // through some other path.
            Assert.Same(Entity.FindFirstOfType<ConveyorButtonManager>()!.Entity, host.Runtime.RequireSystem<PointerSystem>().PressedEntity);
            // A hold has to last; a single press pulse would have let the belt stop within these
            // 30 frames.
            Step(30);
            Assert.True(grinder.CanAvailable);
            window.KeyUp(Key.Space);
            Step();
            Assert.False(grinder.CanAvailable);
            Assert.Null(host.Runtime.RequireSystem<PointerSystem>().PressedEntity);
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            // Comes after Close, so the store is done with the folder before it is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void InputChain_UnderTheBot_SpaceStillHoldsTheBelt()
    {
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        try
        {
            using var host = new HeadlessHost(seed: 1);
            var window = new ScriptedInputSource();
            var options = new LaunchOptions { DataDir = data, Autoplay = true };
            // The chain is composed with the same options the launcher gets, so the autoplay bot
            // and Space share one input path.
            using var chain = InputChain.Compose(host.Runtime, options, window, replay: null, windowPace: true, 1f / 60f);
            GameLauncher.Boot(host.Runtime, options);
            void Step(int frames = 1)
            {
                for (var i = 0; i < frames; i++) { chain.BeforeFrame(); host.Step(); }
            }
            host.WaitUntil("level 1 is loaded and registered", () => host.Runtime.Scenes.ActiveScene.Name == "Level1" && GameManager.Instance!.levelInfo != null, 50_000);
            GameManager.Instance!.SetState(GameStates.GAME);
            // Within the bot's reaction time after the state change: the belt is Space's alone.
            Step(20);
            var grinder = Entity.FindFirstOfType<SandingController>()!;
            // Shows the belt is off before Space goes down, so a press by the bot cannot pass for
            // Space's work in the checks that follow.
            Assert.False(grinder.CanAvailable);

            window.KeyDown(Key.Space);
            Step();

            Assert.True(grinder.CanAvailable);
            Assert.Same(Entity.FindFirstOfType<ConveyorButtonManager>()!.Entity, host.Runtime.RequireSystem<PointerSystem>().PressedEntity);
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            Directory.Delete(data, recursive: true);
        }
    }
}
