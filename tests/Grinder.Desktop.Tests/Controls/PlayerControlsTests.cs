/*
 * Plays the game headless through ControlsRig and checks what keys, pad and pointer do to the
 * focus, the screens and the belt. Each test first waits for the menu's main button, then changes
 * the scripted devices and steps frames so that the change is seen. A tap is a press, a step, a
 * release and a step. Game state is read through the GameManager singleton, so it belongs to the
 * rig running at that moment.
 */
using System.Numerics;
using Grinder.Desktop.Input;
using Grinder.Engine.Input;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;
using Grinder.Game.UI;

namespace Grinder.Desktop.Tests.Controls;

public class PlayerControlsTests
{
    [Theory]
    [InlineData("Enter")]
    [InlineData("KeypadEnter")]
    [InlineData("PadA")]
    public void MainButton_PressedByKeyOrPad_PlaysAndContinues(string how)
    {
        using var rig = new ControlsRig();
        // The key cases carry the name of a Key member, which is parsed; only PadA takes the other
        // way.
        void Press()
        {
            if (how == "PadA") rig.TapPad(PadButton.A);
            else rig.TapKey(Enum.Parse<Key>(how));
        }
        var play = rig.WaitForMainButton("PLAY shows in the menu");
        Assert.Same(MenuFocus.MainButton(), play);
        Press();
        rig.StepUntil("the level starts", () => rig.State == GameStates.GAME, 30);

        // The state is set directly, which brings up the screen without playing the level to its
        // end.
        GameManager.Instance!.SetState(GameStates.LEVELCOMPLETE);
        var next = rig.WaitForMainButton("NEXT shows on the level complete screen");
        Assert.Same(GameManager.Instance.uiManager!.LEVELCOMPLETE!.NextButton, next);
        // Remembered before the press, since the next level is known only by its scene having
        // another name.
        var scene = rig.Host.Runtime.Scenes.ActiveScene.Name;
        Press();
        rig.StepUntil("the next level loads", () => rig.Host.Runtime.Scenes.ActiveScene.Name != scene && rig.State == GameStates.MENU);
    }

    [Fact]
    public void TryAgain_IsTheMainButtonOnGameOver()
    {
        using var rig = new ControlsRig();
        rig.WaitForMainButton("PLAY shows in the menu");
        rig.TapKey(Key.Enter);
        rig.StepUntil("the level starts", () => rig.State == GameStates.GAME, 30);
        GameManager.Instance!.SetState(GameStates.GAMEOVER);
        var again = rig.WaitForMainButton("TRY AGAIN shows");
        Assert.Same(GameManager.Instance.uiManager!.GAMEOVER!.TryAgainButton, again);
        rig.TapKey(Key.Enter);
        rig.StepUntil("the level restarts in the menu", () => rig.State == GameStates.MENU);
    }

    [Fact]
    public void TabAndArrows_MoveTheFocusOverTheMenu_EnterBuysTheFocusedUpgrade()
    {
        using var rig = new ControlsRig();
        var play = rig.WaitForMainButton("PLAY shows in the menu");
        var menu = GameManager.Instance!.uiManager!.MENU!;
        // Taken once, before any focus move; its count sets the length of the Tab round below.
        var reachable = rig.Controls.Focus.Candidates();
        Assert.Contains(menu.shopButton!, reachable);
        Assert.Contains(menu.speedUpgradeButton!, reachable);
        Assert.Contains(Grinder.Engine.Core.Entity.FindFirstOfType<SettingCanvasManager>()!.settingsButton!, reachable);

        // A focus exists but stays hidden until the player uses a key.
        Assert.False(rig.Controls.Focus.Visible);
        rig.TapKey(Key.RightArrow);
        Assert.Same(menu.shopButton, rig.Controls.Focus.Target);
        Assert.True(rig.Controls.Focus.Visible);
        rig.TapKey(Key.LeftArrow);
        Assert.Same(play, rig.Controls.Focus.Target);
        rig.TapKey(Key.DownArrow);
        var card = rig.Controls.Focus.Target;
        // Either of the two cards may be the nearest one below PLAY, so both are accepted.
        Assert.Contains(card, new Selectable?[] { menu.durabilityUpgradeButton, menu.sizeUpgradeButton });

        var order = new List<Selectable?>();
        // One Tab for each candidate. As many different targets as candidates means that the round
        // skips none and repeats none.
        for (var i = 0; i < reachable.Count; i++)
        {
            rig.TapKey(Key.Tab);
            order.Add(rig.Controls.Focus.Target);
        }
        Assert.Equal(reachable.Count, order.Distinct().Count());
        rig.Keys.KeyDown(Key.LeftShift);
        rig.TapKey(Key.Tab);
        rig.Keys.KeyUp(Key.LeftShift);
        // After the last Tab the focus is on order[^1], so one step back must land on the entry
        // before it: with 5 candidates, from order[4] to order[3].
        Assert.Same(order[^2], rig.Controls.Focus.Target);

        // The rig put the pointer at (5, 5), so this is a real move, and moving the mouse hides
        // the focus again.
        rig.Keys.SetPointer(6, 6);
        rig.Step();
        Assert.False(rig.Controls.Focus.Visible);
    }

