/*
 * Checks the rules of a running race: timed eliminations, lap knockouts, respawns and the start of
 * a time trial. The knockout tests go through Race, which lines racers up with fixed progress and
 * returns once the race has started, so that what follows depends on time or on calls the test
 * makes. The respawn and time-trial tests build their own RaceRig, because they need extra parts
 * on the player or the phase before the start. Results are read from the racers' statistics, the
 * manager's state and the texts logged by the UI.
 */
using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Race;

public sealed class RaceRulesTests : EngineTest
{
    public RaceRulesTests()
    {
        // The reset has to come before the record is created, or it could undo it.
        Loom_SaveSystem.ResetForTests();
        RaceRig.Record();
    }

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>A race whose progress the test sets by hand: racer i (the player first) ahead of racer i + 1.</summary>
    RaceRig Race(RaceType type, int racers, Action<RaceManager>? configure = null, bool playerLast = false)
    {
        var rig = RaceRig.FromFirstSlot(type, racers, configure);
        Host.Step();
        // Grid slots run towards negative Z, so the highest Z is the front. The player starts in
        // the first slot and therefore leads the list unless playerLast moves it to the end.
        var ordered = RaceRig.Racers().OrderBy(r => -r.Transform.Position.Z).ToList();
        if (playerLast)
            ordered = [.. ordered.Skip(1), ordered[0]];
        for (var i = 0; i < ordered.Count; i++)
        {
            var tracker = ordered[i].GetComponent<ProgressTracker>()!;
            // A running tracker would overwrite the hand-set progress with the position of a car
            // that the test does not move.
            tracker.Enabled = false;
            tracker.raceCompletion = 50f - i;
            // Completion, distance and lap must agree. On a 400 m lap over three laps, 50 % is 600
            // m and so lap 2; over two laps, 50 % is 400 m, lap 2, while 49 % is 392 m, still lap
            // 1.
            tracker.progressDistance = tracker.raceCompletion / 100f * 4f * RaceRig.Side * rig.Manager.totalLaps;
            ordered[i].lap = 1 + (int)(tracker.progressDistance / (4f * RaceRig.Side));
        }
        Host.RunUntil(() => rig.Manager.raceStarted, 600);
        return rig;
    }

    static List<Statistics> KnockedOut() => RaceRig.Racers().Where(r => r.knockedOut).ToList();

    /// <summary>
    /// The default interval is about 30 s, so the fourth, third and second racers go at roughly 30,
    /// 60 and 90 s. The player leads throughout, and being the last one left is what finishes it
    /// and completes the race.
    /// </summary>
    [Fact]
    public void Elimination_knocks_out_last_place_every_interval_and_finishes_the_survivor()
    {
        var rig = Race(RaceType.Elimination, 4);
        var player = RaceRig.Player();
        var start = Time.GameTime;
        var times = new List<float>();
        Host.RunUntil(() =>
        {
            if (KnockedOut().Count > times.Count)
                times.Add(Time.GameTime - start);
            return player.finishedRace;
        }, 8000);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 29.9f, 30.2f);
        Assert.InRange(times[1], 59.9f, 60.2f);
        Assert.InRange(times[2], 89.9f, 90.2f);
        Assert.True(player.finishedRace);
        Assert.True(rig.Manager.raceCompleted);
        Assert.Contains(rig.UI.raceInfoLog, m => m.EndsWith(" eliminated.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_elimination_with_one_racer_left_knocks_nobody_out_and_restarts_the_timer()
    {
        // The player is put last so that the first elimination takes it and leaves a single AI
        // racer.
        var rig = Race(RaceType.Elimination, 2, m => m.eliminationTime = 5f, playerLast: true);
        Host.RunSeconds(5.2f);
        Assert.Equal([RaceRig.Player()], KnockedOut());
        Assert.Equal(RaceState.KnockedOut, rig.Manager._raceState);
        Host.RunSeconds(5.2f);
        Assert.Single(KnockedOut());
        // After 10.4 s the timer has expired twice. The second expiry knocks out nobody but starts
        // the count down from 5 s again, leaving about 4.6 s.
        Assert.InRange(rig.Manager.eliminationCounter, 4.5f, 5f);
    }

    [Fact]
    public void A_player_eliminated_among_AI_racers_is_never_finished_while_eliminations_go_on()
    {
        var rig = Race(RaceType.Elimination, 4, m => m.eliminationTime = 5f);
        var player = RaceRig.Player();
        // Knocking the leading player out by hand, before any timer expires, leaves the
        // eliminations to run among the AI racers. The AI driver takes over the player's car.
        rig.Manager.KnockoutRacer(player);
        Assert.Equal(RaceState.KnockedOut, rig.Manager._raceState);
        Assert.Equal("ELIMINATED", rig.UI.lastFailTitle);
        Assert.Equal("You were eliminated from the race.", rig.UI.lastFailReason);
        Assert.True(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.All(player.GameObject.GetComponentsInChildren<Transform>().Skip(1), t => Assert.Equal(GameLayers.IgnoreCollision, t.GameObject.Layer));
        // Three AI racers left: two more eliminations, then one racer stands alone.
        Host.RunSeconds(16f);
        // The timer expires at 5, 10 and 15 s; the third expiry finds one racer and removes
        // nobody. The three are the player and two AI racers.
        Assert.Equal(3, KnockedOut().Count);
        Assert.False(player.finishedRace);
        Assert.False(rig.Manager.raceCompleted);
    }

    [Fact]
    public void In_a_lap_knockout_the_second_to_last_completing_a_lap_knocks_out_the_last()
    {
        var rig = Race(RaceType.LapKnockout, 3);
        // The ranking is refreshed at intervals, so the race runs for a moment before the ranks
        // are read.
        Host.RunSeconds(0.6f);
        var byRank = RaceRig.Racers().OrderBy(r => r.rank).ToList();
        Assert.Equal([1, 2, 3], byRank.Select(r => r.rank));
        // With three racers, the leader's new lap changes nothing; rank 2 is second to last, and
        // its new lap removes rank 3 at once.
        byRank[0].NewLap();
        Assert.Empty(KnockedOut());
        byRank[1].NewLap();
        Assert.Equal([byRank[2]], KnockedOut());
        Assert.Contains(byRank[2].racerDetails.racerName + " knocked out.", rig.UI.raceInfoLog);
        Assert.Equal(2, rig.Ranking.currentRacers);
    }

    [Fact]
    public void A_respawn_before_the_start_leaves_the_racer_where_it_is_and_after_it_passes_through_the_others()
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m => m.totalRacers = 2, playerParts: racer =>
        {
            // Without gravity the body does not drop, so the height after the respawn can be
            // compared. The child collider gives the test an object whose layer shows whether
            // collisions are ignored.
            racer.AddComponent<Rigidbody>().UseGravity = false;
            new GameObject("Body", racer.Transform).AddComponent<BoxCollider>();
        });
        Host.Step();
        var player = RaceRig.Player();
        var node = rig.Circuit.Waypoints[5];
        var position = player.Transform.Position;
        rig.Manager.RespawnRacer(player.Transform, node, 3f);
        Host.Step();
        Assert.Equal(position, player.Transform.Position);

        Host.RunUntil(() => rig.Manager.raceStarted, 600);
        // The respawn has to cancel this speed: at 5 m/s, any step longer than 10 ms would carry
        // the car beyond the 0.05 m tolerance.
        player.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f);
        rig.Manager.RespawnRacer(player.Transform, node, 3f);
        Host.Step();
        // Waypoint 5 lies 25 m along the second side, at (25, 0, 100), and the car is set down 0.1
        // m above it.
        Assert.Equal(node.Position + Vector3.UnitY * 0.1f, player.Transform.Position, new Vector3Comparer(0.05f));
        Assert.Equal(GameLayers.IgnoreCollision, player.Transform.GetChild(0).GameObject.Layer);
        // The racer ignores collisions for the 3 s passed to the respawn; just after that its body
        // is back on the default layer.
        Host.RunSeconds(3.1f);
        Assert.Equal(Layers.Default, player.Transform.GetChild(0).GameObject.Layer);
    }

