/*
 * Covers the player's saved level, the sound and vibration switches and the skin id, each read
 * through static stores over SavedValues.Preferences. Every test creates a GameTestKit before
 * touching a store, then plants raw values under the literal key names or reads them back.
 * Spelling the keys out also pins them, so renaming one in a store fails here instead of quietly
 * losing players' saved values.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Persistence;

public class PlayerStoresTests
{
    [Fact]
    public void Level_FreshIsOne_FirstSetNextStoresTwo()
    {
        using var kit = new GameTestKit();
        Assert.Equal(1, PlayerLevelStore.GetCurrentLevel());
        PlayerLevelStore.SetNextLevel();
        // The fallback of 0 differs from the expected 2, so a key that was never written fails the
        // check.
        Assert.Equal(2, SavedValues.Preferences.GetInt("CurrentLevelInt", 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void Level_SavedBelowOne_ReadsAsOneWithOneWarning(int saved)
    {
        using var kit = new GameTestKit();
        SavedValues.Preferences.SetInt("CurrentLevelInt", saved);

        // The first read warns and writes 1 back. The second then finds a valid value, which is
        // why two reads leave a single warning.
        Assert.Equal(1, PlayerLevelStore.GetCurrentLevel());
        Assert.Equal(1, PlayerLevelStore.GetCurrentLevel());
        var warning = Assert.Single(kit.LogSink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("level", warning.Message);
        Assert.Equal(1, SavedValues.Preferences.GetInt("CurrentLevelInt", 0));
    }

    [Fact]
    public void Level_AtTheLargestInteger_DoesNotWrap()
    {
        using var kit = new GameTestKit();
        SavedValues.Preferences.SetInt("CurrentLevelInt", int.MaxValue);

        // One more than int.MaxValue would wrap to int.MinValue, and a level below one reads back
        // as 1, so the player would lose all progress.
        PlayerLevelStore.SetNextLevel();

        Assert.Equal(int.MaxValue, PlayerLevelStore.GetCurrentLevel());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Switches_OnlyOneReadsAsOn_MissingReadsAsOn(int? stored, bool expected)
    {
        using var kit = new GameTestKit();
        // With null, neither key is written, which is the fresh install case: both switches read
        // as on.
        if (stored.HasValue)
        {
            SavedValues.Preferences.SetInt("IsSoundEnabled", stored.Value);
            SavedValues.Preferences.SetInt("IsVibrationEnabled", stored.Value);
        }
        Assert.Equal(expected, PlayerSettingStore.IsSoundEnabled());
        Assert.Equal(expected, PlayerSettingStore.IsVibrationEnabled());
    }

    [Fact]
    public void SetSwitch_WritesValue_AndRaisesEveryTime()
    {
        using var kit = new GameTestKit();
        var raised = new List<SettingType>();
        PlayerSettingStore.OnSettingChange += raised.Add;
        PlayerSettingStore.SetSoundEnabled(true);
        PlayerSettingStore.SetSoundEnabled(true);
        PlayerSettingStore.SetVibrationEnabled(false);
        // The second call stores the same value and still raises the event, so listeners cannot
        // take an event as proof of a change.
        Assert.Equal(new[] { SettingType.IsSoundEnabled, SettingType.IsSoundEnabled, SettingType.IsVibrationEnabled }, raised);
        Assert.Equal(1, SavedValues.Preferences.GetInt("IsSoundEnabled", -1));
        Assert.Equal(0, SavedValues.Preferences.GetInt("IsVibrationEnabled", -1));
    }

    [Fact]
    public void Skin_IsAlwaysZero()
    {
        using var kit = new GameTestKit();
        Assert.Equal(0, PlayerSkinStore.GetCurrentPlayerSkinId());
    }
}
