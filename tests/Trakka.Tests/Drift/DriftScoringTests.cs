/*
 * Scripts slides and knocks frame by frame and checks what DriftPointController scores, banks and
 * announces. The constructor builds a player car in a running drift race; each test then calls
 * Drive, which sets speed and sliding before every host step and collects status texts, and Knock,
 * which delivers a collision directly. The expected numbers all rest on 10 points per sliding
 * frame at the default speed, that is 500 per second, so changing Speed or the frame time can
 * shift them.
 */
using System.Numerics;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Tests.Hud;

namespace Trakka.Tests.Drift;

/// <summary>
/// Drift scoring of a racing drift race: the test says when the car slides (the car's own
/// controller does not run) and keeps its body gliding at a set speed. Announcements are read
/// from the HUD's drift status text. 50 frames per second.
/// </summary>
public sealed class DriftScoringTests : HudTest
{
    const float Speed = 20f; // m/s: about 45 mph
    readonly Statistics player;
    readonly DriftPointController drift;
    readonly Car_Controller car;
    readonly Rigidbody body;
    readonly List<string> announced = [];

    /// <summary>
    /// The drift controller goes on last, after the body, collider and car, because it looks at its
    /// object's components while being added, as the motorbike test shows. Gravity is off so that
    /// the body does not fall during long drives.
    /// </summary>
    public DriftScoringTests()
    {
        Host.FrameTime = 0.02f;
        Manager._raceType = RaceType.Drift;
        player = AddRacer("You", 0.5f, player: true);
        body = player.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        player.GameObject.AddComponent<BoxCollider>();
        car = AddPlayerCar(player);
        drift = player.GameObject.AddComponent<DriftPointController>();
        Settle();
        Switch(RaceState.Racing);
    }

    /// <summary>Runs <paramref name="seconds"/> with the car sliding or not, at <paramref name="mps"/> metres per second.</summary>
    void Drive(float seconds, bool sliding, float mps = Speed)
    {
        // The small margin keeps rounding in the summed time from adding a frame: 0.02 seconds is
        // exactly one step.
        for (var t = 0f; t < seconds - 1e-4f; t += Host.FrameTime)
        {
            body.Velocity = new Vector3(0f, 0f, mps);
            drift.drifting = sliding;
            Host.Step();
            var status = Hud.driftUI.driftStatus!.Value;
            // Records a text only when it differs from the last one recorded, so a message shown
            // over many frames counts once.
            if (status.Length > 0 && (announced.Count == 0 || announced[^1] != status))
                announced.Add(status);
        }
    }

    /// <summary>
    /// Takes effect at once, without a host step, so a test can assert right after it. Only the
    /// relative speed varies.
    /// </summary>
    void Knock(float relativeSpeed) =>
        drift.InvokeCollisionEnter(new Collision(player.GetComponent<BoxCollider>()!, new Vector3(relativeSpeed, 0f, 0f), [], Vector3.Zero));

    /// <summary>
    /// 600 frames of 10 points give 6000, and multiplier 3 makes 18000. The calm time is split into
    /// 2.9 and 0.2 seconds to place the banking on either side of three seconds.
    /// </summary>
    [Fact]
    public void A_12_second_drift_reaches_multiplier_3_and_banks_18000_three_seconds_after_the_slide()
    {
        Drive(12f, sliding: true);
        Assert.Equal(3, drift.driftMultiplier);
        Assert.Equal(6000f, drift.currentDriftPoints, 0);

        Drive(2.9f, sliding: false);
        Assert.Equal(0f, drift.totalDriftPoints);
        Drive(0.2f, sliding: false);

        Assert.Equal(18000f, drift.totalDriftPoints, 0);
        Assert.Equal(["+ 18,000"], announced);
        Assert.Equal(Trakka.Platform.Rendering.Color.FromFloats(0f, 1f, 0f), Hud.driftUI.driftStatus!.Color);
        Assert.Equal((1, 0f, 0f), (drift.driftMultiplier, drift.currentDriftPoints, drift.currentDriftTime));
        Assert.Equal(12f, drift.longestDrift, 1);
        Assert.Equal(18000f, drift.bestDrift, 0);
    }

    /// <summary>
    /// 0.4 seconds is 20 frames, or 200 points. The extra five calm seconds would show a second
    /// banking in the total.
    /// </summary>
    [Fact]
    public void A_short_drift_banks_its_points_once_after_three_calm_seconds()
    {
        Drive(0.4f, sliding: true);
        Drive(3.2f, sliding: false);
        Drive(5f, sliding: false);

        Assert.Equal(200f, drift.totalDriftPoints, 0);
        Assert.Equal(["+ 200"], announced);
    }

    [Fact]
    public void Sliding_too_slowly_scores_nothing_and_a_slide_on_a_penalty_surface_neither_scores_nor_banks()
    {
        Drive(2f, sliding: true, mps: 9f / SpeedUnits.MetresPerSecondToMph);
        Assert.Equal(0f, drift.currentDriftPoints);

        Drive(1f, sliding: true);
        car.onPenaltySurface = true;
        var held = drift.currentDriftPoints;
        // Six seconds is twice the calm time that banks a drift, so an unchanged total shows that
        // sliding here still holds banking back.
        Drive(6f, sliding: true);
        Assert.Equal(held, drift.currentDriftPoints);
        Assert.Equal(0f, drift.totalDriftPoints);
        Assert.Empty(announced);
    }

    [Fact]
    public void A_hard_knock_during_a_drift_fails_it_and_a_second_knock_within_the_second_is_ignored()
    {
        Drive(2f, sliding: true);
        Knock(6f);
        Assert.Equal((0f, 0f, 1), (drift.currentDriftPoints, drift.currentDriftTime, drift.driftMultiplier));

        Drive(0.5f, sliding: true);
        var points = drift.currentDriftPoints;
        Knock(10f);
        Assert.Equal(points, drift.currentDriftPoints);

        // This brings the slide to 1.1 seconds since the first knock, past the second in which
        // knocks are ignored. The knock of 4 is therefore judged on its strength and is too weak
        // to fail the drift, so 1.1 × 500 = 550 points are banked.
        Drive(0.6f, sliding: true);
        Knock(4f);
        Drive(4f, sliding: false);
        Assert.Equal(["Drift Failed!", "+ 550"], announced);
        Assert.Equal(550f, drift.totalDriftPoints, 0);
    }

    [Fact]
    public void A_drift_under_way_at_the_finish_is_banked_once_at_the_finish()
    {
        Drive(1f, sliding: true);
        player.finishedRace = true;
        // The finishing frame still slides (10 points), then the drift is banked.
        Drive(0.02f, sliding: true);
        Assert.Equal(510f, drift.totalDriftPoints, 0);
        Assert.True(drift.countedFinalDrift);

        // Later drifts bank as usual; the finish banks only once.
        Drive(1f, sliding: true);
        // The second slide needs the usual calm time again: 510 from the finish plus 500 gives
        // 1010.
        Drive(4f, sliding: false);
        Assert.Equal(1010f, drift.totalDriftPoints, 0);
        Assert.Equal(["+ 510", "+ 500"], announced);
    }

    /// <summary>
    /// No frame is stepped, so the controller must switch itself off while being added. The
    /// motorbike component has to be there first, and is recognised even though it is disabled.
    /// </summary>
    [Fact]
    public void Drift_scoring_switches_itself_off_on_a_motorbike()
    {
        var bike = new GameObject("Bike");
        bike.AddComponent<Motorbike_Controller>().Enabled = false;
        Assert.False(bike.AddComponent<DriftPointController>().Enabled);
    }
}
