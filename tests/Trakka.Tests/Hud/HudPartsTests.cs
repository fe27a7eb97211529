/*
 * Checks the HUD's small parts against the race built by HudTest, which supplies the manager, the
 * ranking, the real layout and a recording canvas. Most tests add racers, call Settle so that the
 * ranking and the HUD take them in, switch the race state, run a frame or more and then read
 * labels and visibility. Racers have to exist before Settle, or the ranking and the HUD have no
 * player to work with. Controllers are disabled where a test sets their figures by hand.
 */
using System.Globalization;
using System.Numerics;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.Hud;

/// <summary>Fades and buttons, the drift HUD, the layout, and the small display parts (labels, arrow, blinking text, frame rate).</summary>
public sealed class HudPartsTests : HudTest
{

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exit_loads_the_menu_after_a_one_second_fade_or_at_once_without_one(bool fadeOnExit)
    {
        // Registers a scene under the name the HUD will load; finding its marker object shows that
        // the load has happened.
        SceneManager.Register(Hud.menuScene, () => new GameObject("Menu marker"));
        AddRacer("You", 0.5f, player: true);
        Settle();
        Switch(RaceState.Racing);
        Manager.PauseRace();
        Hud.fadeOnExit = fadeOnExit;
        Hud.Exit();
        Hud.Exit();

        // Leaving a paused race resumes it first; a second press starts nothing more.
        Assert.Equal(1f, Time.TimeScale);
        Host.RunSeconds(0.9f);
        // At 0.9 seconds the fading exit must still be waiting, nearly black, while the exit
        // without a fade has already loaded the menu.
        Assert.Equal(!fadeOnExit, Objects.Find("Menu marker") != null);
        if (fadeOnExit)
            Assert.InRange(Hud.screenFade!.Alpha, 0.85f, 0.95f);
        // Brings the total to 1.1 seconds, just past the one-second fade.
        Host.RunSeconds(0.2f);
        Assert.NotNull(Objects.Find("Menu marker"));
    }

    [Fact]
    public void Exit_to_a_scene_that_does_not_exist_says_so_and_keeps_the_race()
    {
        Host.Step();
        Hud.menuScene = "Nowhere";
        Hud.Exit();
        Host.RunSeconds(2.5f);

        Assert.Contains(Messages(Trakka.Platform.Foundation.LogLevel.Error), m => m.Contains("'Nowhere'", StringComparison.Ordinal));
        // The failed load must leave the same HUD in place and the screen clear, or the player
        // would be stuck behind black.
        Assert.Same(Hud, RaceUI.instance);
        Assert.Equal(0f, Hud.screenFade!.Alpha);
    }

    [Fact]
    public void The_scene_starts_behind_black_that_clears_in_two_seconds()
    {
        Host.Step();
        // The fade is even over two seconds: near 1 after the first frame, about 0.5 after one
        // second and exactly 0 once it has run out.
        Assert.InRange(Hud.screenFade!.Alpha, 0.95f, 1f);
        Host.RunSeconds(1f);
        Assert.InRange(Hud.screenFade.Alpha, 0.45f, 0.55f);
        Host.RunSeconds(1.1f);
        Assert.Equal(0f, Hud.screenFade.Alpha);
    }

    [Fact]
    public void The_drift_panel_shows_total_running_points_and_a_multiplier_from_2()
    {
        Manager._raceType = RaceType.Drift;
        var player = AddRacer("You", 0.5f, player: true);
        var drift = player.GameObject.AddComponent<DriftPointController>();
        // The controller would otherwise update its own points and could overwrite the figures set
        // here.
        drift.Enabled = false;
        Settle();
        Switch(RaceState.Racing);
        drift.totalDriftPoints = 12345.6f;
        Host.Step();

        var ui = Hud.driftUI;
        Assert.True(ui.driftPanel!.ActiveSelf);
        // The total is rounded, 12345.6 to 12,346. With no drift running, the other two labels are
        // empty rather than showing zero.
        Assert.Equal(("12,346 Pts", "", ""), (ui.totalDriftPoints!.Value, ui.currentDriftPoints!.Value, ui.driftMultiplier!.Value));
        // These are the points needed for each medal, shown as targets during the race.
        Assert.Equal(("10,000", "5,000", "1,000"), (ui.goldPoints!.Value, ui.silverPoints!.Value, ui.bronzePoints!.Value));

        drift.currentDriftPoints = 250.4f;
        drift.driftMultiplier = 3;
        Host.Step();
        Assert.Equal(("+ 250 Pts", "x 3"), (ui.currentDriftPoints!.Value, ui.driftMultiplier!.Value));
    }

