/*
 * Checks the race state that Statistics keeps for a racer: its clocks, lap and checkpoint
 * counting, time-outs, respawns, the wrong-way flag and the finish. A test builds a RaceRig,
 * usually through StartedRace, and steps the host until the manager reports the start. It then
 * drives or places the racer, or fires a trigger by hand, and reads the fields back. The save
 * system is shared between tests, so it is reset before a fresh record is made and again on
 * disposal.
 */
using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Shared;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Race;

public sealed class StatisticsTests : EngineTest
{
    /// <summary>
    /// The reset has to come before RaceRig.Record, or it would wipe the record that the payout
    /// test reads its coins from.
    /// </summary>
    public StatisticsTests()
    {
        Loom_SaveSystem.ResetForTests();
        RaceRig.Record();
    }

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Shorthand for tests that add no parts to the player: the null fills the playerParts slot of
    /// the other overload, which does the work.
    /// </summary>
    RaceRig StartedRace(RaceType type = RaceType.Circuit, int laps = 2, params (CheckpointType, float)[] checkpoints) =>
        StartedRace(type, laps, null, checkpoints);

    /// <summary>
    /// Builds a race with one racer and no countdown delay, then steps the host at most 600 times
    /// until the start, so a test begins with running clocks. The player's extra parts go in
    /// through Start, before the race begins. The single reward share of 1 pays first place in
    /// full.
    /// </summary>
    RaceRig StartedRace(RaceType type, int laps, Action<GameObject>? playerParts, params (CheckpointType, float)[] checkpoints)
    {
        var rig = new RaceRig(8, checkpoints);
        rig.Start(configure: m =>
        {
            m._raceType = type;
            m.totalRacers = 1;
            m.totalLaps = laps;
            m.countdownDelay = 0f;
            m.raceRewards = [new RaceRewards { currency = 1f }];
        }, playerParts: playerParts);
        Host.RunUntil(() => rig.Manager.raceStarted, 600);
        return rig;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)]
    [InlineData(1f / 3f)]
    public void Race_clocks_count_the_time_the_physics_simulated_however_long_the_frames(float frame)
    {
        // A frame may take up to a third of a second, but runs at most five physics steps: the
        // cars move 0.1 s in it, and so must the lap timer, the race time and the elimination timer.
        var rig = new RaceRig(8);
        // 100 s of elimination time is far more than the 6 s simulated at most, so no knock-out
        // disturbs the clocks being compared.
        rig.Start(configure: m =>
        {
            m._raceType = RaceType.Elimination;
            m.totalRacers = 2;
            m.eliminationTime = 100f;
            m.countdownDelay = 0f;
        });
        Host.RunUntil(() => rig.Manager.raceStarted, 600);
        var player = RaceRig.Player();
        // The clocks already run when the start is noticed, so the test compares differences. The
        // lap timer counts down in an elimination, which is why its difference is taken the other
        // way round below.
        var (start, total, lap) = (Time.FixedTime, player.totalTimeCounter, player.lapTimeCounter);
        Host.FrameTime = frame;
        Host.Run(60);
        var simulated = Time.FixedTime - start;
        // Sixty frames of 0.02 s simulate 1.2 s, but sixty of 0.2 s or of a third of a second
        // simulate only 6 s, as each is cut to 0.1 s. The 0.03 s margin covers a physics step at
        // either end.
        Assert.InRange(simulated, 60f * MathF.Min(frame, 0.1f) - 0.03f, 60f * MathF.Min(frame, 0.1f) + 0.03f);
        Assert.Equal(simulated, player.totalTimeCounter - total, 0.01f);
        Assert.Equal(simulated, lap - player.lapTimeCounter, 0.01f);
        Assert.Equal(simulated, 100f - rig.Manager.eliminationCounter, 0.03f);
    }

    [Fact]
    public void A_lap_counts_only_after_every_node_of_the_line()
    {
        var rig = StartedRace();
        var player = RaceRig.Player();
        // Cutting back to the line halfway round: the finish is crossed with nodes missing.
        rig.Drive(Host, player, 0f, 30f, 200f / 30f);
        player.InvokeTriggerEnter(rig.Finish);
        Assert.Equal(1, player.lap);

        // The second half starts where the first stopped, at 200, so the nodes passed in both
        // halves together complete the line.
        rig.Drive(Host, player, 200f, 30f, 200f / 30f);
        Assert.True(player.passedAllNodes);
        player.InvokeTriggerEnter(rig.Finish);
        Assert.Equal(2, player.lap);
        // Driving 400 at a speed of 30 takes about 13.3 s. The crossing stores that time as the
        // previous lap and sets the lap timer back to zero.
        Assert.True(player.prevLapCounter > 10f);
        Assert.Equal(0f, player.lapTimeCounter);
    }

    [Fact]
    public void A_time_checkpoint_gives_its_time_once_per_lap()
    {
        var rig = StartedRace(RaceType.Checkpoints, 2, (CheckpointType.TimeCheckpoint, 50f), (CheckpointType.Speedtrap, 150f));
        var player = RaceRig.Player();
        // Two checkpoints stand on the track, but the racer's list holds just the one whose type
        // suits the race; the speed trap is left out.
        Assert.Single(player.checkpoints);
        Host.RunUntil(() => player.lapTimeCounter <= 4f, 1000);
        var before = player.lapTimeCounter;
        var gate = rig.Checkpoints[0].GetComponent<BoxCollider>()!;
        player.InvokeTriggerEnter(gate);
        Assert.Equal(before + 10f, player.lapTimeCounter, 3);
        Assert.Equal(1, player.checkpoint);
        // The same gate again in the same lap must add nothing: with 4 s left the first pass makes
        // it 14 s, and the second leaves it at 14 s.
        player.InvokeTriggerEnter(gate);
        Assert.Equal(before + 10f, player.lapTimeCounter, 3);
        Assert.Contains("+ 00:10:00", rig.UI.raceInfoLog);
    }

    [Fact]
    public void Running_out_of_time_in_a_checkpoints_race_knocks_out_but_not_in_an_elimination()
    {
        var rig = StartedRace(RaceType.Checkpoints);
        var player = RaceRig.Player();
        // The racer stands still and reaches no checkpoint, so 11 s outlast the time it was given
        // at the start.
        Host.RunSeconds(11f);
        Assert.True(player.knockedOut);
        Assert.Equal("TIMED OUT", rig.UI.lastFailTitle);

        // Clears the first race away, so that RaceRig.Racers finds only the second race's racers.
        Host.Engine.DestroyAllNow(includePersistent: false);
        var elimination = new RaceRig();
        elimination.Start(configure: m =>
        {
            m._raceType = RaceType.Elimination;
            m.eliminationTime = 100f;
            m.countdownDelay = 0f;
        });
        Host.RunUntil(() => elimination.Manager.raceStarted, 600);
        var racer = RaceRig.Racers()[0];
        // Lets the lap timer run below zero within the next second. The elimination's own 100 s
        // are nowhere near used up, so a knock-out here could come only from the lap timer.
        racer.lapTimeCounter = 0.01f;
        Host.RunSeconds(1f);
        Assert.True(racer.lapTimeCounter < 0f);
        Assert.False(racer.knockedOut);
        Assert.False(racer.finishedRace);
    }

    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(-85f, 0f)]
    [InlineData(80f, 0f)]
    public void A_racer_on_its_roof_or_on_end_for_five_seconds_goes_back_to_the_node_before_the_last_one_registered(float pitch, float roll)
    {
        // On end: a motorbike that rode into a wall can stand on its tail against it, wheels
        // turning, neither moving nor on its roof.
        var rig = StartedRace();
        var player = RaceRig.Player();
        // Three seconds at a speed of 20 carry the racer 60 along the line, so that it has a last
        // passed node to go back to.
        rig.Drive(Host, player, 0f, 20f, 3f);
        var node = player.lastPassedNode!;
        player.Transform.Rotation = Rotations.Euler(pitch, 0f, roll);
        // 4.5 s is still too short and 5.1 s in all is enough, which pins the wait to about five
        // seconds.
        Host.RunSeconds(4.5f);
        Assert.Equal(0, player.respawns);
        Host.RunSeconds(0.6f);
        Assert.Equal(1, player.respawns);
        // The racer is put 0.1 above the node.
        Assert.Equal(node.Position + Vector3.UnitY * 0.1f, player.Transform.Position);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(10f, false)]
    public void A_racer_fallen_well_below_the_track_goes_back_like_an_overturned_one(float drop, bool respawned)
    {
        var rig = StartedRace();
        var player = RaceRig.Player();
        rig.Drive(Host, player, 0f, 20f, 3f);
        // Upright and off the ground, as a car that went over a barrier is while it falls.
        player.Transform.Position -= Vector3.UnitY * drop;
        Host.RunSeconds(5.1f);
        Assert.Equal(respawned ? 1 : 0, player.respawns);
        // The track lies at height 0. A drop of 30 ends at 0.1, on the respawn point, while a drop
        // of 10 is tolerated and the racer stays at -10, since nothing else moves it.
        Assert.Equal(respawned ? 0.1f : -drop, player.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(180f, 10f, true)]
    [InlineData(180f, 3f, false)]
    [InlineData(350f, 10f, false)]
    public void Driving_against_the_line_is_flagged_after_a_second(float yaw, float speed, bool flagged)
    {
        // The body supplies the velocity the test sets; gravity is off so that it does not add a
        // fall to it.
        var rig = StartedRace(RaceType.Circuit, 2, racer => racer.AddComponent<Rigidbody>().UseGravity = false);
        var player = RaceRig.Player();
        var body = player.GetComponent<Rigidbody>()!;
        // The racer sits on the square's first leg, where the line (and the target) heads along +Z:
        // yaw 0, and for the case of 350 degrees the target is turned to 10.
        for (var i = 0; i < 90; i++)
        {
            // Place, heading and velocity are set again before each step, so that whatever the
            // last step changed does not build up.
            player.Transform.SetPositionAndRotation(rig.Circuit.GetRoutePosition(12.5f), Rotations.Euler(0f, yaw, 0f));
            body.Velocity = new Vector3(0f, 0f, -speed);
            Host.Step();
            // The raw headings 350 and 10 are 340 degrees apart, but the real turn between them is
            // 20. The racer faces along the line, so it must not be flagged although it moves
            // backwards at 10.
            if (yaw == 350f)
                player.target!.Rotation = Rotations.Euler(0f, 10f, 0f);
        }
        Assert.Equal(flagged, player.goingWrongway);
    }

    [Fact]
    public void Completion_is_the_share_of_the_race_and_100_at_the_finish()
    {
        var rig = StartedRace(laps: 2);
        var player = RaceRig.Player();
        var tracker = player.GetComponent<ProgressTracker>()!;
        // Half of one lap out of two is a quarter of the race, so about 25 per cent is expected.
        rig.Drive(Host, player, 0f, 20f, rig.Circuit.Length / 2f / 20f);
        Assert.InRange(tracker.raceCompletion, 23f, 27f);
        player.FinishRace();
        Host.Step();
        Assert.Equal(100f, tracker.raceCompletion);
    }

    [Fact]
    public void A_finished_player_is_handed_to_the_AI_and_ends_the_race_once()
    {
        var rig = StartedRace(laps: 1);
        var player = RaceRig.Player();
        player.FinishRace();
        // A second finish must change nothing: the full share is paid once, leaving 100 coins.
        player.FinishRace();
        Assert.True(rig.Manager.raceCompleted);
        Assert.True(player.GetComponent<OpponentControl>()!.Enabled);
        Assert.False(player.GetComponent<PlayerControl>()!.Enabled);
        Assert.Equal(100, SaveData.Instance!.Coins);
        Assert.Equal("RACE COMPLETED", rig.UI.lastFinishedText);
    }

    /// <summary>
    /// The trap takes 100 in the controller's own unit and converts it only for the message: 100
    /// mph is shown as 161 km/h, and 100 km/h as 62 mph.
    /// </summary>
    [Theory]
    [InlineData(false, true, ShownSpeedUnit.Kph, "+ 100 km/h")]
    [InlineData(false, false, ShownSpeedUnit.Kph, "+ 161 km/h")]
    [InlineData(true, true, ShownSpeedUnit.Mph, "+ 62 mph")]
    [InlineData(true, false, ShownSpeedUnit.Mph, "+ 100 mph")]
    public void A_speed_trap_adds_the_displayed_speed_and_tells_the_player_in_the_chosen_unit(bool motorbike, bool kph, ShownSpeedUnit chosen, string message)
    {
        SpeedDisplay.Unit = chosen;
        var rig = StartedRace(RaceType.SpeedTrap, 2, racer =>
        {
            if (motorbike)
                racer.AddComponent<Motorbike_Controller>()._speedUnit = kph ? Motorbike_Controller.SpeedUnit.KPH : Motorbike_Controller.SpeedUnit.MPH;
            else
                racer.AddComponent<Car_Controller>()._speedUnit = kph ? Car_Controller.SpeedUnit.KPH : Car_Controller.SpeedUnit.MPH;
        }, (CheckpointType.Speedtrap, 50f), (CheckpointType.TimeCheckpoint, 150f));
        var player = RaceRig.Player();
        // The speed is set right before the trigger with no step between, so the controller gets
        // no update in which to overwrite it.
        if (motorbike)
            player.GetComponent<Motorbike_Controller>()!.currentSpeed = 100f;
        else
            player.GetComponent<Car_Controller>()!.currentSpeed = 100f;
        player.InvokeTriggerEnter(rig.Checkpoints[0].GetComponent<BoxCollider>()!);
        Assert.Equal(100f, player.speedRecord);
        Assert.Contains(message, rig.UI.raceInfoLog);
    }

    [Fact]
    public void The_lap_timer_waits_for_the_start_and_counts_down_in_a_checkpoints_race()
    {
        var rig = new RaceRig(8);
        rig.Start(configure: m =>
        {
            m._raceType = RaceType.Checkpoints;
            m.totalRacers = 1;
            m.initialCheckpointTime = 12f;
        });
        // The countdown delay is left as it is here, so after two seconds the race is still
        // waiting and the timer must show its full 12 s.
        Host.RunSeconds(2f);
        var player = RaceRig.Player();
        Assert.Equal(12f, player.lapTimeCounter);
        Host.RunUntil(() => rig.Manager.raceStarted, 1000);
        Host.RunSeconds(1f);
        // One second of racing takes the 12 s down to about 11, while the total time counts up and
        // is kept as formatted text too.
        Assert.InRange(player.lapTimeCounter, 10.9f, 11.1f);
        Assert.Equal(RaceManager.FormatTime(player.totalTimeCounter), player.totalRaceTime);
    }
}
