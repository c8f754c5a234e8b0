/*
 * Boots the game in a headless host with a scripted pointer and checks that GameActions.Escape
 * returns true when it closes the settings panel and false when none is open. SavedValues is
 * static, so it is pointed at a temporary folder before the boot and closed in the finally block.
 */
using Grinder.Desktop.Launch;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Storage;
using Grinder.Engine.UI;
using Grinder.Game.Audio;
using Grinder.Game.UI;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Tests;

public class EscapeKeyTests
{
    [Fact]
    public void Escape_ClosesAnOpenSettingsPanel_OtherwiseAsksToQuit()
    {
        var data = GrinderProcess.TempFolder();
        SavedValues.Configure(data);
        try
        {
            using var host = new HeadlessHost(seed: 1) { SynchronousSceneBuilds = true };
            var input = new ScriptedInputSource();
            host.Runtime.RequireSystem<InputSystem>().Source = input;
            GameLauncher.Boot(host.Runtime, new LaunchOptions { DataDir = data });
            host.WaitUntil("level 1 is loaded", () => host.Runtime.Scenes.ActiveScene.Name == "Level1", 50_000);
            host.StepSeconds(0.6f);
            Assert.False(GameActions.Escape());

            var settings = Entity.FindFirstOfType<SettingCanvasManager>()!;
            // Press and release are stepped separately, so the input system sees the button down
            // in one frame and up in a later one.
            input.SetPointer(settings.settingsButton!.RectTransform.ScreenRect.Center);
            input.Press();
            host.Step();
            input.Release();
            host.Step();
            Assert.True(settings.IsPanelOpened);

            Assert.True(GameActions.Escape());
            Assert.False(settings.IsPanelOpened);
            Assert.False(GameActions.Escape());
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
        }
    }
}
