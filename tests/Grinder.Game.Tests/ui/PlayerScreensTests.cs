/*
 * Boots the game content and works its screens by clicking buttons and toggles through
 * PlayerPointer, with some states forced through GameManager. Most tests begin with InLevel, which
 * returns once the level scene is active and the menu has had time to settle. They then click,
 * step the kit for as long as an animation needs, and read the screens, the static stores or the
 * active scene. The last test skips InLevel on purpose, since it needs the game while it is still
 * loading.
 */
using Grinder.Engine.Audio;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Audio;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

/// <summary>The screens of the shipped start scene, driven through the pointer.</summary>
public class PlayerScreensTests
{
    /// <summary>
    /// Hands over a kit that is still open: the caller owns it and must dispose it, which the tests
    /// do with a using declaration right after the call. The pointer is created before the content
    /// boots.
    /// </summary>
    private static (GameTestKit Kit, UIManager Ui, PlayerPointer Pointer) InLevel(string level = "Level1")
    {
        var kit = new GameTestKit();
        var pointer = new PlayerPointer(kit);
        GameContent.Boot(kit);
        kit.Host.WaitUntil("the level is loaded", () => kit.Runtime.Scenes.ActiveScene.Name == level, 50_000);
        kit.StepSeconds(0.6f);
        return (kit, Entity.FindFirstOfType<UIManager>()!, pointer);
    }

    [Fact]
    public void Play_StartsTheLevel_MenuShrinksAway_StripSlidesInWithLevelNumber()
    {
        var (kit, ui, pointer) = InLevel();
        using var _ = kit;
        pointer.Click(ui.MENU!.PlayButton!);
        Assert.Equal(GameStates.GAME, GameManager.Instance!.GameState);
        // The state changes with the click, but the menu's closing and the strip's slide take
        // time, so both are checked after 0.6 s.
        kit.StepSeconds(0.6f);
        Assert.True(MainSceneFixture.IsHidden(ui.MENU));
        Assert.True(MainSceneFixture.IsShown(ui.GAME!));
        var strip = ui.GAME!.canvas!.Entity.Transform.Find("LevelArea")!.Entity;
        Assert.Equal(GamePlayCanvasManager.ShownX, strip.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X, 1);
        Assert.Equal("Level 1", strip.Transform.Find("LevelText")!.Entity.GetComponent<Engine.UI.Text>()!.text);
    }

