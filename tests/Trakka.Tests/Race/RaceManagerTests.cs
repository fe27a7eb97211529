/*
 * Checks how a race is set up: racer and lap counts, grid slots, AI templates, names, countdown,
 * pausing and the values handed over by the save record. Tests that need a scene build a RaceRig,
 * whose Start creates the manager inactive, applies the configure callback and only then activates
 * it, so settings are in place when it wakes. The set-up has to run before its results can be
 * read, hence the Host.Step or longer run ahead of the asserts. The hand-off tests fill the static
 * save record first, then add a DataLoader, then start the manager.
 */
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Tests.Race;

public sealed class RaceManagerTests : EngineTest
{
    /// <summary>
    /// The save record is reached through a static, so it is reset before and after a test to keep
    /// one test's hand-off out of the next.
    /// </summary>
    public RaceManagerTests() => Loom_SaveSystem.ResetForTests();

    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Fractions are cut, not rounded: 83.456 s gives 23 whole seconds and 45 hundredths. Minutes
    /// may outgrow two digits. For -1.5 s the minutes come out as -1, as rounding -0.025 down
    /// gives, while seconds and hundredths are cut towards zero to -1 and -50.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(60f, "01:00:00")]
    [InlineData(83.456f, "01:23:45")]
    [InlineData(6000f, "100:00:00")]
    [InlineData(-1.5f, "-01:-01:-50")]
    public void FormatTime_writes_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, RaceManager.FormatTime(seconds));

    /// <summary>
    /// The lower bound of one wins over the maximum, so a value of 4 with a maximum of 0 still
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(8, 6, 6)]
    [InlineData(0, 6, 1)]
    [InlineData(1, 6, 1)]
    [InlineData(3, 6, 3)]
    [InlineData(4, 0, 0)]
    public void SetValue_clamps_to_the_maximum_and_at_least_one(int value, int max, int expected) =>
        Assert.Equal(expected, RaceManager.SetValue(value, max));

    /// <summary>
    /// Knockout types need an opponent, so one wanted racer becomes two; time trial and drift force
    /// one. Lap knockout replaces the three configured laps with racers minus one, taken before the
    /// grid clamps: 8 wanted on 6 slots race as 6 but over 7 laps.
    /// </summary>
    [Theory]
    [InlineData(RaceType.LapKnockout, 1, 2, 2, 1)]
    [InlineData(RaceType.LapKnockout, 8, 6, 6, 7)]
    [InlineData(RaceType.Elimination, 1, 8, 2, 3)]
    [InlineData(RaceType.TimeTrial, 6, 8, 1, 3)]
    [InlineData(RaceType.Drift, 6, 8, 1, 3)]
    [InlineData(RaceType.Circuit, 12, 8, 8, 3)]
    public void The_race_type_sets_racers_and_laps_before_the_grid_clamps_them(RaceType type, int wanted, int slots, int racers, int laps)
    {
        var rig = new RaceRig(slots);
        rig.Start(configure: m =>
        {
            m._raceType = type;
            m.totalRacers = wanted;
            m.totalLaps = 3;
        });
        Host.Step();
        Assert.Equal(racers, rig.Manager.totalRacers);
        Assert.Equal(laps, rig.Manager.totalLaps);
        Assert.Equal(racers, RaceRig.Racers().Count);
    }

    [Fact]
    public void A_grid_without_slots_spawns_nobody_but_the_countdown_runs()
    {
        var rig = new RaceRig(slots: 0);
        rig.Start();
        // Eight seconds outlast the default countdown, which shows its first number near 4 s and
        // starts the race about three seconds later.
        Host.RunSeconds(8f);
        Assert.Empty(RaceRig.Racers());
        Assert.Equal(0, rig.Manager.totalRacers);
        Assert.True(rig.Manager.raceStarted);
    }

    [Fact]
    public void A_selected_player_slot_beyond_the_grid_takes_the_last_slot()
    {
        var rig = new RaceRig(slots: 3);
        rig.Start(configure: m =>
        {
            m._playerSpawnPosition = PlayerSpawnPosition.Selected;
            m.playerStartRank = 4;
        });
        Host.Step();
        // Ranks count from one and spawnpoints from zero, so rank 3 stands at index 2.
        Assert.Equal(3, rig.Manager.playerStartRank);
        Assert.Equal(rig.Manager.spawnpoints[2].Position, RaceRig.Player().Transform.Position);
    }

    [Fact]
    public void A_drawn_player_slot_is_never_the_last_of_the_grid()
    {
        var slots = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            // The previous seed's scene must go first, or its manager and racers would still be
            // there beside the new ones.
            Host.Engine.DestroyAllNow(includePersistent: false);
            var rig = new RaceRig(slots: 8);
            rig.Start(configure: m =>
            {
                m.totalRacers = 4;
                m.randomSeed = seed;
            });
            Host.Step();
            slots.Add(rig.Manager.playerStartRank);
        }
        // With four racers the draw covers ranks 1 to 3; forty seeds are enough for each of them
        // to turn up.
        Assert.Equal([1, 2, 3], slots.Order());
    }

    /// <summary>
    /// Seven racers need six opponents, but two templates used in order would fill only two places.
    /// The manager therefore switches to random picks with duplicates, and the templates stay in
    /// the list because they are reused.
    /// </summary>
    [Fact]
    public void Too_few_AI_templates_force_drawn_duplicates()
    {
        var rig = new RaceRig(slots: 8);
        rig.Start(opponentTemplates: 2, configure: m =>
        {
            m.totalRacers = 7;
            m._aiSpawnType = AISpawnType.Order;
        });
        Host.Step();
        Assert.Equal(AISpawnType.Randomized, rig.Manager._aiSpawnType);
        Assert.True(rig.Manager.allowDuplicateRacers);
        Assert.Equal(7, RaceRig.Racers().Count);
        Assert.Equal(2, rig.Manager.opponentCars.Count);
    }

    [Fact]
    public void Ordered_templates_are_used_once_each_and_racers_get_distinct_names()
    {
        var rig = new RaceRig(slots: 8);
        rig.Start(opponentTemplates: 7, configure: m =>
        {
            m.totalRacers = 8;
            m._aiSpawnType = AISpawnType.Order;
        });
        // Registering the names after the manager has woken still works because they are not
        // needed until the step that follows.
        Resources.RegisterText("RacerNames", "Ann\nBob\nCy\nDee\nEve\nFay\nGus\nHal");
        Host.Step();
        var racers = RaceRig.Racers();
        // Seven templates exactly match the seven opponents; each is taken off the list as it is
        // used, which leaves it empty and makes the vehicle names distinct.
        Assert.Empty(rig.Manager.opponentCars);
        Assert.Equal(8, racers.Select(r => r.racerDetails.vehicleName).Distinct().Count());
        Assert.Equal(8, racers.Select(r => r.racerDetails.racerName).Distinct().Count());
        Assert.Equal("You", RaceRig.Player().racerDetails.racerName);
        Assert.DoesNotContain(racers, r => r.GameObject.Name.Contains("(Clone)", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_player_vehicle_nothing_is_set_up()
    {
        var rig = new RaceRig();
        rig.Start(configure: m => m.playerCar = null);
        Host.RunSeconds(8f);
        Assert.Contains("Please add a player vehicle!", Messages(LogLevel.Error));
        Assert.Empty(RaceRig.Racers());
        // The state stays at the starting grid even after the time a normal countdown would take.
        Assert.Equal(RaceState.StartingGrid, rig.Manager._raceState);
    }

    [Fact]
    public void The_countdown_shows_three_two_one_then_go_about_a_second_apart()
    {
        var rig = new RaceRig();
        rig.Start();
        var shown = new List<(string text, float time)>();
        var last = "";
        // Texts are sampled as the host runs and kept only when they change. The stop condition
        // also waits for the text to be blank again, so that the clearing of GO! is recorded as
        // the fifth entry.
        Host.RunUntil(() =>
        {
            if (rig.UI.countdownText != last)
            {
                last = rig.UI.countdownText;
                shown.Add((last, Time.GameTime));
            }
            return rig.Manager.raceStarted && last.Length == 0;
        }, 1000);
        Assert.Equal(["3", "2", "1", "GO!", ""], shown.Select(s => s.text));
        Assert.InRange(shown[0].time, 3.9f, 4.2f);
        Assert.InRange(shown[3].time - shown[2].time, 0.95f, 1.1f);
    }

    [Fact]
    public void A_countdown_from_zero_shows_no_number_and_goes_after_about_a_second()
    {
        var rig = new RaceRig();
        rig.Start(configure: m => m.countdownFrom = 0);
        var texts = new List<string>();
        Host.RunUntil(() =>
        {
            // The first sample is stored even when blank, unlike in the test above, so the list
            // shows that nothing came between the blank and GO!.
            if (texts.Count == 0 || texts[^1] != rig.UI.countdownText)
                texts.Add(rig.UI.countdownText);
            return rig.Manager.raceStarted;
        }, 1000);
        Assert.Equal(["", "GO!"], texts);
        Assert.InRange(Time.GameTime, 3.9f, 4.2f);
    }

    [Fact]
    public void Pausing_is_refused_on_the_grid_and_after_the_finish_and_resumes_to_racing()
    {
        var rig = new RaceRig();
        rig.Start(configure: m => m.showStartingGrid = true);
        Host.Step();
        rig.Manager.PauseRace();
        Assert.Equal(RaceState.StartingGrid, rig.Manager._raceState);

        // The starting grid holds the race until a countdown is started, so the test starts one
        // itself with no delay.
        rig.Manager.StartRoutine(rig.Manager.Countdown(0f));
        Host.Step();
        // Pausing from the knocked-out state shows that resuming goes to Racing and does not
        // restore the state before the pause.
        rig.Manager.SwitchRaceState(RaceState.KnockedOut);
        rig.Manager.PauseRace();
        Assert.Equal(RaceState.Paused, rig.Manager._raceState);
        Assert.Equal(0f, Time.TimeScale);
        rig.Manager.PauseRace();
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
        Assert.Equal(1f, Time.TimeScale);

        rig.Manager.raceCompleted = true;
        rig.Manager.PauseRace();
        Assert.Equal(RaceState.Racing, rig.Manager._raceState);
    }

    [Fact]
    public void The_same_seed_draws_the_same_grid_and_names()
    {
        // Three templates for seven opponents force drawn duplicates, so the seed decides both
        // cars and names. Sorting by Z reads the grid from back to front, which makes the text
        // independent of the order in which racers are found.
        string Draw(int seed)
        {
            Host.Engine.DestroyAllNow(includePersistent: false);
            var rig = new RaceRig(slots: 8);
            Resources.RegisterText("RacerNames", string.Join("\n", Enumerable.Range(1, 20).Select(i => "Name " + i)));
            rig.Start(opponentTemplates: 3, configure: m =>
            {
                m.totalRacers = 8;
                m.randomSeed = seed;
            });
            Host.Step();
            return string.Join(",", RaceRig.Racers().OrderBy(r => r.Transform.Position.Z).Select(r => r.racerDetails.vehicleName + "/" + r.racerDetails.racerName));
        }
        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
    }

    // ---- the hand-off ------------------------------------------------------------------------

    static void HandOff(RaceData race)
    {
        // The record's resource name must match the end of the path registered below, since the
        // manager finds the player's car through it.
        var record = SaveData.Instance = new SaveData { ResourceName = "Rig", PlayerName = "Ana" };
        record.RaceData = race;
        Resources.Register("PlayerVehicles/Rig", () => RaceRig.Racer("Rig", player: true));
    }

    RaceManager StartWithHandOff(int slots = 8)
    {
        var rig = new RaceRig(slots);
        new GameObject("Loader").AddComponent<DataLoader>();
        rig.Start(configure: m =>
        {
            m.loadRacePreferences = true;
            // With no car set in the scene, a player can come only from the hand-off. Easy is a
            // marker: any other difficulty afterwards was read from the record.
            m.playerCar = null;
            m.aiDifficulty = AiDifficulty.Easy;
        });
        Host.Step();
        return rig.Manager;
    }

    /// <summary>
    /// The record counts opponents only, so the player is added: 0 gives 1 racer, and 7 gives 8,
    /// which six slots cut to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 1)]
    [InlineData(7, 6, 6)]
    public void The_hand_off_adds_the_player_to_the_opponents_and_the_grid_clamps(int opponents, int slots, int racers)
    {
        HandOff(new RaceData("Circuit", "Hard", opponents, 2, 100));
        var manager = StartWithHandOff(slots);
        Assert.Equal(racers, manager.totalRacers);
        Assert.Equal(2, manager.totalLaps);
        Assert.Equal(AiDifficulty.Hard, manager.aiDifficulty);
        Assert.Equal("Ana", RaceRig.Player().racerDetails.racerName);
        Assert.Contains("car loaded", Messages(LogLevel.Info));
    }

    /// <summary>
    /// Matching is case-sensitive, so "medium" leaves Easy in place. An empty race type is reported
    /// as not loaded, while an unknown one such as "Sprint" keeps Circuit without either message.
    /// The RaceData constructor takes the type before the difficulty, the reverse of the parameters
    /// here.
    /// </summary>
    [Theory]
    [InlineData("medium", "LapKnockout", AiDifficulty.Easy, RaceType.LapKnockout, "Loading Race Type : LapKnockout")]
    [InlineData("Medium", "", AiDifficulty.Meduim, RaceType.Circuit, "Race type was not loaded")]
    [InlineData("Custom", "Sprint", AiDifficulty.Easy, RaceType.Circuit, null)]
    public void Texts_of_the_hand_off_match_exactly_or_leave_the_scene_values(string difficulty, string type, AiDifficulty expectedDifficulty, RaceType expectedType, string? message)
    {
        HandOff(new RaceData(type, difficulty, 3, 2, 100));
        var manager = StartWithHandOff();
        Assert.Equal(expectedDifficulty, manager.aiDifficulty);
        Assert.Equal(expectedType, manager._raceType);
        if (message != null)
            Assert.Contains(message, Messages(LogLevel.Info));
        else
            Assert.DoesNotContain(Messages(LogLevel.Info), m => m.StartsWith("Loading Race Type", StringComparison.Ordinal) || m == "Race type was not loaded");
    }

    [Fact]
    public void A_missing_data_loader_is_reported_and_the_scene_values_kept()
    {
        var rig = new RaceRig();
        rig.Start(configure: m => m.loadRacePreferences = true);
        Host.Step();
        Assert.Contains("Add a DataLoader component to your scene to load race preferences!", Messages(LogLevel.Warning));
        // Four is the manager's own racer count, which this test leaves unconfigured.
        Assert.Equal(4, rig.Manager.totalRacers);
    }
}
