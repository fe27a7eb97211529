/*
 * Drives the race HUD frame by frame and compares its texts, colours, needle and visible panels
 * with literal values. The tests add racers, usually call Settle, and change the race state with
 * Switch. They then write counters and flags directly onto the racers, cars or manager, so the
 * expected text can be worked out by hand. Host.Step lets the HUD read those values, which is why
 * nearly every assertion follows a step. Messages, rewards and the finish and fail texts go the
 * other way: the test calls the HUD method itself.
 */
using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Hud;

public sealed class RaceHudTests : HudTest
{

    /// <summary>
    /// SaveData.Instance is static, so a record set by one test would outlive it and give the next
    /// test's HUD a stored best lap. It is cleared before the base class tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        SaveData.Instance = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(RaceState.StartingGrid, "grid")]
    [InlineData(RaceState.Racing, "race")]
    [InlineData(RaceState.Paused, "pause")]
    [InlineData(RaceState.Complete, "complete")]
    [InlineData(RaceState.KnockedOut, "fail")]
    [InlineData(RaceState.Replay, "replay")]
    public void Each_race_state_shows_its_one_panel(RaceState state, string shown)
    {
        Host.Step();
        Switch(state);

        // All six panels are compared for every state, so a panel left open from the state before
        // fails as surely as a missing one.
        var panels = new Dictionary<string, GameObject?>
        {
            ["grid"] = Hud.startingGridPanel, ["race"] = Hud.racePanel, ["pause"] = Hud.pausePanel,
            ["complete"] = Hud.raceCompletePanel, ["fail"] = Hud.failRacePanel, ["replay"] = Hud.replayPanel,
        };
        foreach (var (name, panel) in panels)
            Assert.True(panel!.ActiveSelf == (name == shown), $"{name} panel in {state}");
    }

    /// <summary>
    /// Times read as minutes:seconds:hundredths: 12.5 gives 00:12:50 and 75.5 gives 01:15:50.
    /// Elimination shows the manager's eliminationCounter, 21.25 as 00:21:25, where the other types
    /// show the lap time. Drift leaves the rank empty, and Checkpoints leaves the total and last
    /// lap empty. Its CP 0/0 comes from a player with no checkpoints.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Circuit, "Pos 2/2", "Lap 1/3", "Current 00:12:50", "01:15:50", "Last --:--:--")]
    [InlineData(RaceType.LapKnockout, "Pos 2/2", "Lap 1/3", "Current 00:12:50", "01:15:50", "Last --:--:--")]
    [InlineData(RaceType.SpeedTrap, "Pos 2/2", "Lap 1/3", "Current 00:12:50", "01:15:50", "Last --:--:--")]
    [InlineData(RaceType.TimeTrial, "Pos 2/2", "Lap 1", "Current 00:12:50", "Total 01:15:50", "Last --:--:--")]
    [InlineData(RaceType.Elimination, "Pos 2/2", "Lap 1/3", "Time : 00:21:25", "Total 01:15:50", "Last --:--:--")]
    [InlineData(RaceType.Drift, "", "Lap 1/3", "Time 00:12:50", "Total 01:15:50", "Last --:--:--")]
    [InlineData(RaceType.Checkpoints, "Pos 2/2", "CP 0/0", "Time : 00:12:50", "", "")]
    public void The_racing_panel_writes_the_texts_of_the_race_type(RaceType type, string rank, string lap, string current, string total, string last)
    {
        Manager._raceType = type;
        Manager.totalLaps = 3;
        Manager.eliminationCounter = 21.25f;
        // This racer leads in progress (0.6 to 0.4) and also has a speed record, so the player is
        // second whether a race type ranks by distance or by speed.
        AddRacer("Ahead", 0.6f).speedRecord = 10f;
        var player = AddRacer("You", 0.4f, player: true);
        Settle();
        Switch(RaceState.Racing);
        player.lap = 1;
        player.lapTimeCounter = 12.5f;
        player.totalTimeCounter = 75.5f;
        Host.Step();

        var ui = Hud.racingUI;
        // The best lap is the same for all types: with no stored lap time it reads as zero, while
        // a missing previous lap reads as dashes.
        Assert.Equal((rank, lap, current, total, last, "Best 00:00:00"),
            (ui.rank!.Value, ui.lap!.Value, ui.currentLapTime!.Value, ui.totalTime!.Value, ui.previousLapTime!.Value, ui.bestLapTime!.Value));
    }

