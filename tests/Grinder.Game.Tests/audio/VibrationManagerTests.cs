/*
 * Checks that the vibration manager reads the stored setting in its first frame and then follows
 * vibration changes but not sound changes.
 */
using Grinder.Game.Audio;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Audio;

public class VibrationManagerTests
{
    [Fact]
    public void StoredOff_FlagIsTrueUntilFirstFrame_ThenFalse()
    {
        using var kit = new GameTestKit();
        PlayerSettingStore.SetVibrationEnabled(false);
        var vm = kit.Add<VibrationManager>();
        // The stored false is not read yet, so code that asks before the first frame gets true.
        Assert.True(vm.IsVibrationEnabled);
        kit.Step();
        Assert.False(vm.IsVibrationEnabled);
    }

    [Fact]
    public void FollowsVibrationChanges_IgnoresSound_PulsesAreSafe()
    {
        using var kit = new GameTestKit();
        var vm = kit.Add<VibrationManager>();
        kit.Step();
        PlayerSettingStore.SetVibrationEnabled(false);
        Assert.False(vm.IsVibrationEnabled);
        PlayerSettingStore.SetSoundEnabled(true);
        Assert.False(vm.IsVibrationEnabled);
        // Pulsing with the flag off only has to pass without throwing.
        vm.VibrateLight();
        vm.VibrateTransient();
        PlayerSettingStore.SetVibrationEnabled(true);
        Assert.True(vm.IsVibrationEnabled);
    }
}
