/*
 * Checks what finishing a lap or a race leaves behind: coins, unlocks, levels, best laps, the
 * ghost car and the move to the results. Each test first makes the save record with
 * RaceRig.Record, because the race reads and changes that shared record, then starts a one-player
 * race on a rig. It then calls the reward, race end or lap method directly, with counters set by
 * hand, so no car has to drive. The save system is reset before and after each test, since record
 * and save file are shared.
 */
using Trakka.Game.Core;
using Trakka.Game.Garage;
using Trakka.Game.Race;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Race;

public sealed class RaceEndTests : EngineTest
{
    public RaceEndTests() => Loom_SaveSystem.ResetForTests();

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// One racer and no countdown, so the race needs no opponents or waiting. The rewards are
    /// listed by finishing position, first place first.
    /// </summary>
    RaceRig Race(params RaceRewards[] rewards)
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m.totalRacers = 1;
            m.countdownDelay = 0f;
            m.raceRewards = [.. rewards];
        });
        Host.Step();
        return rig;
    }

    /// <summary>
    /// 10 * 0.25 is 2.5 and goes to the even 2, while 10 * 0.35 is 3.5 and goes to the even 4.
    /// Third place has no entry in a list of two and earns 0.
    /// </summary>
    [Theory]
    [InlineData(150, 1, 1f, 150)]
    [InlineData(150, 2, 0.5f, 75)]
    [InlineData(10, 1, 0.25f, 2)]
    [InlineData(10, 1, 0.35f, 4)]
    [InlineData(100, 1, 0f, 0)]
    [InlineData(100, 3, 1f, 0)]
    public void The_reward_is_the_position_share_rounded_half_to_even(int reward, int position, float share, int coins)
    {
        RaceRig.Record(reward: reward);
        var rig = Race(new RaceRewards { currency = share }, new RaceRewards { currency = share });
        rig.Manager.CalculateRaceRewards(position);
        Assert.Equal(coins, SaveData.Instance!.Coins);
        if (coins > 0)
            Assert.Equal("You won : " + coins.ToString("N0") + " Cr", rig.UI.rewardCurrency);
    }

    [Fact]
    public void Race_coins_add_to_the_stored_balance_not_to_a_stale_copy()
    {
        RaceRig.Record(reward: 150);
        // Copies the balance before it becomes 1000. A sum made from that copy would miss the
        // 1000; the right one is 1000 + 150, and the copy is brought up to date with it.
        PlayerData_Trakka.LoadCurrency();
        SaveData.Instance!.Coins = 1000;
        var rig = Race(new RaceRewards { currency = 1f });
        rig.Manager.CalculateRaceRewards(1);
        Assert.Equal(1150, SaveData.Instance.Coins);
        Assert.Equal(1150, PlayerData_Trakka.currency);
    }

    [Fact]
    public void An_unlock_already_owned_is_neither_given_nor_shown_again()
    {
        RaceRig.Record(reward: 100);
        // Ownership is a preference under the item's own name, set to 1. The coins are still paid
        // for an owned car: half of 100 is 50.
        Preferences.SetInt("Supercar", 1);
        var rig = Race(new RaceRewards { currency = 1f }, new RaceRewards { currency = 0.5f, vehicleUnlock = "Supercar", trackUnlock = "Canyon" });
        rig.Manager.CalculateRaceRewards(2);
        Assert.Equal(50, SaveData.Instance!.Coins);
        Assert.Equal("", rig.UI.rewardVehicle);
        Assert.Equal("You Unlocked : Canyon", rig.UI.rewardTrack);
        Assert.Equal(1, Preferences.GetInt("Canyon"));
    }

    /// <summary>
    /// Levels count from 0, so with 3 unlocked the newest is level 2, and winning it gives 4.
    /// Winning level 1 again leaves 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(2, 3, 4)]
    public void Winning_the_newest_level_unlocks_the_next(int level, int unlocked, int expected)
    {
        var record = RaceRig.Record(levelsUnlocked: unlocked, currentLevel: level);
        var rig = Race();
        rig.Manager.EndRace(1);
        Assert.Equal(expected, record.TrackDataList[0].levelsUnlocked);
        Assert.True(File.Exists(Loom_SaveSystem.GetSavePath()));
    }

    [Fact]
    public void The_close_of_the_race_shows_the_results_after_three_seconds()
    {
        RaceRig.Record();
        var rig = Race();
        Host.RunUntil(() => rig.Manager.raceStarted, 600);
        rig.Manager.EndRace(2);
        // The completed flag and the message come at once, but the state stays Racing until the
        // three seconds are over: 2.9 s is too early, 3.1 s is enough.
        Assert.True(rig.Manager.raceCompleted);
        Assert.Equal("RACE COMPLETED", rig.UI.lastFinishedText);
        Host.RunSeconds(2.9f);
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        Host.RunSeconds(0.2f);
        Assert.Equal(RaceState.Complete, rig.Manager._raceState);
    }

    [Fact]
    public void The_stored_best_lap_only_improves()
    {
        var record = RaceRig.Record(bestLap: 70f);
        Race();
        var player = RaceRig.Player();
        // NewLap takes the lap's time from this counter, so setting it stands in for driving the
        // lap.
        player.lapTimeCounter = 75.5f;
        player.NewLap();
        Assert.Equal(75.5f, player.bestLapCounter);
        // 75.5 is the best of this race but slower than the stored 70, so the record stays; 69.99
        // then beats both.
        Assert.Equal(70f, record.TrackDataList[0].BestLapTimesList[0]);
        player.lapTimeCounter = 69.99f;
        player.NewLap();
        Assert.Equal(69.99f, record.TrackDataList[0].BestLapTimesList[0]);
        Assert.Equal("01:09:99", player.bestLapTime);
        Assert.True(File.Exists(Loom_SaveSystem.GetSavePath()));
    }

    [Fact]
    public void In_a_count_down_race_the_best_lap_is_the_shortest_lap_not_the_least_time_left()
    {
        var record = RaceRig.Record();
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m.totalRacers = 1;
            m.countdownDelay = 0f;
            // This race type makes the timer count down, so the lap counter holds the time left,
            // not the time driven.
            m._raceType = RaceType.Checkpoints;
        });
        Host.Step();
        Assert.Equal(TimerType.CountDown, rig.Manager.timerType);
        var player = RaceRig.Player();

        // A 40-second lap ending with 20 seconds left, then a 30-second one ending with 35 left.
        player.totalTimeCounter = 40f;
        player.lapTimeCounter = 20f;
        player.NewLap();
        // The lap is the total time since the last line: 40 - 0 here, then 70 - 40 = 30 for the
        // second.
        Assert.Equal((40f, 40f), (player.prevLapCounter, player.bestLapCounter));
        player.totalTimeCounter = 70f;
        player.lapTimeCounter = 35f;
        player.NewLap();

        Assert.Equal((30f, 30f), (player.prevLapCounter, player.bestLapCounter));
        Assert.Equal(30f, record.TrackDataList[0].BestLapTimesList[0]);
        // The time left runs on into the next lap; NewLap does not set it back to 0.
        Assert.Equal(35f, player.lapTimeCounter);
    }

    [Fact]
    public void An_equal_lap_changes_neither_the_best_lap_nor_the_ghost()
    {
        RaceRig.Record();
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m._raceType = RaceType.TimeTrial;
            // Without the automatic run-up the player is racing from the start, and laps can be
            // closed by hand.
            m.timeTrialAutoDrive = false;
        });
        Host.Step();
        var player = RaceRig.Player();
        player.lapTimeCounter = 50f;
        player.NewLap();
        Host.Step();
        var ghost = rig.Manager.activeGhostCar;
        Assert.NotNull(ghost);
        // Equal to the best lap: the very same ghost object must stay.
        player.lapTimeCounter = 50f;
        player.NewLap();
        Assert.Same(ghost, rig.Manager.activeGhostCar);
        Assert.Equal(50f, player.bestLapCounter);
        player.lapTimeCounter = 52f;
        player.NewLap();
        // A slower lap does put a different ghost object in place, though the best lap stays at
        // 50.
        Assert.NotSame(ghost, rig.Manager.activeGhostCar);
        Assert.Equal(50f, player.bestLapCounter);
    }
}
