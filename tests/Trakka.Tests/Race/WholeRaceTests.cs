using Trakka.Content.Race;
using Trakka.Content.Scenes;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Race;

/// <summary>Whole races on the smallest circuit, headless, every racer (the player too) on the AI.</summary>
public sealed class WholeRaceTests : EngineTest
{
    /// <summary>
    /// Serves both as the track of the request and as the index of that track in the saved data, so
    /// the two must agree.
    /// </summary>
    const int SmallestTrack = 2;
    const int Reward = 200;

    public WholeRaceTests()
    {
        Loom_SaveSystem.ResetForTests();
        Host.FrameTime = HeadlessRace.FrameTime;
    }

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// RankAtFinish stays null and Completions zero when the manager never reports the race as
    /// completed, as in a time trial.
    /// </summary>
    sealed record Run(RaceManager Manager, List<Statistics> Racers, Statistics Player, int? RankAtFinish, int Completions);

    Run Race(RaceType type, int opponents, int laps, Action<RaceManager>? configure = null, float maxSeconds = 400f, string vehicle = "Roadster", int track = SmallestTrack, int seed = 3)
    {
        var request = new RaceRequest(track, type, opponents, laps, "Hard", vehicle, seed, Reward);
        HeadlessRace.Load(request);
        var manager = RaceManager.instance!;
        configure?.Invoke(manager);
        int? rankAtFinish = null;
        var completions = 0;
        var wasCompleted = false;
        var ended = Host.RunUntil(() =>
        {
            if (manager.raceCompleted && !wasCompleted)
            {
                completions++;
                rankAtFinish = RaceRig.Player().rank;
            }
            wasCompleted = manager.raceCompleted;
            return manager.raceStarted || type == RaceType.TimeTrial ? HeadlessRace.IsOver(request) : false;
        }, (int)(maxSeconds / HeadlessRace.FrameTime));
        Assert.True(ended, $"the {type} race did not reach its end in {maxSeconds} s");
        return new Run(manager, RaceRig.Racers(), RaceRig.Player(), rankAtFinish, completions);
    }

    /// <summary>
    /// Needs a completed race: the count is checked first, which also ensures that the rank has a
    /// value.
    /// </summary>
    void AssertPaidAndSaved(Run run)
    {
        Assert.Equal(1, run.Completions);
        var rank = run.RankAtFinish!.Value;
        // Rank 1 uses share 0, and a rank beyond the table earns nothing. A half is rounded to the
        // even number, so 2.5 coins would become 2.
        var expected = rank <= RaceContent.RewardShares.Length ? (int)Math.Round(RaceContent.RewardShares[rank - 1] * Reward, MidpointRounding.ToEven) : 0;
        Assert.Equal(expected, SaveData.Instance!.Coins);
        // The reward message must appear once when something is paid and not at all when the
        // reward is zero.
        Assert.Equal(expected > 0 ? 1 : 0, Messages(LogLevel.Info).Count(m => m.StartsWith("Reward Currency : ", StringComparison.Ordinal)));
        AssertBestLapStored(run);
    }

    void AssertBestLapStored(Run run)
    {
        // A lap time is the lap timer's value at the line: in count-down races the time left.
        var record = SaveData.Instance!;
        var best = record.TrackDataList[record.CurrentTrackIndex].BestLapTimesList[0];
        if (run.Manager.timerType == TimerType.CountUp)
            Assert.True(best > 0f);
        Assert.NotEqual(0f, best);
        Assert.Equal(run.Player.bestLapCounter, best);
        Assert.True(File.Exists(Loom_SaveSystem.GetSavePath()));
    }

    static void AssertDistinctPositions(IEnumerable<Statistics> racers)
    {
        var ranks = racers.Select(r => r.rank).ToList();
        Assert.Equal(ranks.Count, ranks.Distinct().Count());
        Assert.All(ranks, r => Assert.InRange(r, 1, 8));
    }

