using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Game.Garage;

/// <summary>
/// The racing kit's view of the player's money: a cached balance for the garage to show, and the
/// way coins are added and paid. The save record's coins are the stored truth: every change starts
/// from them, so coins earned elsewhere since the balance was cached are never lost.
/// </summary>
public sealed class PlayerData_Trakka : Component
{
    /// <summary>Declared with the kit; a new save's starting coins are the save record's own.</summary>
    public static int startingCurrency;

    /// <summary>The cached coin balance shown by the garage.</summary>
    public static int currency;

    /// <summary>Caches the stored coins.</summary>
    public static void LoadCurrency() => currency = Record.Coins;

    /// <summary>Adds coins to the stored balance and saves.</summary>
    public static void AddCurrency(int amount)
    {
        var record = Record;
        currency = record.Coins + amount;
        record.Coins = currency;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>
    /// Pays <paramref name="amount"/> from the stored balance and saves. Nothing is taken from a
    /// balance below 1; callers check that the balance covers the price before paying.
    /// </summary>
    public static void DeductCurrency(int amount)
    {
        var record = Record;
        currency = record.Coins;
        if (currency >= 1)
            currency -= amount;
        record.Coins = currency;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Marks a named item as unlocked in the preference store.</summary>
    public static void Unlock(string name) => Preferences.SetInt(name, 1);

    /// <summary>Kept for the kit's callers; the save record holds everything.</summary>
    public static void ClearData()
    {
    }

    /// <summary>Kept for the kit's callers; every change above saves at once.</summary>
    public static void SaveCurrency()
    {
    }

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
