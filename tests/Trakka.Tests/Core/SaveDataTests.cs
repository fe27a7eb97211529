/*
 * Checks the short text SaveData gives for coins, under a culture set for the test, and that
 * currency calls on any record reach the shared one and the file.
 */
using System.Globalization;
using Trakka.Game.Core;

namespace Trakka.Tests.Core;

public sealed class SaveDataTests : SaveFileTest
{
    /// <summary>
    /// The unit is chosen before rounding, so 999999 stays in thousands and reads 1000.00K.
    /// </summary>
    [Theory]
    [InlineData(-2500, "-2500")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1234, "1.23K")]
    [InlineData(1005, "1.01K")]
    [InlineData(999999, "1000.00K")]
    [InlineData(1000000, "1M")]
    [InlineData(1250000, "1M")]
    [InlineData(1500000, "2M")]
    [InlineData(2500000, "3M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(999999999, "1000.00M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2.15B")]
    public void Coins_show_as_short_text(int coins, string shown)
    {
        WithCulture(CultureInfo.InvariantCulture, () =>
            Assert.Equal(shown, new SaveData { Coins = coins }.GetCoins()));
    }

    [Fact]
    public void Coin_text_uses_the_decimal_separator_of_the_current_culture()
    {
        WithCulture(new CultureInfo("de-DE"), () =>
            Assert.Equal("1,5K", new SaveData { Coins = 1500 }.GetCoins()));
    }

    [Fact]
    public void Currency_changes_act_on_the_shared_record_and_are_saved()
    {
        var shared = Load();
        var stale = new SaveData();

        stale.AddCoins(100);
        stale.RemoveCoins(130);
        stale.AddGems(4);
        stale.RemoveGems(1);

        // 100 - 130 leaves -30, so a balance may go below zero; 4 - 1 leaves 3 gems. The calls
        // went through the other record, whose own fields stay at 0.
        Assert.Equal((-30, 3), (shared.Coins, shared.Gems));
        Assert.Equal((0, 0), (stale.Coins, stale.Gems));
        Assert.Contains("\"Coins\":-30,\"Gems\":3", ReadSaveJson());
        Assert.Equal("-30", stale.GetCoins());
    }

    static void WithCulture(CultureInfo culture, Action test)
    {
        // The culture belongs to the thread, so it is restored even when the test throws.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            test();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
