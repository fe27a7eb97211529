/*
 * Checks the career's track and level panels against the save record, which links them: the track
 * panel writes CurrentTrackIndex, and the level panel uses it to pick the track whose levels and
 * progress it shows. TrackPanel and LevelPanel build bare panels; a test then fills Record, calls
 * the panel's set-up method and acts on it. The record must be filled before set-up, which adds
 * missing entries and shows the stored level. Reloaded is used where a change must also have
 * reached the file.
 */
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Tests.Career;

public sealed class TrackAndLevelSelectionTests : CareerTest
{
    /// <summary>
    /// Builds the given number of tracks, the first unlockedByDefault of which a new save opens.
    /// Button i is named "Track" + i, and that name is also the preference key that can unlock it.
    /// </summary>
    static TrackSelection TrackPanel(int buttons, int unlockedByDefault)
    {
        var panel = new GameObject("Track Panel");
        var selection = panel.AddComponent<TrackSelection>();
        selection.trackSelectionPanel = panel;
        selection.numberOfTracksToUnlockByDefault = unlockedByDefault;
        var row = new GameObject("Buttons", panel.Transform);
        for (var i = 0; i < buttons; i++)
        {
            var go = new GameObject("Track " + i, row.Transform);
            var button = go.AddComponent<TrackButton>();
            button.button = go.AddComponent<Button>();
            button.lockImage = new GameObject("Lock", go.Transform);
            button.trackName = "Track" + i;
            selection.trackButtonsArray.Add(button);
        }
        return selection;
    }

    /// <summary>
    /// Takes one level count per track, so LevelPanel(1, 10) makes a track of one level and a track
    /// of ten. All levels share the same race data, so the expected texts do not depend on which
    /// level is shown.
    /// </summary>
    static LevelSelection LevelPanel(params int[] levelsPerTrack)
    {
        var panel = new GameObject("Level Panel");
        var selection = panel.AddComponent<LevelSelection>();
        selection.levelSelectionPanel = panel;
        foreach (var count in levelsPerTrack)
        {
            var track = new LevelSelection.Track();
            for (var i = 0; i < count; i++)
                track.levelsDataList.Add(new LevelDataScriptable { raceType = RaceType.Circuit, laps = 3, aiRacersCount = 5, aiDifficulty = AiDifficulty.Meduim, reward = 100 });
            selection.tracksDataList.Add(track);
        }
        Text Label(string name) => new GameObject(name, panel.Transform).AddComponent<Text>();
        selection.levelNumberText = Label("Number");
        selection.raceTypeText = Label("Type");
        selection.lapsText = Label("Laps");
        selection.aiRacersCountText = Label("AI");
        selection.difficultyText = Label("Difficulty");
        selection.bestTimeText = Label("Best");
        selection.lockImage = new GameObject("Lock", panel.Transform);
        selection.playButton = new GameObject("Play", panel.Transform).AddComponent<Button>();
        return selection;
    }

    [Fact]
    public void New_save_gets_an_entry_per_track_with_only_the_first_ones_unlocked()
    {
        var tracks = TrackPanel(5, unlockedByDefault: 2);
        Host.Step();
        tracks.SetupTrackSelection();

        // Two of five tracks are open by default, so indexes 0 and 1 are unlocked. Each entry
        // starts at level index 0 with a count of one level unlocked; the index counts from 0, the
        // count from 1.
        Assert.Equal([true, true, false, false, false], Record.TrackDataList.Select(t => t.isUnlocked));
        Assert.All(Record.TrackDataList, t => Assert.Equal((0, 1), (t.currentLevelIndex, t.levelsUnlocked)));
        for (var i = 0; i < 5; i++)
        {
            var button = tracks.trackButtonsArray[i];
            Assert.Equal(i >= 2, button.lockImage!.ActiveSelf);
            Assert.Equal(i < 2, button.button!.Interactable);
        }
        Assert.Equal(5, Reloaded().TrackDataList.Count);
    }