    [Fact]
    public void A_circuit_race_ends_when_everyone_has_driven_its_laps()
    {
        // Laps count from 1, so a racer that has driven the one lap stands at lap 2.
        var run = Race(RaceType.Circuit, opponents: 2, laps: 1);
        Assert.All(run.Racers, r => Assert.True(r.finishedRace && r.lap == 2));
        AssertDistinctPositions(run.Racers);
        Assert.Equal([1, 2, 3], run.Racers.Select(r => r.rank).Order());
        AssertPaidAndSaved(run);
        // The state is read a little over three seconds after the end, by when it must have
        // settled on Complete.
        Host.RunSeconds(3.1f);
        Assert.Equal(RaceState.Complete, run.Manager._raceState);
    }

    [Fact]
    public void A_lap_knockout_drops_the_last_racer_each_lap_until_one_is_left()
    {
        // Three racers drive two laps: the last is out when the second completes lap 1, the
        // second when the leader completes the final lap.
        var run = Race(RaceType.LapKnockout, opponents: 2, laps: 9);
        Assert.Equal(2, run.Manager.totalLaps);
        Assert.Equal(2, run.Racers.Count(r => r.knockedOut));
        var winner = run.Racers.Single(r => !r.knockedOut);
        Assert.True(winner.finishedRace);
        Assert.Equal(3, winner.lap);
        // Whether the player survives is up to the drive, and the payment is checked only if it
        // does.
        if (!run.Player.knockedOut)
            AssertPaidAndSaved(run);
    }

    [Fact]
    public void A_time_trial_starts_at_the_line_and_keeps_the_best_lap()
    {
        // The five opponents are ignored. Two laps are driven, which leaves the counter at 3, yet
        // the racer never finishes and the race never completes, so only the best lap is checked
        // and no payment.
        var run = Race(RaceType.TimeTrial, opponents: 5, laps: 2);
        Assert.Single(run.Racers);
        Assert.Equal(3, run.Player.lap);
        Assert.False(run.Player.finishedRace);
        Assert.Equal(0, run.Completions);
        Assert.Contains("Auto Drive...", RaceUI.instance!.raceInfoLog);
        AssertBestLapStored(run);
    }

    [Fact]
    public void A_speed_trap_race_ranks_by_the_speeds_taken_at_the_traps()
    {
        var run = Race(RaceType.SpeedTrap, opponents: 2, laps: 1);
        Assert.All(run.Racers, r => Assert.True(r.speedRecord > 100f));
        AssertDistinctPositions(run.Racers);
        // Sorted from the highest speed sum down, the ranks must read 1, 2, 3 whatever order the
        // racers crossed the line in.
        var bySpeed = run.Racers.OrderByDescending(r => r.speedRecord).Select(r => r.rank).ToList();
        Assert.Equal([1, 2, 3], bySpeed);
        AssertPaidAndSaved(run);
    }

    [Fact]
    public void A_checkpoints_race_buys_time_at_each_checkpoint()
    {
        var run = Race(RaceType.Checkpoints, opponents: 1, laps: 1);
        // A racer may finish or run out of time, but must have taken at least two checkpoints
        // first.
        Assert.All(run.Racers, r => Assert.True(r.checkpoint >= 2 && (r.finishedRace || r.knockedOut)));
        if (!run.Player.knockedOut)
            AssertPaidAndSaved(run);
    }

