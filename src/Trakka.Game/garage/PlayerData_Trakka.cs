using Trakka.Game.Core;
using Trakka.Platform.Core;

namespace Trakka.Game.Garage;

/// <summary>
/// The racing kit's view of the player's money: the garage's name for the <see cref="CoinPurse"/>
/// that core owns (the race pays its rewards into the same purse without knowing the garage).
/// </summary>
public sealed class PlayerData_Trakka : Component
{
    /// <summary>Declared with the kit; a new save's starting coins are the save record's own.</summary>
    public static int startingCurrency;

    /// <summary>The cached coin balance shown by the garage.</summary>
    public static int currency
    {
        get => CoinPurse.Balance;
        set => CoinPurse.Balance = value;
    }

    /// <summary>Caches the stored coins.</summary>
    public static void LoadCurrency() => CoinPurse.Load();

    /// <summary>Adds coins to the stored balance and saves.</summary>
    public static void AddCurrency(int amount) => CoinPurse.Add(amount);

    /// <summary>Pays from the stored balance and saves (see <see cref="CoinPurse.Pay"/>).</summary>
    public static void DeductCurrency(int amount) => CoinPurse.Pay(amount);

    /// <summary>Marks a named item as unlocked in the preference store.</summary>
    public static void Unlock(string name) => CoinPurse.Unlock(name);

    /// <summary>Kept for the kit's callers; the save record holds everything.</summary>
    public static void ClearData()
    {
    }

    /// <summary>Kept for the kit's callers; every change above saves at once.</summary>
    public static void SaveCurrency()
    {
    }
}
