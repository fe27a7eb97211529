using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Tests.Race;

public sealed class RankingTests : EngineTest
{
    public RankingTests() => Loom_SaveSystem.ResetForTests();

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>A started race whose progress the test sets by hand (the trackers stand still).</summary>
    RaceRig Race(RaceType type, int racers, int laps = 3)
    {
        var rig = RaceRig.FromFirstSlot(type, racers, m => m.totalLaps = laps);
        Host.Step();
        foreach (var tracker in Objects.FindAll<ProgressTracker>())
            tracker.Enabled = false;
        return rig;
    }

    /// <summary>Puts a racer's tracker where a share of the three-lap race is done.</summary>
    static void SetCompletion(Statistics racer, float completion)
    {
        var tracker = racer.GetComponent<ProgressTracker>()!;
        tracker.raceCompletion = completion;
        tracker.progressDistance = completion / 100f * 3f * Lap;
        racer.lap = 1 + (int)(tracker.progressDistance / Lap);
    }

    void Rank()
    {
        Host.RunSeconds(0.6f);
    }

    [Fact]
    public void Racers_with_equal_progress_keep_their_previous_order()
    {
        Race(RaceType.Circuit, 2);
        var racers = RaceRig.Racers();
        SetCompletion(racers[0], 10f);
        SetCompletion(racers[1], 20f);
        Rank();
        Assert.Equal(2, racers[0].rank);
        // Racer 0 draws level at 20 but was second, so it must stay second; five rankings show
        // that the tie does not flip from one pass to the next.
        SetCompletion(racers[0], 20f);
        for (var i = 0; i < 5; i++)
        {
            Rank();
            Assert.Equal(1, racers[1].rank);
            Assert.Equal(2, racers[0].rank);
        }
    }

    [Fact]
    public void A_higher_speed_sum_leads_a_speed_trap_race_whatever_the_progress()
    {
        Race(RaceType.SpeedTrap, 2);
        var racers = RaceRig.Racers();
        // Progress favours racer 0 by 40 to 15, so racer 1 can lead only through its speed sum of
        // 250 against 200.
        SetCompletion(racers[0], 40f);
        SetCompletion(racers[1], 15f);
        racers[0].speedRecord = 200f;
        racers[1].speedRecord = 250f;
        Rank();
        Assert.Equal(1, racers[1].rank);
        Assert.Equal(2, racers[0].rank);
    }

    /// <summary>
    /// The lower bounds are inclusive: 999 points give 4 and 1000 give 3. The race has one racer,
    /// so a rank of 4 is a medal class and not a place in the field.
    /// </summary>
    [Theory]
    [InlineData(999f, 4)]
    [InlineData(1000f, 3)]
    [InlineData(4999f, 3)]
    [InlineData(5000f, 2)]
    [InlineData(10000f, 1)]
    public void A_drift_race_ranks_by_medal_class(float points, int rank)
    {
        Race(RaceType.Drift, 1);
        var player = RaceRig.Player();
        player.GetComponent<DriftPointController>()!.totalDriftPoints = points;
        Rank();
        Assert.Equal(rank, player.rank);
    }

    [Fact]
    public void The_last_place_after_a_knock_out_is_never_the_knocked_out_racer()
    {
        var rig = Race(RaceType.Circuit, 4);
        var racers = RaceRig.Racers();
        // Gives 40, 30, 20 and 10, so list order is rank order and racers[3] is last.
        for (var i = 0; i < racers.Count; i++)
            SetCompletion(racers[i], 40f - i * 10f);
        Rank();
        var last = rig.Manager.GetLastPlace()!;
        Assert.Same(racers[3], last);
        rig.Manager.KnockoutRacer(last);
        Rank();
        // A knock-out lowers the count of current racers but not the total; the racer that is out
        // keeps rank 4 while the last place moves up to racers[2].
        Assert.Equal(3, rig.Ranking.currentRacers);
        Assert.Equal(4, rig.Ranking.totalRacers);
        Assert.Same(racers[2], rig.Manager.GetLastPlace());
        Assert.Equal(4, last.rank);
    }

    const float Lap = 4f * RaceRig.Side;