    [Theory]
    [InlineData("Supercar")]
    [InlineData("Streetbike")]
    public void The_slowest_track_gives_a_clean_checkpoints_lap_the_time_it_takes(string vehicle)
    {
        // Red Canyon's lap is the longest in time: checkpoint times worked out for an average pace
        // timed every racer out after two checkpoints.
        var run = Race(RaceType.Checkpoints, opponents: 1, laps: 1, vehicle: vehicle, track: 3, seed: 1);
        Assert.All(run.Racers, r => Assert.True(r.finishedRace && !r.knockedOut, $"{r.racerDetails.vehicleName} timed out at checkpoint {r.checkpoint}"));
        AssertPaidAndSaved(run);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_track_s_pace_is_a_flying_lap_of_its_slowest_vehicles(int track)
    {
        // The checkpoints' times come from the pace: it must follow the driving (a Dirtbike's
        // flying lap on the Hard AI is within a few per cent of the slowest vehicle's).
        var run = Race(RaceType.TimeTrial, opponents: 0, laps: 1, vehicle: "Dirtbike", track: track, seed: 1);
        var pace = HeadlessRace.Tracks[track].PaceLap;
        Assert.InRange(run.Player.bestLapCounter, pace * 0.9f, pace * 1.03f);
    }

    [Fact]
    public void An_elimination_race_ends_with_one_racer_or_with_the_laps()
    {
        // With three racers and 40 seconds between eliminations, one or two are out by the end,
        // depending on whether the laps finish first.
        var run = Race(RaceType.Elimination, opponents: 2, laps: 2, m => m.eliminationTime = 40f);
        Assert.InRange(run.Racers.Count(r => r.knockedOut), 1, 2);
        if (!run.Player.knockedOut)
            AssertPaidAndSaved(run);
        else
            Assert.Equal(RaceState.KnockedOut, run.Manager._raceState);
    }

    [Theory]
    [InlineData("Roadster")]
    [InlineData("Streetbike")]
    public void A_drift_race_is_one_racer_ranked_by_its_drift_medal(string vehicle)
    {
        // A drift race takes a car's grip aids away; the AI catches its slides and gets round.
        // Two laps: a single lap from the grid may be driven clean, and score nothing.
        var run = Race(RaceType.Drift, opponents: 4, laps: 2, vehicle: vehicle);
        Assert.Single(run.Racers);
        Assert.True(run.Player.finishedRace);
        var drift = run.Player.GetComponent<Trakka.Game.Vehicles.DriftPointController>()!;
        // A motorbike takes no part in drift scoring: its scorer switches itself off.
        var bike = vehicle == "Streetbike";
        Assert.Equal(!bike, drift.Enabled);
        Assert.Equal(!bike, drift.totalDriftPoints > 0f);
        var (points, m) = (drift.totalDriftPoints, run.Manager);
        var medal = points >= m.goldDriftPoints ? 1 : points >= m.silverDriftPoints ? 2 : points >= m.bronzeDriftPoints ? 3 : 4;
        Assert.Equal(medal, run.RankAtFinish);
        AssertPaidAndSaved(run);
    }

    [Fact]
    public void A_full_field_of_twenty_racers_fills_the_grid_and_finishes()
    {
        var run = Race(RaceType.Circuit, opponents: 19, laps: 1);

        Assert.Equal(20, run.Racers.Count);
        Assert.All(run.Racers, r => Assert.True(r.finishedRace, $"{r.racerDetails.racerName} did not finish"));
        Assert.Equal(20, run.Racers.Select(r => r.racerDetails.racerName).Distinct().Count());
        Assert.Equal(Enumerable.Range(1, 20), run.Racers.Select(r => r.rank).Order());
    }

    [Fact]
    public void A_seeded_race_repeats_exactly()
    {
        // Each race in a fresh host, as the race command runs it: the clock and the physics
        // world start from zero.
        static string Standings()
        {
            using var host = new HeadlessHost(HeadlessRace.FrameTime);
            Loom_SaveSystem.ResetForTests();
            var outcome = HeadlessRace.Run(host, new RaceRequest(SmallestTrack, RaceType.Circuit, 2, 1, "Hard", "Roadster", Seed: 9, Reward));
            Assert.True(outcome.Ended);
            // The R format writes times so that they read back to the same value, so even the
            // smallest drift between the two runs makes the strings differ.
            return string.Join(";", outcome.Racers.Select(r => $"{r.Position}/{r.Name}/{r.Vehicle}/{r.TotalTime:R}/{r.BestLap:R}"));
        }
        Assert.Equal(Standings(), Standings());
    }
}
