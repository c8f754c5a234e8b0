using System.Globalization;
using Grinder.Engine.Core;
using Grinder.Engine.Storage;
using Grinder.Game.Flow;

namespace Grinder.Game.Persistence;

/// <summary>
/// Typed access to the two stores, and the player's money balance. Nothing is cached: every read goes to
/// its store and every change is written at once.
/// </summary>
public sealed class SaveManager : SingletonBehaviour<SaveManager>
{
    /// <summary>The store that holds the balance.</summary>
    public SaveSystemType currency = SaveSystemType.Preferences;

    public void SetInt(string key, int value, SaveSystemType store) => StoreFor(store).SetInt(key, value);

    public int GetInt(string key, int defaultValue, SaveSystemType store) => StoreFor(store).GetInt(key, defaultValue);

    public void SetFloat(string key, float value, SaveSystemType store) => StoreFor(store).SetFloat(key, value);

    public float GetFloat(string key, float defaultValue, SaveSystemType store) => StoreFor(store).GetFloat(key, defaultValue);

    /// <summary>The balance; a saved balance that is not a finite number is mended to 0 (with a warning).</summary>
    public float GetCurrentCurrency()
    {
        var balance = GetFloat(GlobalConsts.CurrentCurrencyKey, 0f, currency);
        if (float.IsFinite(balance)) return balance;
        Log.Warning($"Saved values: the saved balance {balance.ToString(CultureInfo.InvariantCulture)} is not a number of money; it reads as 0.");
        SetFloat(GlobalConsts.CurrentCurrencyKey, 0f, currency);
        return 0f;
    }

    /// <summary>Adds <paramref name="amount"/> (may be negative) to the balance and refreshes the menu's money display.</summary>
    public void AddToCurrentCurrency(float amount)
    {
        var balance = GetCurrentCurrency() + amount;
        SetFloat(GlobalConsts.CurrentCurrencyKey, balance, currency);
        GameManager.Instance?.uiManager?.MENU?.currencyCanvasManager?.SetCurrencyText();
    }

    /// <summary>Takes <paramref name="amount"/> if the balance covers it.</summary>
    public bool TryCharge(int amount)
    {
        if (GetCurrentCurrency() < amount) return false;
        AddToCurrentCurrency(-amount);
        return true;
    }

    private static KeyValueStore StoreFor(SaveSystemType store) =>
        store == SaveSystemType.Preferences ? SavedValues.Preferences : SavedValues.SaveFile;
}
