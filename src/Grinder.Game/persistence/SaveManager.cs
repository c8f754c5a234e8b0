using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;

namespace Grinder.Game.Persistence;

/// <summary>
/// Typed access to the two stores, and the player's money balance. The stores keep what they have read or
/// written in memory; every change is written to its file at once. The balance is a finite number from 0 to
/// <see cref="MaxBalance"/>, on every read and every change.
/// </summary>
public sealed class SaveManager : SingletonBehaviour<SaveManager>
{
    /// <summary>The most money a player holds; far past what play earns, and where a float still counts single coins.</summary>
    public const float MaxBalance = 1_000_000_000f;

    /// <summary>The store that holds the balance.</summary>
    public SaveSystemType currency = SaveSystemType.Preferences;

    private bool _capTold;

    public void SetInt(string key, int value, SaveSystemType store) => StoreFor(store).SetInt(key, value);

    public int GetInt(string key, int defaultValue, SaveSystemType store) => StoreFor(store).GetInt(key, defaultValue);

    public void SetFloat(string key, float value, SaveSystemType store) => StoreFor(store).SetFloat(key, value);

    public float GetFloat(string key, float defaultValue, SaveSystemType store) => StoreFor(store).GetFloat(key, defaultValue);

    /// <summary>The balance; a saved balance that is not a number, below 0 or past <see cref="MaxBalance"/> is mended (saved) with a warning.</summary>
    public float GetCurrentCurrency()
    {
        var balance = GetFloat(GlobalConsts.CurrentCurrencyKey, 0f, currency);
        if (balance is >= 0f and <= MaxBalance) return balance;
        var mended = float.IsFinite(balance) && balance > MaxBalance ? MaxBalance : 0f;
        Log.Warning($"Saved values: the saved balance {Money(balance)} is not an amount of money the game holds (0 to {Money(MaxBalance)}); it is saved as {Money(mended)}.");
        SetFloat(GlobalConsts.CurrentCurrencyKey, mended, currency);
        return mended;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (may be negative) to the balance, which stays within 0 and
    /// <see cref="MaxBalance"/>, and refreshes the menu's money display. An amount that is not a number is refused with a warning.
    /// </summary>
    public void AddToCurrentCurrency(float amount)
    {
        if (!float.IsFinite(amount))
        {
            Log.Warning($"Money: an amount of {Money(amount)} was not added to the balance.");
            return;
        }
        var sum = (double)GetCurrentCurrency() + amount;
        if (sum > MaxBalance && !_capTold)
        {
            _capTold = true;
            Log.Warning($"Money: the balance reached its cap of {Money(MaxBalance)}; money past it is not kept.");
        }
        SetFloat(GlobalConsts.CurrentCurrencyKey, (float)Math.Clamp(sum, 0d, MaxBalance), currency);
        GameManager.Instance?.uiManager?.MENU?.currencyCanvasManager?.SetCurrencyText();
    }

    /// <summary>Takes <paramref name="amount"/> if the balance covers it; a negative price is refused.</summary>
    public bool TryCharge(int amount)
    {
        if (amount < 0 || GetCurrentCurrency() < amount) return false;
        AddToCurrentCurrency(-amount);
        return true;
    }

    protected override void InstanceSet() => SavedKeys.WarnAboutStrangeKeys();

    private static string Money(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static KeyValueStore StoreFor(SaveSystemType store) =>
        store == SaveSystemType.Preferences ? SavedValues.Preferences : SavedValues.SaveFile;
}
