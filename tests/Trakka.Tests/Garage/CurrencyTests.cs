/*
 * Checks that the static coin balance and the save record agree after loading, paying and adding,
 * and that paying writes the save file. Both are static, so each test starts from a reset save
 * system and a new SaveData.
 */
using Trakka.Game.Core;
using Trakka.Game.Garage;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Garage;

public sealed class CurrencyTests : EngineTest
{
    public CurrencyTests()
    {
        Loom_SaveSystem.ResetForTests();
        SaveData.Instance = new SaveData();
    }

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Paying 300 from 500 leaves 200; paying 300 from 0 leaves 0, so the balance stops at zero
    /// instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(500, 300, 200)]
    [InlineData(0, 300, 0)]
    public void Paying_works_from_the_stored_coins_and_saves(int stored, int price, int expected)
    {
        SaveData.Instance!.Coins = stored;
        PlayerData_Trakka.LoadCurrency();
        PlayerData_Trakka.DeductCurrency(price);
        Assert.Equal(expected, PlayerData_Trakka.currency);
        Assert.Equal(expected, SaveData.Instance.Coins);
        Assert.True(File.Exists(Loom_SaveSystem.GetSavePath()));
    }

    [Fact]
    public void A_stale_cached_balance_never_overwrites_coins_earned_elsewhere()
    {
        SaveData.Instance!.Coins = 400;
        PlayerData_Trakka.LoadCurrency();
        // Changes the record behind the cached 400. Paying 100 must start from 1000 and leave 900,
        // not 300.
        SaveData.Instance.Coins = 1000;

        PlayerData_Trakka.DeductCurrency(100);
        Assert.Equal(900, SaveData.Instance.Coins);

        PlayerData_Trakka.AddCurrency(50);
        Assert.Equal(950, PlayerData_Trakka.currency);
        Assert.Equal(950, SaveData.Instance.Coins);
    }

    [Fact]
    public void Unlock_marks_the_item_in_the_preferences()
    {
        PlayerData_Trakka.Unlock("Roadster");
        Assert.Equal(1, Preferences.GetInt("Roadster"));
    }
}