    [Fact]
    public void A_click_chooses_the_track_of_the_button_s_place_in_the_layout()
    {
        var tracks = TrackPanel(3, unlockedByDefault: 3);
        var chosen = 0;
        // The event is counted as well as the index read: a click must store the track and
        // announce it exactly once.
        tracks.OnTrackSelected += () => chosen++;
        Host.Step();
        tracks.SetupTrackSelection();

        tracks.trackButtonsArray[2].button!.OnClick.Invoke();
        Assert.Equal((2, 1), (Record.CurrentTrackIndex, chosen));
    }

    [Fact]
    public void Opening_the_track_panel_starts_on_the_first_track_and_keeps_an_existing_list()
    {
        var tracks = TrackPanel(3, unlockedByDefault: 1);
        // Each entry holds the unlocked flag, the current level index and the number of unlocked
        // levels. The second track is open here although only one is open by default, so the saved
        // value has to win.
        Record.TrackDataList.AddRange([new TrackData(true, 4, 6), new TrackData(true, 0, 2), new TrackData(false, 0, 1)]);
        Record.CurrentTrackIndex = 2;

        tracks.SetupTrackSelection();
        // The track chosen earlier, index 2, is dropped when the panel opens, while progress
        // within the tracks stays as it was.
        Assert.Equal(0, Record.CurrentTrackIndex);
        Assert.Equal((4, 6), (Record.TrackDataList[0].currentLevelIndex, Record.TrackDataList[0].levelsUnlocked));
        Assert.True(Record.TrackDataList[1].isUnlocked);
    }

    [Fact]
    public void Tracks_added_after_the_save_get_locked_entries_and_a_reward_key_unlocks_its_track()
    {
        var tracks = TrackPanel(4, unlockedByDefault: 1);
        // One saved entry for four buttons: three are added, locked because only the first track
        // is open by default. The preference "Track2" matches the name of the button at index 2
        // and opens that one alone.
        Record.TrackDataList.Add(new TrackData(true, 0, 3));
        Preferences.SetInt("Track2", 1);

        tracks.SetupTrackSelection();
        Assert.Equal([true, false, true, false], Record.TrackDataList.Select(t => t.isUnlocked));
        Assert.True(tracks.trackButtonsArray[3].lockImage!.ActiveSelf);
        Assert.False(tracks.trackButtonsArray[2].lockImage!.ActiveSelf);
    }

    [Fact]
    public void First_opening_of_a_track_fills_its_best_times_and_shows_level_01_without_a_time()
    {
        var levels = LevelPanel(10);
        Record.TrackDataList.Add(new TrackData(true, 0, 1));

        levels.SetupLevelSelection();
        // The entry began with no times at all; set-up gives it one zero per level and saves it.
        // Zero means no lap yet, which the panel shows as dashes.
        Assert.Equal(Enumerable.Repeat(0f, 10), Reloaded().TrackDataList[0].BestLapTimesList);
        Assert.Equal("Level 01", levels.levelNumberText!.Value);
        Assert.Equal("--:--:--", levels.bestTimeText!.Value);
        Assert.Equal("Circuit", levels.raceTypeText!.Value);
        Assert.True(levels.playButton!.Interactable);
    }

    [Fact]
    public void A_best_time_list_shorter_than_the_track_is_padded_and_kept()
    {
        var levels = LevelPanel(6);
        var progress = new TrackData(true, 5, 6);
        progress.BestLapTimesList.AddRange([61.5f, 70f]);
        Record.TrackDataList.Add(progress);

        levels.SetupLevelSelection();
        // Two times for six levels: four zeros go on the end and the existing times keep their
        // places, since a time belongs to a level by its index. It is the same list object,
        // extended in place.
        Assert.Equal([61.5f, 70f, 0f, 0f, 0f, 0f], progress.BestLapTimesList);
        Assert.Equal("Level 06", levels.levelNumberText!.Value);
    }