    /// <summary>
    /// 5000 and 10000 lie exactly on the silver and gold targets, so reaching a target is enough.
    /// 999 is under the bronze target of 1,000 and still ends with bronze, the lowest result.
    /// </summary>
    [Theory]
    [InlineData(999f, "bronze")]
    [InlineData(5000f, "silver")]
    [InlineData(10000f, "gold")]
    public void A_drift_race_ends_with_the_medal_of_its_points(float points, string medal)
    {
        Manager._raceType = RaceType.Drift;
        var player = AddRacer("You", 0.5f, player: true);
        var drift = player.GameObject.AddComponent<DriftPointController>();
        drift.Enabled = false;
        drift.totalDriftPoints = points;
        drift.bestDrift = 18000f;
        drift.longestDrift = 12.345f;
        // 61 seconds is one minute and one second, shown as 01:01:00.
        player.totalTimeCounter = 61f;
        Settle();
        Switch(RaceState.Complete);
        Host.Step();

        var results = Hud.driftResults;
        // A drift race shows its own results panel in place of the ordinary one.
        Assert.True(Hud.driftResultsPanel!.ActiveSelf);
        Assert.False(Hud.raceResultsPanel!.ActiveSelf);
        Assert.Equal("Total Points : " + points.ToString("N0", CultureInfo.CurrentCulture), results.totalPoints!.Value);
        Assert.Equal(("Time : 01:01:00", "Best Drift : 18,000 pts", "Longest Drift : 12.35 s"), (results.driftRaceTime!.Value, results.bestDrift!.Value, results.longestDrift!.Value));
        Assert.Equal((medal == "gold", medal == "silver", medal == "bronze"),
            (results.gold!.GameObject.ActiveSelf, results.silver!.GameObject.ActiveSelf, results.bronze!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Object names of the race panel's direct parts, found by name in the layout test; renaming
    /// one in the layout breaks the lookup.
    /// </summary>
    static readonly string[] panelParts = ["Position", "Standings", "Times", "Pause Button", "RaceInfo", "Speedometer", "NitroBar", "NitroCaption"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void The_racing_panel_parts_fit_the_window_and_never_overlap(int width, int height)
    {
        // Eight racers with long names fill the standings. Completion runs from 0 to 0.7, so the
        // last one added leads and the player, at 0.3, is fifth.
        for (var i = 0; i < 8; i++)
            AddRacer("Racer Number " + i, i / 10f, player: i == 3);
        Settle();
        Switch(RaceState.Racing);
        Host.Step();
        // The size is set before drawing because the draw lays the parts out, and the rectangles
        // read below belong to that layout.
        Screen.Size = new Vector2(width, height);
        Draw();

        var panel = Hud.racePanel!.Transform;
        var parts = panelParts
            .Select(name => (name, rect: panel.Find(name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        // The frame rate counter hangs on the HUD itself and not on the race panel, so it is
        // looked up separately.
        parts.Add(("FramerateCounter", Hud.Transform.Find("FramerateCounter")!.GameObject.GetComponent<RectTransform>()!.ScreenRect));
        foreach (var (name, rect) in parts)
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"{name} at {rect} leaves the {width}×{height} window.");
        for (var a = 0; a < parts.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no part with itself: 36 pairs for the
            // nine parts.
            for (var b = a + 1; b < parts.Count; b++)
                Assert.False(parts[a].rect.Overlaps(parts[b].rect), $"{parts[a].name} {parts[a].rect} overlaps {parts[b].name} {parts[b].rect}.");
        }
        // The standings fill only the rows of the racers present.
        Assert.Equal(8, Hud.racingUI.inRaceStandings.Count(l => l.position!.Transform.Parent!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// From the first case, which shows the label, the others change one thing at a time: behind
    /// the player, too far away, two places ahead or paused, each of which hides it. AlwaysDisplay
    /// lifts the rule about places but is tried only in front and near.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, DisplayMode.OnlyRankAhead, RaceState.Racing, true)]
    [InlineData(-10f, 1, DisplayMode.OnlyRankAhead, RaceState.Racing, false)]
    [InlineData(40f, 1, DisplayMode.OnlyRankAhead, RaceState.Racing, false)]
    [InlineData(10f, 2, DisplayMode.OnlyRankAhead, RaceState.Racing, false)]
    [InlineData(10f, 2, DisplayMode.AlwaysDisplay, RaceState.Racing, true)]
    [InlineData(10f, 1, DisplayMode.OnlyRankAhead, RaceState.Paused, false)]
    public void A_name_label_shows_for_a_near_racer_in_front_and_by_default_only_the_one_directly_ahead(float ahead, int placesAhead, DisplayMode mode, RaceState state, bool shown)
    {
        var player = AddRacer("You", 0.3f, player: true);
        // A completion of 0.5 ranks this racer between the player's 0.3 and Alba's 0.9. It is put
        // 200 units away, so it changes the ranking without standing near the label under test.
        if (placesAhead == 2)
            AddRacer("Between", 0.5f).Transform.Position = new Vector3(0f, 0f, 200f);
        var racer = AddRacer("Alba", 0.9f);
        racer.Transform.Position = new Vector3(0f, 0f, ahead);
        Settle();
        var label = Objects.Instantiate(Manager.racerName!).GetComponent<RacerName>()!;
        label.displayMode = mode;
        // The target has to be set before Initialize, which prepares the label for that racer.
        label.target = racer.Transform;
        label.Initialize();
        Switch(state);
        Host.Step();

        Assert.Equal(shown, label.Showing);
        Assert.Equal(shown, label.Transform.GetChild(0).GameObject.ActiveSelf);
        // Alba leads in every case, hence position "1". The distance is measured from the label
        // itself and cut to whole metres, so 10.9 would read "10M".
        if (shown)
            Assert.Equal(("1", "Alba", ((int)Vector3.Distance(label.Transform.Position, player.Transform.Position)).ToString(CultureInfo.InvariantCulture) + "M"),
                (label.racerPosition!.Value, label.racerName!.Value, label.racerDistance!.Value));
    }

    [Fact]
    public void The_direction_arrow_shows_from_the_start_to_the_finish_turning_toward_the_next_node()
    {
        var player = AddRacer("You", 0.5f, player: true);
        var arrow = player.GameObject.AddComponent<WaypointArrow>();
        Settle();
        var node = new GameObject("Node").Transform;
        // The node is also 3 units higher than the player, which would tilt an arrow that pointed
        // straight at it.
        node.Position = new Vector3(50f, 3f, 0f);
        player.path.Add(node);
        var arrowObject = arrow.waypointArrow!;
        Assert.Equal(WaypointArrow.ArrowName, arrowObject.Name);
        Assert.False(arrowObject.ActiveSelf);

        Manager.raceStarted = true;
        // Gives the arrow time to finish turning before its heading is read.
        Host.RunSeconds(4f);
        Assert.True(arrowObject.ActiveSelf);
        // The node lies to the right (+x): a heading of 90 degrees, about the vertical only.
        Assert.InRange(arrowObject.Transform.EulerAngles.Y, 88f, 92f);
        Assert.InRange(MathF.Abs(GameMathDelta(arrowObject.Transform.EulerAngles.X)), 0f, 0.5f);

        player.finishedRace = true;
        Host.Step();
        Assert.False(arrowObject.ActiveSelf);
    }

    /// <summary>
    /// Gives the signed difference from 0, so an angle of 359.8 counts as −0.2 and not as almost a
    /// full turn.
    /// </summary>
    static float GameMathDelta(float angle) => Trakka.Platform.Mathematics.GameMath.DeltaAngle(0f, angle);

    /// <summary>
    /// At speed 2 the wave rises for half a second and falls for the next. At 0.75, time × speed is
    /// 1.5, which folds back to 0.5; at 1.25 it is 2.5, half way up the second wave.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.25f, 0.5f)]
    public void Blinking_text_follows_a_triangle_wave_of_real_time(float time, float opacity) =>
        Assert.Equal(opacity, TextAlpha.Opacity(time, 2f), 4);

    [Fact]
    public void The_frame_rate_text_is_green_above_30_yellow_between_20_and_30_red_below_20_and_keeps_its_colour_at_the_limits()
    {
        var text = UIBuilder.Label(Hud.Transform, "");
        var counter = text.GameObject.AddComponent<FramerateCounter>();
        counter.fpsText = text;
        var green = Color.FromFloats(0f, 1f, 0f);

        (string, Color) After(float fps)
        {
            // The simulated frame length sets the rate: at 64 frames a second each step lasts 1/64
            // second.
            Host.FrameTime = 1f / fps;
            // Long enough for a whole interval at the new rate.
            Host.RunSeconds(1.2f);
            return (text.Value, text.Color);
        }

        // Frame times that floats hold exactly, so that the averages are whole numbers.
        Assert.Equal(("64 FPS", green), After(64f));
        Assert.Equal(("32 FPS", green), After(32f));
        Assert.Equal(("25 FPS", RaceUI.PlayerYellow), After(25f));
        // One counter serves all the calls, so their order matters. At exactly 20 no colour rule
        // applies and the yellow from 25 stays; coming from red, it would stay red.
        Assert.Equal(("20 FPS", RaceUI.PlayerYellow), After(20f));
        Assert.Equal(("10 FPS", Color.FromFloats(1f, 0f, 0f)), After(10f));
    }
}
