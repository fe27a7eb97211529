/*
 * Claims prizes with a listener component on the same object and checks what changes in SaveData,
 * both in memory and in storage. Prize sets up the game, a small record and a calendar with one
 * reward; ClaimPrize then reaches the listener through the claim event. Saved reads the stored
 * record back without disturbing the live one. For coins a reward's value is an amount, while for
 * a car or track it is an index into the saved list.
 */
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rewards;
using Trakka.Tests.Menu;

namespace Trakka.Tests.Rewards;

/// <summary>The game's two listeners: what a claimed prize changes in the save record.</summary>
public sealed class RewardListenerTests : MenuTest
{
    DailyRewards calendar = null!;

    /// <summary>A calendar whose only prize is <paramref name="unit"/> × <paramref name="value"/>, its listener, and a record with two vehicles and two tracks.</summary>
    void Prize(string unit, int value)
    {
        // Comes first because the record filled in below is the SaveData.Instance that must exist
        // by then.
        GameManager.Instance.InitializeGame();
        var record = SaveData.Instance!;
        // In both lists entry 0 starts unlocked and entry 1 locked, so index 1 shows whether a
        // prize unlocked anything.
        record.PlayersData = [new PlayerData(true), new PlayerData(false)];
        record.TrackDataList = [new TrackData(true, 0, 1), new TrackData(false, 0, 1)];
        var go = new GameObject("Calendar");
        calendar = go.AddComponent<DailyRewards>();
        calendar.rewards = [new Reward(unit, value)];
        go.AddComponent<IntegrationDailyRewards>();
    }

    static SaveData Saved()
    {
        var live = SaveData.Instance;
        // A blank record takes the live one's place while loading, so values that were never
        // written to storage cannot pass as saved. The live record is put back afterwards.
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        var stored = SaveData.Instance;
        SaveData.Instance = live;
        return stored;
    }

    [Fact]
    public void Coins_are_added_saved_and_shown_on_the_main_menu()
    {
        // The menu exists before the claim, so its money text has to follow the change.
        var menu = Menu();
        Prize("Coins", 250);
        calendar.ClaimPrize();

        Assert.Equal(250, SaveData.Instance!.Coins);
        Assert.Equal(250, Saved().Coins);
        Assert.Equal("250", menu.MainMenuUI.moneyText!.Value);
    }

    [Fact]
    public void A_mega_pack_unlocks_every_vehicle_and_track_with_a_hundred_levels()
    {
        Prize("Mega Pack", 1);
        calendar.ClaimPrize();

        var saved = Saved();
        Assert.All(saved.PlayersData, p => Assert.True(p.isUnlocked));
        Assert.All(saved.TrackDataList, t => Assert.Equal((true, 100), (t.isUnlocked, t.levelsUnlocked)));
    }

    [Fact]
    public void A_unit_naming_coins_and_a_car_only_credits_the_coins()
    {
        // The value 1 is also the index of the locked vehicle, so treating this unit as a car
        // would show up as an unlock.
        Prize("Coins or Car", 1);
        calendar.ClaimPrize();

        Assert.Equal(1, SaveData.Instance!.Coins);
        Assert.False(SaveData.Instance.PlayersData[1].isUnlocked);
    }

    [Theory]
    [InlineData("Car", 1, true, false)]
    [InlineData("Track", 1, false, true)]
    public void A_car_or_track_prize_unlocks_that_index(string unit, int index, bool car, bool track)
    {
        Prize(unit, index);
        calendar.ClaimPrize();

        var saved = Saved();
        Assert.Equal(car, saved.PlayersData[1].isUnlocked);
        Assert.Equal(track, saved.TrackDataList[1].isUnlocked);
    }

    /// <summary>
    /// With two entries in each list, 2 is the first index past the end, -1 lies before the start
    /// and 7 is well beyond.
    /// </summary>
    [Theory]
    [InlineData("Car", 2)]
    [InlineData("Car", -1)]
    [InlineData("Track", 7)]
    public void An_index_outside_the_saved_lists_is_ignored_and_nothing_is_written_past_them(string unit, int index)
    {
        Prize(unit, index);
        calendar.ClaimPrize();

        var saved = Saved();
        Assert.Equal(2, saved.PlayersData.Count);
        Assert.Equal(2, saved.TrackDataList.Count);
        Assert.False(saved.PlayersData[1].isUnlocked);
        Assert.False(saved.TrackDataList[1].isUnlocked);
        // The prize is dropped with a warning, not an exception, and the record still loads with
        // its two entries in each list.
        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("does not have", StringComparison.Ordinal));
    }

    [Fact]
    public void The_timed_gift_is_logged_and_its_coins_are_credited()
    {
        // Prize is not used here because it builds a daily calendar; the timed gift has its own
        // component and listener.
        GameManager.Instance.InitializeGame();
        var go = new GameObject("Gift");
        var gift = go.AddComponent<TimedRewards>();
        gift.rewards = [new Reward("Coins", 80)];
        go.AddComponent<IntegrationTimedRewards>();
        gift.ClaimPrize();

        Assert.Contains("Timed reward claimed: Coins 80", Messages(LogLevel.Info));
        Assert.Equal(80, Saved().Coins);
    }

    [Fact]
    public void A_disabled_listener_hears_nothing()
    {
        Prize("Coins", 10);
        // The claim itself still goes ahead; only the listener is off, so the coins stay at zero.
        calendar.GetComponent<IntegrationDailyRewards>()!.Enabled = false;
        calendar.ClaimPrize();
        Assert.Equal(0, SaveData.Instance!.Coins);
    }
}