    [Fact]
    public void Last_and_best_show_the_previous_lap_and_the_best_lap_stored_for_the_level()
    {
        // CurrentTrackIndex 1 selects the second TrackData, and 41.5 is the entry at index 2 of
        // its lap times. A wrong track or level would show a different time, since the
        // neighbouring entries are zero.
        var record = new SaveData { CurrentTrackIndex = 1 };
        record.TrackDataList.Add(new TrackData(true, 0, 1));
        record.TrackDataList.Add(new TrackData(true, 2, 3) { BestLapTimesList = [0f, 0f, 41.5f] });
        SaveData.Instance = record;
        var player = AddRacer("You", 0.5f, player: true);
        Settle();
        Switch(RaceState.Racing);
        // On lap 2 there is a finished lap to show, so 43.1 appears as 00:43:10; on lap 1 the same
        // text is dashes.
        player.lap = 2;
        player.prevLapCounter = 43.1f;
        Host.Step();

        Assert.Equal("Last 00:43:10", Hud.racingUI.previousLapTime!.Value);
        Assert.Equal("Best 00:41:50", Hud.racingUI.bestLapTime!.Value);
    }

    [Fact]
    public void A_checkpoint_race_of_3_laps_with_4_time_checkpoints_starts_at_CP_0_of_12()
    {
        Manager._raceType = RaceType.Checkpoints;
        Manager.totalLaps = 3;
        var player = AddRacer("You", 0.5f, player: true);
        Settle();
        // The total is checkpoints times laps, 4 × 3 = 12. The checkpoints are added before the
        // switch to Racing, so they are in place when the panel is first written.
        for (var i = 0; i < 4; i++)
            player.checkpoints.Add(new GameObject("Checkpoint " + i).Transform);
        Switch(RaceState.Racing);
        Host.Step();

        Assert.Equal("CP 0/12", Hud.racingUI.lap!.Value);
    }

    [Fact]
    public void Messages_given_in_quick_succession_appear_first_third_second_the_waiting_ones_in_white_for_2_seconds()
    {
        // The first message is shown at once with its own colour. Those that arrive meanwhile wait
        // in raceInfos and are taken newest first, losing the colour and the 5 seconds they were
        // given.
        Host.Step();
        Hud.ShowRaceInfo("first", 1f, Color.Red);
        Hud.ShowRaceInfo("second", 5f, Color.Red);
        Hud.ShowRaceInfo("third", 5f, Color.Red);

        var shown = new List<(string Text, Color Color, float From)>();
        // Ten seconds at 60 frames each leave room for all three messages, about 1.5 + 2.5 + 2.5
        // seconds, and for the text to empty afterwards.
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            var info = Hud.racingUI.raceInfo!;
            // A message is recorded only when its text differs from the last one recorded, which
            // gives one entry per message with its starting time. Alpha is set to 1 because fading
            // changes it and would spoil the colour comparison.
            if (info.Value.Length > 0 && (shown.Count == 0 || shown[^1].Text != info.Value))
                shown.Add((info.Value, info.Color.WithAlpha(1f), Time.GameTime));
            Host.Step();
        }

