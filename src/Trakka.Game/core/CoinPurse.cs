using System.Globalization;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Core;

/// <summary>
/// The player's coins as the floors above the save record earn and spend them: the race pays its
/// rewards in, the garage pays its purchases out (the garage knows the purse by its kit name,
/// PlayerData_Trakka). The save record's coins are the stored truth: every change starts from
/// them, so coins earned elsewhere since <see cref="Balance"/> was read are never lost.
/// </summary>
public static class CoinPurse
{
    /// <summary>
    /// An amount of coins as every screen writes it, beside the coin picture: whole, with grouped
    /// thousands (1,250), no padding and no unit.
    /// </summary>
    public static string Text(int amount) => amount.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>The balance as last read or changed here (what the garage shows).</summary>
    public static int Balance { get; set; }

    /// <summary>Reads the stored coins into <see cref="Balance"/>.</summary>
    public static void Load() => Balance = Record.Coins;

    /// <summary>Adds coins to the stored balance and saves.</summary>
    public static void Add(int amount)
    {
        var record = Record;
        Balance = record.Coins + amount;
        record.Coins = Balance;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>
    /// Pays <paramref name="amount"/> from the stored balance and saves. Nothing is taken from a
    /// balance below 1; callers check that the balance covers the price before paying.
    /// </summary>
    public static void Pay(int amount)
    {
        var record = Record;
        Balance = record.Coins;
        if (Balance >= 1)
            Balance -= amount;
        record.Coins = Balance;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Marks a named item (a vehicle, a track, a paint) as unlocked in the preference store.</summary>
    public static void Unlock(string name) => Preferences.SetInt(name, 1);

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
