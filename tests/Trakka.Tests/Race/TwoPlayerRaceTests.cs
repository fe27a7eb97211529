/*
 * Runs races with two player seats on the rig and checks how the manager treats each seat.
 * TwoPlayers only configures the race, so a test steps the host once, runs it until the start and
 * then fetches the racers by seat number. Finishes, knock-outs and pauses are called directly
 * instead of being driven or timed, which keeps their order in the test's hands. The shared save
 * state is reset before and after each test, so that coins and best laps come from that test
 * alone.
 */
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Tests.Race;

/// <summary>A race of two players on the race rig: the grid, the ranking, each player's finish or knock-out, the pause, and the career left alone.</summary>
public sealed class TwoPlayerRaceTests : EngineTest
{
    public TwoPlayerRaceTests() => Loom_SaveSystem.ResetForTests();

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Sets up the race without waiting for its start. The caller's configure runs last and can
    /// override what is set here.
    /// </summary>
    static RaceRig TwoPlayers(RaceType type = RaceType.Circuit, int opponents = 3, int firstSlot = 1, Action<RaceManager>? configure = null)
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m._raceType = type;
            // Counts the AI and the first player only, as the second player is added on top: three
            // opponents give 4 here and five racers on the grid.
            m.totalRacers = opponents + 1;
            m.countdownDelay = 0f;
            m._playerSpawnPosition = PlayerSpawnPosition.Selected;
            m.playerStartRank = firstSlot;
            m.playerName = TwoPlayerRace.FirstName;
            m.secondPlayerName = TwoPlayerRace.SecondName;
            m.secondPlayerCar = RaceRig.Racer("Second car", player: true);
            // The shares offer money and a car on purpose, so that a payout to either player would
            // show in the career checks.
            m.raceRewards = [new RaceRewards { currency = 1f, vehicleUnlock = "Supercar" }, new RaceRewards { currency = 0.5f }];
            configure?.Invoke(m);
        });
        return rig;
    }

    /// <summary>
    /// Single makes the test fail when the seat is empty as well as when two racers claim it.
    /// </summary>
    static Statistics Seat(int seat) => RaceRig.Racers().Single(r => r.playerSeat == seat);

    void RunUntilStarted(RaceRig rig) => Host.RunUntil(() => rig.Manager.raceStarted, 60 * 10);

    /// <summary>
    /// Slots count from 1, and the second player normally takes the one behind the first: 1 gives
    /// 2. In a field of five there is no slot behind 5, so the second gets 4. Without opponents the
    /// grid has two slots, so the requested 3 comes down to 2 and the second player gets 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 2)]
    [InlineData(5, 3, 5, 4)] // from the last slot the second player starts just ahead
    [InlineData(3, 0, 2, 1)] // no opponents: a grid of the two players
    public void Both_players_start_side_by_side_and_rank_among_the_AI(int firstSlot, int opponents, int expectedFirst, int expectedSecond)
    {
        var rig = TwoPlayers(opponents: opponents, firstSlot: firstSlot);
        Host.Step();
        RunUntilStarted(rig);
        // Gives the ranking time to fill. The rig's players do not move unless a test drives them,
        // so they still stand exactly on their slots afterwards.
        Host.RunSeconds(1f);

        var racers = RaceRig.Racers();
        Assert.Equal(opponents + 2, racers.Count);
        Assert.Equal(2, racers.Count(r => r.IsPlayer));
        var (first, second) = (Seat(PlayerSeat.First), Seat(PlayerSeat.Second));
        Assert.Equal((TwoPlayerRace.FirstName, TwoPlayerRace.SecondName), (first.racerDetails.racerName, second.racerDetails.racerName));
        Assert.Equal(PlayerSeat.Second, PlayerSeat.Of(second.GameObject));
        var slots = rig.Manager.spawnpoints;
        // The expected slots count from 1 and the list from 0, hence the minus one.
        Assert.Equal(slots[expectedFirst - 1].Position, first.Transform.Position);
        Assert.Equal(slots[expectedSecond - 1].Position, second.Transform.Position);
        // Both are in the live ranking with the AI, each in its own place.
        Assert.Equal(opponents + 2, rig.Ranking.totalRacers);
        // Only the first totalRacers entries are read, as these are the ones that stand for racers
        // in this race.
        var ranked = rig.Ranking.racerRanks.Take(rig.Ranking.totalRacers).Select(r => r.racer).ToList();
        Assert.Contains(first.GameObject, ranked);
        Assert.Contains(second.GameObject, ranked);
        Assert.NotEqual(first.rank, second.rank);
    }

    [Fact]
    public void The_race_ends_with_the_second_finish_and_touches_neither_coins_unlocks_nor_best_laps()
    {
        // One unlocked level and a reward of 200 are the starting point: a career payout or unlock
        // would move the coins from 0 or the level count from 1.
        var record = RaceRig.Record(levelsUnlocked: 1, currentLevel: 0, reward: 200);
        var rig = TwoPlayers();
        // One result line for each of the five racers, the two players and three AI, made before
        // the race so that the result list has somewhere to write.
        for (var i = 0; i < 5; i++)
        {
            Text Line(string part) => new GameObject("Result " + i + " " + part).AddComponent<Text>();
            rig.UI.raceResults.Add(new RaceUI.RacerInfoUI { position = Line("position"), name = Line("name"), vehicleName = Line("vehicle"), bestLapTime = Line("best"), totalTime = Line("time") });
        }
        Host.Step();
        RunUntilStarted(rig);
        var (first, second) = (Seat(PlayerSeat.First), Seat(PlayerSeat.Second));
        // Gives the first player a best lap of 40 s by hand. The stored best lap must still be 0
        // at the end, which shows that the time was not written to the career.
        first.prevLapCounter = 40f;
        first.CheckForBestTime();

        first.FinishRace();
        Host.Step();
        // One finish is not enough: the race goes on for as long as the other player is in it.
        Assert.False(rig.Manager.raceCompleted);
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        // The finished player's racer is driven on by the AI; the other still drives.
        Assert.False(first.GetComponent<PlayerControl>()!.Enabled);
        Assert.True(second.GetComponent<PlayerControl>()!.Enabled);

        second.FinishRace();
        Assert.True(rig.Manager.raceCompleted);
        // raceCompleted is set during the second finish itself, but the state turns to Complete
        // only some time later, so the test lets 3.5 s pass.
        Host.RunSeconds(3.5f);
        Assert.Equal(RaceState.Complete, rig.Manager._raceState);
        Assert.Equal((1, 2), (first.finishPosition, second.finishPosition));
        // The duel goes to the better finish position, here 1 against 2.
        Assert.Equal(PlayerSeat.First, RaceManager.DuelWinner());
        Assert.Equal(0, record.Coins);
        Assert.Equal(1, record.TrackDataList[0].levelsUnlocked);
        Assert.Equal(0f, record.TrackDataList[0].BestLapTimesList[0]);
        // The first reward share names this car, so the key would be a sign that the unlock had
        // been granted.
        Assert.False(Preferences.HasKey("Supercar"));
        Assert.Equal("", rig.UI.rewardCurrency);
        // The result list shows both players, in the players' colour, at their places.
        Assert.Equal((TwoPlayerRace.FirstName, TwoPlayerRace.SecondName), (rig.UI.raceResults[0].name!.Value, rig.UI.raceResults[1].name!.Value));
        Assert.All(rig.UI.raceResults.Take(2), line => Assert.Equal(RaceUI.PlayerYellow, line.name!.Color));
        Assert.All(rig.UI.raceResults.Skip(2), line => Assert.NotEqual(RaceUI.PlayerYellow, line.name!.Color));
    }

    [Fact]
    public void A_knocked_out_player_leaves_the_other_racing_and_the_race_ends_with_the_other()
    {
        var rig = TwoPlayers(RaceType.Elimination, opponents: 3);
        Host.Step();
        RunUntilStarted(rig);
        var (first, second) = (Seat(PlayerSeat.First), Seat(PlayerSeat.Second));

        // Called directly so that the test need not wait for the elimination timer and decides
        // itself who goes out first.
        rig.Manager.KnockoutRacer(first);
        Host.Step();
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        Assert.True(first.knockedOut);
        Assert.False(first.GetComponent<PlayerControl>()!.Enabled);
        Assert.True(second.GetComponent<PlayerControl>()!.Enabled);

        // With the other player out already, this one finish completes the race.
        second.FinishRace();
        Assert.True(rig.Manager.raceCompleted);
        // The one still in at the end placed ahead of the one knocked out.
        Assert.Equal(PlayerSeat.Second, RaceManager.DuelWinner());
        Host.RunSeconds(3.5f);
        Assert.Equal(RaceState.Complete, rig.Manager._raceState);
    }

    [Fact]
    public void Both_players_knocked_out_show_the_fail_card()
    {
        var rig = TwoPlayers(RaceType.Elimination, opponents: 3);
        Host.Step();
        RunUntilStarted(rig);
        rig.Manager.KnockoutRacer(Seat(PlayerSeat.First));
        // The state is read with no step between, so the manager must settle it inside the call:
        // one player out keeps the race going, and the second knock-out ends it.
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        rig.Manager.KnockoutRacer(Seat(PlayerSeat.Second));
        Assert.Equal(RaceState.KnockedOut, rig.Manager._raceState);
        Assert.Equal("BOTH OUT", rig.UI.lastFailTitle);
        // Two knock-outs end the race without completing it, so code that waits for raceCompleted
        // does not see this ending.
        Assert.False(rig.Manager.raceCompleted);
    }

    [Theory]
    [InlineData(PlayerSeat.First, TwoPlayerRace.FirstName)]
    [InlineData(PlayerSeat.Second, TwoPlayerRace.SecondName)]
    public void Either_player_pauses_and_the_pause_card_says_who(int seat, string name)
    {
        var rig = TwoPlayers();
        // The text has to be in place before the pause, since the pause writes the name into it.
        rig.UI.pausedByText = new GameObject("PausedBy").AddComponent<Text>();
        Host.Step();
        RunUntilStarted(rig);

        rig.Manager.RequestPause(seat);
        Assert.Equal(RaceState.Paused, rig.Manager._raceState);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(name + " paused the race", rig.UI.pausedByText.Value);

        // The other player resumes; the card keeps saying who paused until then.
        rig.Manager.RequestPause(3 - seat);
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        // The time scale is global, so resuming has to put it back to 1 or the simulation would
        // stay frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("", rig.UI.pausedByText.Value);
    }

    [Theory]
    [InlineData(RaceType.TimeTrial)]
    [InlineData(RaceType.Drift)]
    public void A_race_type_of_one_racer_is_raced_as_a_circuit_by_two(RaceType type)
    {
        var rig = TwoPlayers(type);
        // One step is enough, as the type is changed while the race is being set up and not at its
        // start.
        Host.Step();
        Assert.Equal(RaceType.Circuit, rig.Manager._raceType);
        Assert.Equal(2, RaceRig.Racers().Count(r => r.IsPlayer));
        // The change of type is not silent: a warning in the log tells of it.
        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("two players race a Circuit"));
    }
}