    /// <summary>
    /// With ten levels, next from index 9 wraps to 0, previous from 0 wraps to 9, and next from 4
    /// goes to 5. The new index is also written to the record.
    /// </summary>
    [Theory]
    [InlineData(9, true, 0)]
    [InlineData(0, false, 9)]
    [InlineData(4, true, 5)]
    public void Browsing_wraps_round_the_track_and_remembers_the_level(int from, bool next, int expected)
    {
        var levels = LevelPanel(10);
        Record.TrackDataList.Add(new TrackData(true, from, 10));
        levels.SetupLevelSelection();

        if (next)
            levels.SelectNext();
        else
            levels.SelectPrevious();
        Assert.Equal(expected, levels.CurrentLevelIndex);
        Assert.Equal(expected, Record.TrackDataList[0].currentLevelIndex);
        Assert.Equal(LevelTexts.LevelNumber(expected), levels.levelNumberText!.Value);
    }

    [Fact]
    public void A_locked_level_shows_Locked_its_lock_and_best_time_and_cannot_be_played()
    {
        var levels = LevelPanel(10);
        // Two unlocked levels are indexes 0 and 1, so the current index 2 is the first locked one.
        var progress = new TrackData(true, 2, 2);
        progress.BestLapTimesList.AddRange(Enumerable.Repeat(0f, 10));
        // 83.456 seconds is 1 minute, 23 seconds and 45 hundredths. The rest is cut off, not
        // rounded, hence 01:23:45 and not 01:23:46.
        progress.BestLapTimesList[2] = 83.456f;
        Record.TrackDataList.Add(progress);
        var played = 0;
        levels.OnLevelSelected += () => played++;

        levels.SetupLevelSelection();
        Assert.All(new[] { levels.raceTypeText!, levels.lapsText!, levels.aiRacersCountText!, levels.difficultyText! }, t => Assert.Equal("Locked", t.Value));
        Assert.Equal("Level 03", levels.levelNumberText!.Value);
        Assert.Equal("01:23:45", levels.bestTimeText!.Value);
        Assert.True(levels.lockImage!.ActiveSelf);
        Assert.False(levels.playButton!.Interactable);

        // Called directly, past the disabled button, so the method itself has to refuse: no event
        // and no race data.
        levels.PlayLevel();
        Assert.Equal(0, played);
        Assert.Null(Record.RaceData);
    }

    [Fact]
    public void Playing_a_level_saves_the_race_hand_off_with_the_names_the_race_reads()
    {
        var levels = LevelPanel(1, 10);
        Record.TrackDataList.AddRange([new TrackData(true, 0, 1), new TrackData(true, 0, 1)]);
        // Selects the second track, the one with ten levels, so the hand-off must follow the
        // record's index and not simply use the first track.
        Record.CurrentTrackIndex = 1;
        var events = new List<string>();
        // Notes whether the race data exists when the event fires. The expected "before" fixes the
        // order: listeners are told first, and the hand-off is written afterwards.
        levels.OnLevelSelected += () => events.Add("selected " + (Record.RaceData == null ? "before" : "after"));
        var leave = new GameObject("Kit Levels");
        // Kept inactive until NextScene is set, as the kit's grid sets itself up on activation.
        // The test never connects it to the level panel, yet PlayLevel must set it loading.
        leave.SetActive(false);
        var kit = leave.AddComponent<Loom_LevelSelection>();
        kit.NextScene = Scenes.GamePlay;
        leave.SetActive(true);

        levels.SetupLevelSelection();
        levels.PlayLevel();
        var race = Reloaded().RaceData!;
        // Race type and difficulty are stored as text, the enum value Meduim as "Medium". They are
        // read back from the file, so the hand-off must have been saved and not just set in
        // memory.
        Assert.Equal(("Circuit", "Medium", 5, 3, 100), (race.raceType, race.difficulty, race.opponentCount, race.lapCount, race.reward));
        Assert.Equal(["selected before"], events);
        Assert.True(kit.StartLoadNextScene);
        Assert.Equal((Scenes.GamePlay, Scenes.LevelSelection), (GameManager.Instance.NextSceneToLoad, GameManager.Instance.SessionStartScene));
    }
}