        Assert.Equal(["first", "third", "second"], shown.Select(s => s.Text));
        Assert.Equal(Color.Red, shown[0].Color);
        Assert.All(shown.Skip(1), s => Assert.Equal(Color.White, s.Color));
        // 2 seconds shown plus half a second of fading, then the next.
        Assert.InRange(shown[2].From - shown[1].From, 2.45f, 2.6f);
        Assert.Equal("", Hud.racingUI.raceInfo!.Value);
        Assert.Empty(Hud.raceInfos);
    }

    [Fact]
    public void Results_show_times_of_finishers_knocked_out_and_running_racers_and_no_best_lap_without_a_lap()
    {
        var player = AddRacer("You", 0.9f, player: true);
        var running = AddRacer("Runner", 0.5f, vehicle: "Muscle");
        var knocked = AddRacer("Out", 0.1f, vehicle: "Dirtbike");
        Settle();
        // The three racers cover the three kinds of total time: finished (90 gives 01:30:00),
        // still running and knocked out. Only the player has a best lap; the others must show
        // dashes, not zero.
        player.finishedRace = true;
        player.totalTimeCounter = 90f;
        player.bestLapCounter = 30f;
        knocked.knockedOut = true;
        // The knockout flag is set directly on the racer, so the count has to be refreshed by hand
        // before the results are shown.
        Ranking.RefreshRacerCount();
        Host.RunSeconds(0.6f);
        Switch(RaceState.Complete);
        Host.Step();

        var rows = Hud.raceResults.Take(3).Select(r => (r.position!.Value, r.name!.Value, r.vehicleName!.Value, r.bestLapTime!.Value, r.totalTime!.Value)).ToList();
        Assert.Equal(("1", "You", "Hatchback", "00:30:00", "01:30:00"), rows[0]);
        Assert.Equal(("2", "Runner", "Muscle", "--:--:--", "Running..."), rows[1]);
        // The first item, the position, is left out for the knocked-out racer; only name, vehicle
        // and the two times are fixed by this test.
        Assert.Equal(("Out", "Dirtbike", "--:--:--", "Knocked Out"), (rows[2].Item2, rows[2].Item3, rows[2].Item4, rows[2].Item5));
        Assert.Equal(RaceUI.PlayerYellow, Hud.raceResults[0].totalTime!.Color);
        Assert.Equal(Color.White, Hud.raceResults[1].name!.Color);
        // A win: the way on, not the hint; rows beyond the racers are hidden.
        Assert.True(Hud.nextButton!.ActiveSelf);
        Assert.False(Hud.infoTextObj!.ActiveSelf);
        // The parent of the position text is the whole row, so its active flag tells whether the
        // row is visible. Three racers fill rows 0 to 2, and row 3 is the first to be hidden.
        Assert.False(Hud.raceResults[3].position!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Standings_in_a_speed_trap_race_add_the_speed_sum_and_colour_the_player()
    {
        Manager._raceType = RaceType.SpeedTrap;
        var fast = AddRacer("Fast", 0.9f);
        fast.speedRecord = 412.7f;
        var player = AddRacer("You", 0.2f, player: true);
        player.speedRecord = 150f;
        // The speeds are summed in each vehicle's own unit and shown in the player's (km/h unless chosen otherwise).
        AddPlayerCar(fast)._speedUnit = Trakka.Game.Vehicles.Car_Controller.SpeedUnit.KPH;
        AddPlayerCar(player)._speedUnit = Trakka.Game.Vehicles.Car_Controller.SpeedUnit.MPH;
        Settle();
        Switch(RaceState.Racing);
        Host.Step();

        var lines = Hud.racingUI.inRaceStandings;
        // The player's 150 mph becomes 241.4 and is rounded to 241 km/h; the other car already
        // measures in km/h, so 412.7 only rounds to 413.
        Assert.Equal(["Fast [413 km/h]", "You [241 km/h]"], lines.Take(2).Select(l => l.name!.Value));
        Assert.Equal(Hud.racingUI.playerColor, lines[1].name!.Color);
        Assert.Equal(Hud.racingUI.normalColor, lines[0].position!.Color);
        Assert.True(lines[1].position!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(lines[2].position!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_a_single_racer_the_standings_keep_their_design_time_look_and_are_not_written()
    {
        AddRacer("You", 0.5f, player: true);
        Settle();
        Switch(RaceState.Racing);
        Host.Step();

        var lines = Hud.racingUI.inRaceStandings;
        // The rows are hidden, and their texts prove that nothing wrote to them: the names are
        // still empty and the positions keep the 1, 2, 3 they were built with.
        Assert.All(lines, l => Assert.False(l.position!.Transform.Parent!.GameObject.ActiveSelf));
        Assert.All(lines, l => Assert.Equal("", l.name!.Value));
        Assert.Equal(["1", "2", "3"], lines.Take(3).Select(l => l.position!.Value));
    }

    /// <summary>
    /// The full travel is 240 degrees, from 20 down to -220. At 110 the needle has turned 102
    /// degrees, 20 - 102 = -82, and 400 gives the same angle as 259 because the turn is limited
    /// there.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(110f, -82f)]
    [InlineData(259f, -220f)]
    [InlineData(400f, -220f)]
    public void The_needle_turns_from_20_degrees_at_rest_to_minus_220_at_259_and_beyond(float speed, float rotation)
    {
        var player = AddRacer("You", 0.5f, player: true);
        var car = AddPlayerCar(player);
        car._speedUnit = Trakka.Game.Vehicles.Car_Controller.SpeedUnit.KPH;
        Settle();
        car.currentSpeed = speed;
        car.currentGear = 4;
        car.nitroCapacity = 0.25f;
        Host.Step();

        var vehicle = Hud.vehicleUI;
        Assert.Equal(rotation, vehicle.needle!.Rotation, 3);
        // The speedometer writes whole numbers with the unit attached and no space, unlike the
        // standings' "[413 km/h]". The nitro capacity, 0.25, is used unchanged as the bar's fill.
        Assert.Equal(speed.ToString("0", CultureInfo.InvariantCulture) + "KPH", vehicle.currentSpeed!.Value);
        Assert.Equal("4", vehicle.currentGear!.Value);
        Assert.Equal(0.25f, vehicle.nitroBar!.FillAmount);
    }

    [Fact]
    public void The_wrong_way_warning_shows_exactly_while_the_player_goes_the_wrong_way()
    {
        var player = AddRacer("You", 0.5f, player: true);
        Settle();
        Switch(RaceState.Racing);
        // The flag as the racer's statistics leave it (they are stopped so that the test sets it).
        player.Enabled = false;
        player.goingWrongway = true;
        Host.Step();
        Assert.Equal("Wrong Way!", Hud.racingUI.wrongwayText!.Value);
        Assert.True(Hud.racingUI.wrongWayUI!.ActiveSelf);

        // Both the text and its panel are checked again after the flag drops, since the warning
        // has to clear within one frame and not only appear.
        player.goingWrongway = false;
        Host.Step();
        Assert.Equal("", Hud.racingUI.wrongwayText!.Value);
        Assert.False(Hud.racingUI.wrongWayUI!.ActiveSelf);
    }

    [Fact]
    public void The_finish_hides_the_racing_panel_but_its_finish_text()
    {
        AddRacer("You", 0.5f, player: true);
        Settle();
        Switch(RaceState.Racing);
        // The children are hidden first and the finish text is set afterwards; the text must end
        // up as the only active direct child of the panel.
        Hud.DisableRacePanelChildren();
        Hud.SetFinishedText("RACE COMPLETED");

        var shown = Enumerable.Range(0, Hud.racePanel!.Transform.ChildCount).Select(i => Hud.racePanel.Transform.GetChild(i).GameObject).Where(g => g.ActiveSelf).ToList();
        Assert.Equal([Hud.racingUI.finishedText!.GameObject], shown);
        Assert.Equal("RACE COMPLETED", Hud.racingUI.finishedText.Value);
    }

    [Fact]
    public void Rewards_write_only_what_was_won_and_the_fail_panel_its_title_and_reason()
    {
        Host.Step();
        Hud.SetRewardText("1,250", "", "");
        // The second call passes an empty currency, yet the first call's "1,250" must remain: an
        // empty argument leaves its text alone instead of clearing it.
        Hud.SetRewardText("", "", "Harbour Loop");
        Hud.SetFailRace("ELIMINATED", "You were eliminated from the race.");

        Assert.Equal(("You won : 1,250 Cr", "", "You Unlocked : Harbour Loop"),
            (Hud.rewardTexts.rewardCurrency!.Value, Hud.rewardTexts.rewardVehicle!.Value, Hud.rewardTexts.rewardTrack!.Value));
        Assert.Equal(("ELIMINATED", "You were eliminated from the race."), (Hud.failTitle!.Value, Hud.failReason!.Value));
    }

    [Fact]
    public void The_pause_menu_opens_the_settings_over_the_race_which_stays_paused()
    {
        // The settings panel is created before the race is paused, so that the button in the pause
        // menu has a panel to open.
        var settings = Trakka.Content.Boot.SettingsPanel.Create();
        Host.Step();
        Switch(RaceState.Racing);
        Manager.PauseRace();
        var button = Hud.pausePanel!.GetComponentsInChildren<Trakka.Platform.UI.Button>().Single(b => b.GameObject.Name == "Settings Button");
        button.OnClick.Invoke();
        Host.Step();
        Assert.True(settings.IsOpen);
        Assert.Equal(0f, Time.TimeScale);

        // Closing the settings must not resume the race. The state stays Paused and time stays at
        // 0 until PauseRace is called again, which toggles back to Racing and a time scale of 1.
        settings.DiscardSettings();
        Host.Step();
        Assert.False(settings.IsOpen);
        Assert.Equal((RaceState.Paused, 0f), (Manager._raceState, Time.TimeScale));
        Manager.PauseRace();
        Assert.Equal((RaceState.Racing, 1f), (Manager._raceState, Time.TimeScale));
    }
}
