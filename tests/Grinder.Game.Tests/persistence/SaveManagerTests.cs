using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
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

        Assert.False(save.TryCharge(50));
        Assert.Equal(0f, save.GetCurrentCurrency());
        Assert.Single(kit.LogSink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(0f, SavedValues.Preferences.GetFloat(GlobalConsts.CurrentCurrencyKey, -1f));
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
        Assert.Equal(charged, save.TryCharge(price));
        Assert.Equal(left, save.GetCurrentCurrency());
    }

    [Fact]
    public void AddToCurrentCurrency_KeepsFractions_AndUsesTheSelectedStore()
    {
        using var kit = new GameTestKit();
        var save = kit.Add<SaveManager>();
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
        SavedValues.Close();
        SavedValues.Configure(kit.DataFolder);
        Assert.Equal(12f, save.GetCurrentCurrency());
        Assert.Equal(2, PlayerLevelStore.GetCurrentLevel());
    }
}
