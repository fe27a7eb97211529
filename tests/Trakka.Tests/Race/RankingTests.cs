/*
 * Checks how racers are placed, with progress, speed sums or drift points set by hand instead of
 * driven. Race starts a race and switches the progress trackers off, a test then writes the values
 * the ranking works from, and Rank runs simulated time so the new order shows in the rank fields.
 * Ranks must be read after Rank, as the assignments alone do not renew them. The cases cover ties,
 * speed traps, drift medals and the last place after a knock-out.
 */
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;

namespace Trakka.Tests.Race;

public sealed class RankingTests : EngineTest
{
    /// <summary>A started race whose progress the test sets by hand (the trackers stand still).</summary>
    RaceRig Race(RaceType type, int racers)
    {
        var rig = RaceRig.FromFirstSlot(type, racers);
        Host.Step();
        // A tracker left on could overwrite the raceCompletion values that SetCompletion writes to
        // the same component.
        foreach (var tracker in Objects.FindAll<ProgressTracker>())
            tracker.Enabled = false;
        return rig;
    }

    static void SetCompletion(Statistics racer, float completion) => racer.GetComponent<ProgressTracker>()!.raceCompletion = completion;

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
}
