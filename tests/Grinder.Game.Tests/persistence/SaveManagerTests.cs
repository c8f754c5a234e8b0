/*
 * Tests the currency balance, typed access to the two stores, and the check of saved keys that
 * SaveManager makes when it starts. A test creates a GameTestKit, adds a SaveManager and then
 * often writes a bad value straight into SavedValues, going round the manager's own limits.
 * Reading the balance mends such a value, logs a warning and writes the mended number back. Tests
 * of the key check plant their keys before adding the manager, because the check has run by the
 * time Add returns.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Persistence;

public class SaveManagerTests
{
    [Fact]
    public void FreshInstall_BalanceZero_TryChargeZeroSucceedsAndWritesZero()
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        Assert.Equal(0f, save.GetCurrentCurrency());
        // A price of zero is covered by a balance of zero. The charge still writes the balance, so
        // the key exists afterwards although no amount changed.
        Assert.True(save.TryCharge(0));
        Assert.True(SavedValues.Preferences.HasKey(GlobalConsts.CurrentCurrencyKey));
        Assert.Equal(0f, save.GetCurrentCurrency());
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Balance_SavedNotFinite_ReadsAsZeroWithAWarning_AndPaysForNothing(float saved)
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        SavedValues.Preferences.SetFloat(GlobalConsts.CurrentCurrencyKey, saved);

        // Taken as it stands, positive infinity would cover any price. The charge reads and mends
        // the balance first, so the later read finds 0 and adds no second warning.
        Assert.False(save.TryCharge(50));
        Assert.Equal(0f, save.GetCurrentCurrency());
        Assert.Single(kit.LogSink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(0f, SavedValues.Preferences.GetFloat(GlobalConsts.CurrentCurrencyKey, -1f));
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(-1e30f, 0f)]
    [InlineData(3.4e38f, SaveManager.MaxBalance)]
    [InlineData(SaveManager.MaxBalance * 2, SaveManager.MaxBalance)]
    public void Balance_SavedOutsideItsRange_IsMendedWithAWarningNamingIt(float saved, float mended)
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        SavedValues.Preferences.SetFloat(GlobalConsts.CurrentCurrencyKey, saved);

        // The first read mends and warns; the second finds a value in range and stays silent, so a
        // single warning remains.
        Assert.Equal(mended, save.GetCurrentCurrency());
        Assert.Equal(mended, save.GetCurrentCurrency());
        var warning = Assert.Single(kit.LogSink.Lines, l => l.Level == LogLevel.Warning);
        // The warning quotes the value as it was saved, in round-trip form and invariant culture,
        // so the text does not change with the machine's language.
        Assert.Contains(saved.ToString("R", System.Globalization.CultureInfo.InvariantCulture), warning.Message);
        Assert.Equal(mended, SavedValues.Preferences.GetFloat(GlobalConsts.CurrentCurrencyKey, -1f));
    }

    [Theory]
    [InlineData(10f, -25f, 0f)]
    [InlineData(SaveManager.MaxBalance - 1, 1000f, SaveManager.MaxBalance)]
    [InlineData(10f, float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity, 10f)]
    [InlineData(10f, -1e30f, 0f)]
    public void AddToCurrentCurrency_KeepsTheBalanceWithinZeroAndTheCap(float start, float amount, float expected)
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        save.AddToCurrentCurrency(start);

        // The sum is clamped: 10 - 25 would be -15 and becomes 0, and a sum above the cap becomes
        // the cap. An amount that is not finite is ignored, so the 10 stays.
        save.AddToCurrentCurrency(amount);

        Assert.Equal(expected, save.GetCurrentCurrency());
    }

    [Fact]
    public void TryCharge_NegativePrice_IsRefused()
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        save.AddToCurrentCurrency(10f);

        // Subtracting a price of -500 would raise the balance from 10 to 510, so a negative price
        // is refused before any change.
        Assert.False(save.TryCharge(-500));
        Assert.Equal(10f, save.GetCurrentCurrency());
    }

    [Theory]
    [InlineData("", "an empty key")]
    [InlineData("Foo", "the key 'Foo'")]
    public void StrangeKey_IsIgnoredWithAWarningAtStart_AndKeptInItsFile(string key, string said)
    {
        using var kit = new GameTestKit();
        // Planted before the manager is added, since the check happens at its start. The known
        // level key in the other store must draw no warning of its own.
        SavedValues.SaveFile.SetInt(key, 5);
        SavedValues.Preferences.SetInt(PlayerLevelStore.CurrentLevelKey, 3);

        kit.Add<SaveManager>();

        var warning = Assert.Single(kit.LogSink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(said, warning.Message);
        Assert.Contains("savefile.db", warning.Message);
        // The strange key is only reported. Its value stays in the file, and the valid level
        // beside it still reads as 3.
        Assert.Equal(5, SavedValues.SaveFile.GetInt(key, 0));
        Assert.Equal(3, PlayerLevelStore.GetCurrentLevel());
    }

    [Fact]
    public void HostKey_DeclaredByTheHost_IsNotWarnedAbout()
    {
        using var kit = new GameTestKit();
        // The declaration has to come before the manager is added, or the key would count as
        // unknown when the check runs.
        HostSavedKeys.Declare("HostWindowWidth");
        SavedValues.Preferences.SetInt("HostWindowWidth", 540);

        kit.Add<SaveManager>();

        Assert.DoesNotContain(kit.LogSink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(540, SavedValues.Preferences.GetInt("HostWindowWidth", 0));
    }

    [Theory]
    [InlineData(50f, 50, true, 0f)]
    [InlineData(50f, 51, false, 50f)]
    [InlineData(50.5f, 50, true, 0.5f)]
    public void TryCharge_TakesAmountOnlyWhenBalanceCoversIt(float balance, int price, bool charged, float left)
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        save.AddToCurrentCurrency(balance);
        // A price equal to the balance is covered, so 50 pays for 50 and leaves 0, while 51 is
        // refused and leaves all 50. Prices are whole numbers but the balance keeps its fraction:
        // 50.5 - 50 leaves 0.5.
        Assert.Equal(charged, save.TryCharge(price));
        Assert.Equal(left, save.GetCurrentCurrency());
    }

    [Fact]
    public void AddToCurrentCurrency_KeepsFractions_AndUsesTheSelectedStore()
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        // Chosen before the first amount is added, so the whole balance goes to the save file and
        // the preferences never get the key. Both amounts are exact in binary, so 1.75 can be
        // compared without a tolerance.
        save.currency = SaveSystemType.SaveFile;
        save.AddToCurrentCurrency(0.25f);
        save.AddToCurrentCurrency(1.5f);
        Assert.Equal(1.75f, save.GetCurrentCurrency());
        Assert.Equal(1.75f, SavedValues.SaveFile.GetFloat(GlobalConsts.CurrentCurrencyKey, -1f));
        Assert.False(SavedValues.Preferences.HasKey(GlobalConsts.CurrentCurrencyKey));
    }

    [Theory]
    [InlineData(SaveSystemType.Preferences)]
    [InlineData(SaveSystemType.SaveFile)]
    public void TypedAccess_RoundTrips_AndMissingKeyReturnsDefault(SaveSystemType store)
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        Assert.Equal(7, save.GetInt("k", 7, store));
        save.SetInt("k", 3, store);
        save.SetFloat("f", 2.5f, store);
        // The same default of 7 is passed again, so getting 3 shows that a stored value wins over
        // it.
        Assert.Equal(3, save.GetInt("k", 7, store));
        Assert.Equal(2.5f, save.GetFloat("f", 0f, store));
    }

    [Fact]
    public void Values_SurviveARestart()
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
        save.AddToCurrentCurrency(12f);
        PlayerLevelStore.SetNextLevel();
        // Closing and then configuring the same folder stands for a restart: the values read
        // afterwards have to come through the reopened stores.
        SavedValues.Close();
        SavedValues.Configure(kit.DataFolder);
        Assert.Equal(12f, save.GetCurrentCurrency());
        Assert.Equal(2, PlayerLevelStore.GetCurrentLevel());
    }
}