    [Fact]
    public void ForcedGameOver_TryAgain_OpensMenuAtOnce_AndReloadsTheSameLevel()
    {
        var (kit, ui, pointer) = InLevel();
        using var _ = kit;
        pointer.Click(ui.MENU!.PlayButton!);
        // Forces the end of the game instead of grinding until the grinder breaks. One frame later
        // the game over screen is already shown and its button can be clicked.
        GameManager.Instance!.SetState(GameStates.GAMEOVER);
        kit.Step();
        Assert.True(MainSceneFixture.IsShown(ui.GAMEOVER!));
        pointer.Click(ui.GAMEOVER!.TryAgainButton!);
        // Nothing is stepped between the click and these checks, so the menu must open and the
        // loading scene become active as part of the click. The loader must already name Level1,
        // and the stored level stays 1 after the reload.
        Assert.Equal(GameStates.MENU, GameManager.Instance.GameState);
        Assert.Equal(UIManager.UIState.Menu, ui.CurrentUIState);
        Assert.True(MainSceneFixture.IsHidden(ui.GAMEOVER));
        Assert.Equal(GlobalConsts.LoadSceneName, kit.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("Level1", SceneLoader.CurrentLoadingSceneName);
        kit.Host.WaitUntil("level 1 is loaded", () => kit.Runtime.Scenes.ActiveScene.Name == "Level1", 50_000);
        Assert.Equal(1, PlayerLevelStore.GetCurrentLevel());
    }

    [Fact]
    public void LevelComplete_Next_LoadsTheNextLevel()
    {
        var (kit, ui, pointer) = InLevel();
        using var _ = kit;
        pointer.Click(ui.MENU!.PlayButton!);
        GameManager.Instance!.SetState(GameStates.LEVELCOMPLETE);
        // Gives the level complete screen time to open before its Next button is clicked.
        kit.StepSeconds(0.8f);
        pointer.Click(ui.LEVELCOMPLETE!.NextButton!);
        Assert.Equal("Level2", SceneLoader.CurrentLoadingSceneName);
        kit.Host.WaitUntil("level 2 is loaded", () => kit.Runtime.Scenes.ActiveScene.Name == "Level2", 50_000);
        // The new level starts from the menu state, although the previous one ended in level
        // complete.
        Assert.Equal(GameStates.MENU, GameManager.Instance.GameState);
        kit.StepSeconds(0.6f);
        Assert.True(MainSceneFixture.IsHidden(ui.LEVELCOMPLETE));
        Assert.True(MainSceneFixture.IsShown(ui.MENU));
    }

    [Fact]
    public void Settings_SoundOff_HoldsTheGlobalAudioPause_AndIsSaved()
    {
        var (kit, _, pointer) = InLevel();
        using var __ = kit;
        var settings = Entity.FindFirstOfType<SettingCanvasManager>()!;
        pointer.Click(settings.settingsButton!);
        Assert.True(settings.IsPanelOpened);
        // Lets the panel finish growing, because a toggle clicked earlier is ignored, as the next
        // test shows.
        kit.StepSeconds(0.35f);
        pointer.Click(settings.soundToggle!);
        // The toggle reads in reverse: IsOn is true when sound is off. Code that treats IsOn as
        // "sound enabled" would invert the setting.
        Assert.True(settings.soundToggle!.IsOn);
        Assert.False(PlayerSettingStore.IsSoundEnabled());
        Assert.True(AudioListener.Pause);
        // The default of -1 tells a stored 0 apart from a key that was never written, so this
        // proves the setting was saved.
        Assert.Equal(0, SavedValues.Preferences.GetInt("IsSoundEnabled", -1));

        pointer.Click(settings.vibrationToggle!);
        Assert.False(VibrationManager.Instance!.IsVibrationEnabled);

        pointer.Click(settings.closePanelButton!);
        Assert.False(settings.IsPanelOpened);
        kit.StepSeconds(0.25f);
        Assert.Equal(0f, settings.settingPanel!.Alpha);
    }

    [Fact]
    public void Settings_ToggleWhileThePanelStillGrows_IsIgnored()
    {
        var (kit, _, pointer) = InLevel();
        using var __ = kit;
        var settings = Entity.FindFirstOfType<SettingCanvasManager>()!;
        pointer.Click(settings.settingsButton!);
        // Clicked with no wait after the panel was opened, in contrast to the test above. Both the
        // stored setting and the toggle must be unchanged, so that the two cannot drift apart.
        pointer.Click(settings.soundToggle!);
        Assert.True(PlayerSettingStore.IsSoundEnabled());
        Assert.False(settings.soundToggle!.IsOn);
    }

    [Fact]
    public void Settings_SlideOutOnGameOver_BackInOnMenu()
    {
        var (kit, ui, pointer) = InLevel();
        using var _ = kit;
        var settings = Entity.FindFirstOfType<SettingCanvasManager>()!;
        pointer.Click(ui.MENU!.PlayButton!);
        kit.StepSeconds(0.6f);
        Assert.Equal(SettingCanvasManager.ShownX, settings.settingsButton!.Transform.Position.X, 1);
        // The button first has to be seen at ShownX during play. Game over must then move it to
        // HiddenX and deactivate the parent, and the menu must undo both.
        GameManager.Instance!.SetState(GameStates.GAMEOVER);
        kit.StepSeconds(0.6f);
        Assert.False(settings.parent!.ActiveSelf);
        Assert.Equal(SettingCanvasManager.HiddenX, settings.settingsButton.Transform.Position.X, 1);
        GameManager.Instance.SetState(GameStates.MENU);
        kit.StepSeconds(0.6f);
        Assert.True(settings.parent.ActiveSelf);
        Assert.Equal(SettingCanvasManager.ShownX, settings.settingsButton.Transform.Position.X, 1);
    }

    [Fact]
    public void Shop_ButtonTwice_OpensThenCloses_CloseButtonAlsoCloses()
    {
        var (kit, ui, pointer) = InLevel();
        using var _ = kit;
        var menu = ui.MENU!;
        pointer.Click(menu.shopButton!);
        kit.StepSeconds(0.6f);
        // Shop and upgrade menu take turns: while one is at full scale, the other is at 0. The
        // upgrade menu's full size is UpgradeMenuScale, not necessarily 1.
        Assert.Equal(1f, menu.shopMenu!.Transform.LocalScale.X, 3);
        Assert.Equal(0f, menu.upgradeMenu!.Transform.LocalScale.X, 3);
        pointer.Click(menu.shopButton!);
        kit.StepSeconds(0.6f);
        Assert.Equal(0f, menu.shopMenu.Transform.LocalScale.X, 3);
        Assert.Equal(MenuCanvasManager.UpgradeMenuScale, menu.upgradeMenu.Transform.LocalScale.X, 3);

        pointer.Click(menu.shopButton!);
        kit.StepSeconds(0.6f);
        pointer.Click(menu.shopCloseButton!);
        kit.StepSeconds(0.6f);
        Assert.Equal(MenuCanvasManager.UpgradeMenuScale, menu.upgradeMenu.Transform.LocalScale.X, 3);
        // Closing by the close button must also update what the shop button does next. If the shop
        // still counted as open, this press would close it instead of opening it.
        pointer.Click(menu.shopButton!);
        kit.StepSeconds(0.6f);
        Assert.Equal(1f, menu.shopMenu.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void LoadingScreen_CoversTheMenu_SoPlayCannotBePressedWhileLoading()
    {
        using var kit = new GameTestKit();
        var pointer = new PlayerPointer(kit);
        GameContent.Boot(kit);
        // One second after boot the level is still loading. The click is aimed at the Play button,
        // but the state must stay MENU because the loading screen takes the press.
        kit.StepSeconds(1f);
        var ui = Entity.FindFirstOfType<UIManager>()!;
        pointer.Click(ui.MENU!.PlayButton!);
        Assert.Equal(GameStates.MENU, GameManager.Instance!.GameState);
    }
}