    [Fact]
    public void A_time_trial_drives_itself_to_the_line_then_starts_the_clock_once()
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m._raceType = RaceType.TimeTrial;
            m.totalRacers = 5;
        });
        Host.Step();
        var player = RaceRig.Player();
        Assert.Single(RaceRig.Racers());
        Assert.Equal(rig.Track.Transform.Find("TimeTrialStartPoint")!.Position, player.Transform.Position);
        // The state is already Racing on the approach, while raceStarted stays false and the lap
        // clock stands at zero until the line is crossed.
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        Assert.Contains("Auto Drive...", rig.UI.raceInfoLog);
        Assert.True(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.False(rig.Manager.raceStarted);
        Host.RunSeconds(1f);
        Assert.Equal(0f, player.lapTimeCounter);

        var config = player.GetComponent<TimeTrialConfig>()!;
        // The trigger is raised directly with the finish collider, so the start does not depend on
        // the car driving there.
        config.InvokeTriggerEnter(rig.Finish);
        Assert.True(rig.Manager.raceStarted);
        Assert.Equal("GO!", rig.UI.countdownText);
        Assert.True(player.GetComponent<PlayerControl>()!.Enabled);
        Assert.False(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.True(player.GetComponent<GhostVehicle>()!.record);
        Host.RunSeconds(1.1f);
        // The start component removes itself about a second after the crossing, so a later pass
        // over the line finds nothing to start the clock again.
        Assert.Null(player.GetComponent<TimeTrialConfig>());
        Assert.Equal("", rig.UI.countdownText);
        Assert.InRange(player.lapTimeCounter, 1f, 1.2f);
        Assert.Equal(1, player.lap);
    }

    [Fact]
    public void Running_the_player_on_the_AI_keeps_it_on_the_AI_through_a_time_trial_start()
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m._raceType = RaceType.TimeTrial;
            m.playerAutoPilot = true;
        });
        Host.Step();
        var player = RaceRig.Player();
        // The crossing that normally hands the car to the player leaves the AI driver on here,
        // because playerAutoPilot is set.
        player.GetComponent<TimeTrialConfig>()!.InvokeTriggerEnter(rig.Finish);
        Assert.True(rig.Manager.raceStarted);
        Assert.True(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.False(player.GetComponent<PlayerControl>()!.Enabled);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently, so a constant
        /// keeps equal values on equal hash codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