    [Fact]
    public void PadDpadAndStick_MoveTheFocus_StartOpensAndClosesTheSettings()
    {
        using var rig = new ControlsRig();
        var play = rig.WaitForMainButton("PLAY shows in the menu");
        var menu = GameManager.Instance!.uiManager!.MENU!;
        rig.TapPad(PadButton.DPadRight);
        Assert.Same(menu.shopButton, rig.Controls.Focus.Target);
        // The stick is pushed for one frame and then centred for one, like a button tap, so that
        // the focus moves a single place, from the shop back to PLAY.
        rig.Pad.LeftStick = new Vector2(-0.9f, 0f);
        rig.Step();
        rig.Pad.LeftStick = Vector2.Zero;
        rig.Step();
        Assert.Same(play, rig.Controls.Focus.Target);

        var settings = Grinder.Engine.Core.Entity.FindFirstOfType<SettingCanvasManager>()!;
        rig.TapPad(PadButton.Start);
        rig.StepUntil("the settings panel opens", () => settings.IsPanelOpened, 30);
        rig.WaitForMainButton("the panel's close button shows");
        // Opening the panel moves the focus from the menu to the panel's own close button.
        Assert.Same(settings.closePanelButton, rig.Controls.Focus.Target);
        rig.TapPad(PadButton.Start);
        rig.StepUntil("the settings panel closes", () => !settings.IsPanelOpened, 30);
        Assert.Equal(GameStates.MENU, rig.State);
    }

    [Theory]
    [InlineData("A")]
    [InlineData("Trigger")]
    [InlineData("Space")]
    public void DuringPlay_PadAOrTriggerOrSpace_HoldsTheBelt(string how)
    {
        using var rig = new ControlsRig();
        rig.WaitForMainButton("PLAY shows in the menu");
        rig.TapKey(Key.Enter);
        rig.StepUntil("the conveyor button can be pressed", () => rig.State == GameStates.GAME && GameActions.TryLocateBelt(out _) );
        for (var i = 0; i < 30; i++) rig.Step();
        // The guarded cases catch the press; a release falls to the unguarded case after them, and
        // for Space to the default. The trigger needs one case, as its value covers both.
        void Hold(bool on)
        {
            switch (how)
            {
                case "A" when on: rig.Pad.Hold(PadButton.A); break;
                case "A": rig.Pad.Release(PadButton.A); break;
                case "Trigger": rig.Pad.RightTrigger = on ? 1f : 0f; break;
                case "Space" when on: rig.Keys.KeyDown(Key.Space); break;
                default: rig.Keys.KeyUp(Key.Space); break;
            }
        }
        Hold(true);
        rig.Step();
        rig.Step();
        Assert.True(rig.Space.IsHolding, "the belt is not held");
        // IsHolding shows only that the hold was decided. This checks that it reaches the game,
        // which sees it as the left mouse button through the rig's input source.
        Assert.True(Grinder.Engine.Input.Input.GetMouseButton(0), "the engine sees no press on the conveyor button");
        Hold(false);
        rig.Step();
        rig.Step();
        Assert.False(rig.Space.IsHolding);
        Assert.Equal(GameStates.GAME, rig.State);
    }

    [Fact]
    public void PadUnplugged_ReportsNothing_MouseStillPressesPlay()
    {
        using var rig = new ControlsRig();
        // A is held for the whole wait, so a pad still read after unplugging would press PLAY and
        // leave the menu.
        rig.Pad.Hold(PadButton.A);
        rig.Pad.IsConnected = false;
        var play = rig.WaitForMainButton("PLAY shows in the menu");
        rig.Step();
        Assert.Equal(GameStates.MENU, rig.State);
        // Press and release each get a frame of their own, with the pointer resting on the middle
        // of the button.
        rig.Keys.SetPointer(play.RectTransform.ScreenRect.Center);
        rig.Keys.Press();
        rig.Step();
        rig.Keys.Release();
        rig.Step();
        rig.StepUntil("the level starts", () => rig.State == GameStates.GAME, 30);
    }
}