    /// <summary>
    /// Racers "a".."d" (d is the player) of a two-lap race, each given as its lap, where its
    /// progress tracker stands (in laps from the start) and its state: racing ("r"), finished
    /// (the digit is the order it crossed the line in), stopped ("s": its drivers taken off) or
    /// knocked out ("k", in the order given). Their completion is what the tracker reports.
    /// </summary>
    [Theory]
    // The player crawls to the line off the road: its tracker runs past the line ahead of the car.
    [InlineData("a:3,2.00,1 b:3,2.00,2 c:2,1.40,r d:2,2.008,r", "a b d c")]
    // A racer stopped halfway round keeps its place by progress, behind the finishers.
    [InlineData("a:2,1.50,s b:3,2.00,1 c:2,1.70,r d:1,0.90,r", "b c a d")]
    // The leader times out: it drops behind everyone still in the race.
    [InlineData("a:2,1.80,k b:2,1.20,r c:2,1.60,r d:1,0.70,r", "c b d a")]
    // Two knocked out: the last one knocked out is ahead of the first.
    [InlineData("a:1,0.30,k b:2,1.20,r c:1,0.60,k d:2,1.10,r", "b d c a")]
    // A racer that cut back across the line (its lap not counted) stays behind one a lap up.
    [InlineData("a:1,1.10,r b:2,1.05,r c:1,0.50,r d:1,0.95,r", "b a d c")]
    // Driving the wrong way back over the line, or put back before it by a respawn: ranked where it is, lap kept.
    [InlineData("a:2,0.97,r b:1,0.95,r c:2,1.02,r d:1,0.40,r", "c a b d")]
    // On the grid, behind the line: the order of the grid.
    [InlineData("a:1,-0.02,r b:1,-0.03,r c:1,-0.05,r d:1,-0.08,r", "a b c d")]
    public void Racers_are_ranked_by_finish_then_laps_then_progress_whatever_their_state(string racers, string order)
    {
        RaceRig.Record();
        var rig = Race(RaceType.Circuit, 4, laps: 2);
        var all = RaceRig.Racers();
        var byName = new Dictionary<string, Statistics>
        {
            ["a"] = all.First(r => !r.IsPlayer),
            ["b"] = all.Where(r => !r.IsPlayer).ElementAt(1),
            ["c"] = all.Where(r => !r.IsPlayer).ElementAt(2),
            ["d"] = RaceRig.Player(),
        };
        var states = racers.Split(' ').Select(part =>
        {
            var (name, values) = (part[..1], part[2..].Split(','));
            return (racer: byName[name], lap: int.Parse(values[0]), progress: float.Parse(values[1], System.Globalization.CultureInfo.InvariantCulture), state: values[2]);
        }).ToList();
        foreach (var (racer, lap, progress, _) in states)
        {
            racer.lap = lap;
            var tracker = racer.GetComponent<ProgressTracker>()!;
            tracker.progressDistance = progress * Lap;
            tracker.raceCompletion = progress / 2f * 100f;
        }
        Rank();
        foreach (var (racer, _, _, state) in states.Where(s => s.state is not ("r" or "k")).OrderBy(s => s.state))
        {
            if (state == "s")
                rig.Manager.DisableRacerInput(racer.GameObject);
            else
                racer.FinishRace();
            racer.GetComponent<ProgressTracker>()!.raceCompletion = 100f;
        }
        foreach (var (racer, _, _, _) in states.Where(s => s.state == "k"))
            rig.Manager.KnockoutRacer(racer);
        Rank();
        Rank();

        var expected = order.Split(' ').Select(name => byName[name]).ToList();
        Assert.Equal(expected.Select(r => r.racerDetails.vehicleName), all.OrderBy(r => r.rank).Select(r => r.racerDetails.vehicleName));
        Assert.Equal([1, 2, 3, 4], all.Select(r => r.rank).Order());
    }

    [Fact]
    public void A_player_crawling_to_the_line_behind_two_finishers_finishes_third()
    {
        // Career level 1 of the first track: two laps against two rivals who have long finished.
        var record = RaceRig.Record(reward: 100);
        var rig = Race(RaceType.Circuit, 3, laps: 2);
        rig.Manager.raceRewards = [new RaceRewards { currency = 1f }, new RaceRewards { currency = 0.7f }, new RaceRewards { currency = 0.5f }];
        foreach (var each in Objects.FindAll<ProgressTracker>())
            each.Enabled = true;
        var rivals = RaceRig.Racers().Where(r => !r.IsPlayer).ToList();
        foreach (var rival in rivals)
        {
            rival.lap = 3;
            rival.FinishRace();
        }
        var player = RaceRig.Player();
        player.lap = 2;
        var tracker = player.GetComponent<ProgressTracker>()!;
        tracker.progressDistance = 2f * Lap - 30f;
        Rank();

        // Eight metres off the line (the run-off beside the road), at a walking pace, up to the line.
        var ranks = new HashSet<int>();
        for (var d = 2f * Lap - 30f; d < 2f * Lap - 2.5f; d += 2f * Host.FrameTime)
        {
            var point = rig.Circuit.GetRoutePoint(d);
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, point.direction));
            player.Transform.SetPositionAndRotation(point.position + side * 8f, Rotations.LookRotation(point.direction, Vector3.UnitY));
            Host.Step();
            ranks.Add(player.rank);
        }
        Assert.Equal([3], ranks);
        Assert.True(tracker.raceCompletion < 100f);

        player.lap = 3;
        player.FinishRace();
        Assert.Equal(3, player.finishPosition);
        Assert.Equal(3, player.rank);
        Assert.Equal(50, SaveData.Instance!.Coins);
        Assert.Equal(1, record.TrackDataList[0].levelsUnlocked);
    }
}
