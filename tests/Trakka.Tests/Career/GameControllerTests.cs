/*
 * Checks the gameplay controller without a real track: Controller builds one on a bare object with
 * a made-up interface, and Level makes the level data it plays. The tests drive it through the
 * GameManager's completion calls, its own menu methods or plain running time, then compare the
 * panels and texts in the ui field, the manager's state and the saved record. Time scale, manager
 * and save record are shared by all of these, and CareerTest resets the manager and the save
 * system around each test.
 */
using System.Numerics;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Tests.Career;

/// <summary>The kit's gameplay controller: objectives, timer, rewards, sandbox clock, and its menus and navigation.</summary>
public sealed class GameControllerTests : CareerTest
{
    /// <summary>
    /// Replaced by each call of Controller, so read it only after the controller has been built;
    /// references taken earlier point at an interface no controller uses.
    /// </summary>
    GamePlayUI ui = new();

    /// <summary>A controller started directly in the gameplay scene on <paramref name="startLevel"/>.</summary>
    Loom_GameController Controller(GameMode mode, int startLevel, params LevelData[] levels) => Controller(mode, startLevel, null, levels);

    /// <summary>
    /// Builds the controller on an inactive object, fills in every field, lets design change
    /// whatever the test needs, and activates it last. Activation is what starts the level, so
    /// anything the start depends on belongs in design or in the save record before this call.
    /// </summary>
    Loom_GameController Controller(GameMode mode, int startLevel, Action<Loom_GameController>? design, params LevelData[] levels)
    {
        var go = new GameObject("GameController") { Tag = GameManager.GameControllerTag };
        // Must come before AddComponent; on an active object the controller would start up with no
        // levels, players or interface.
        go.SetActive(false);
        var controller = go.AddComponent<Loom_GameController>();
        controller.ModeType = mode;
        controller.StartLevel = startLevel;
        controller.EnableBriefing = false;
        controller.EnableSurvivalBriefing = false;
        controller.EnableSandboxBriefing = false;
        // With no delay the result panels come a few frames after the end of a level, so short
        // frame runs are enough to see them.
        controller.GameWinDelay = 0f;
        controller.GameLooseDelay = 0f;
        GameObject Part(string name) => new(name, go.Transform);
        ui = new GamePlayUI
        {
            PauseScreen = Part("Pause"),
            LevelBrief = Part("Brief"),
            LevelComplete = Part("Complete"),
            LevelFailed = Part("Failed"),
            GameComplete = Part("Game Complete"),
            RewardsPanel = Part("Rewards"),
            RewardsText = [Part("Reward").AddComponent<Text>()],
            ReasonPanel = Part("Reason"),
            ReasonText = Part("Reason Text").AddComponent<Text>(),
            GameTimer = Part("Timer"),
            TimerText = Part("Timer Text").AddComponent<Text>(),
            BriefingText = Part("Briefing").AddComponent<Text>(),
            ObjectiveText = Part("Objective").AddComponent<Text>(),
        };
        controller.Interface = ui;
        controller.Players = [new PlayerAttributesGameplay { PlayerObject = new GameObject("Player") }];
        // The position in this list is the reason number: running out of time uses entry 0 and
        // shows its text.
        controller.Reasons = [new GameOverReason { Reason = "Time is up." }, new GameOverReason { Reason = "Crashed." }];
        controller.Levels = [.. levels];
        // Runs after the defaults, so a design can switch a briefing back on or set the survival
        // and sandbox data.
        design?.Invoke(controller);
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// A level of the given number of objectives. The timer is on only if a time is given, and
    /// rewards are on only if at least one is given; they form a single entry paid in coins.
    /// Instructions count from 1 while marker names count from 0.
    /// </summary>
    static LevelData Level(int objectives, int minutes = 0, int seconds = 0, params RewardInfo[] rewards) => new()
    {
        LevelName = "Level",
        Objectives = [.. Enumerable.Range(0, objectives).Select(i => new ObjectivesInfo { Instruction = "Objective " + (i + 1), ObjectiveMarker = new GameObject("Marker " + i) })],
        EnableTimer = minutes + seconds > 0,
        Minutes = minutes,
        Seconds = seconds,
        EnableRewards = rewards.Length > 0,
        LevelRewards = rewards.Length > 0 ? [new RewardData { RewardType = CurrencyTypes.Coins, RewardConditions = [.. rewards] }] : [],
    };

    [Fact]
    public void Rewards_are_looked_up_by_the_share_of_time_left()
    {
        var controller = Controller(GameMode.LevelMode, 1, Level(3, minutes: 1, rewards:
        [
            new RewardInfo { MinMaxTime = new Vector2(0f, 49f), RewardAmount = 10 },
            new RewardInfo { MinMaxTime = new Vector2(50f, 100f), RewardAmount = 40 },
        ]));
        // 45 of the level's 60 seconds is a share of 75 percent, which falls into the 50 to 100
        // band and so pays 40, not 10.
        controller.LevelTime = 45;
        Assert.Equal(40, controller.CalculateRewardAmount(0));
        Assert.Equal(75f, controller.TimePerct);

        // The payout is checked as a difference. It comes within the third ObjectiveComplete call,
        // as no frame runs before the coins are compared.
        var coins = Record.Coins;
        GameManager.Instance.ObjectiveComplete();
        GameManager.Instance.ObjectiveComplete();
        GameManager.Instance.ObjectiveComplete();
        Assert.Equal(coins + 40, Record.Coins);
        Assert.Equal("40", ui.RewardsText[0].Value);
        // The coins are paid at once, but the result panel needs some frames even with a zero
        // delay.
        Host.Run(5);
        Assert.True(ui.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void Objectives_show_their_markers_one_at_a_time()
    {
        var level = Level(3);
        Controller(GameMode.LevelMode, 1, level);
        Assert.Equal(("Objective 1", true, false), (ui.ObjectiveText!.Value, level.Objectives[0].ObjectiveMarker!.ActiveSelf, level.Objectives[1].ObjectiveMarker!.ActiveSelf));
        var done = 0;
        // Added after the level has started; the event is raised on completion, so done goes from
        // 0 to 1 with the first objective.
        level.Objectives[0].OnObjectiveComplete.AddListener(() => done++);

        GameManager.Instance.ObjectiveComplete();
        Assert.Equal(("Objective 2", 1, false, true), (ui.ObjectiveText.Value, done, level.Objectives[0].ObjectiveMarker!.ActiveSelf, level.Objectives[1].ObjectiveMarker!.ActiveSelf));
        // One of three objectives is done, so the level must still be running.
        Assert.False(ui.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_loses_a_level_with_reason_0()
    {
        var controller = Controller(GameMode.LevelMode, 1, Level(2, seconds: 3));
        // A little over the three seconds of the level, so that a tick falling on the boundary has
        // surely been handled.
        Host.RunSeconds(3.2f);
        Assert.Equal(GameState.GameLoose, GameManager.Instance.CurrentGameState);
        Assert.Equal(("Time is up.", true), (ui.ReasonText!.Value, ui.ReasonPanel!.ActiveSelf));
        // The state turns to GameLoose before the panel shows, hence the extra frames before the
        // panel and the pause time scale are checked.
        Host.Run(90);
        Assert.True(ui.LevelFailed!.ActiveSelf);
        Assert.False(ui.LevelComplete!.ActiveSelf);
        Assert.Equal(LoomSettings.GetPauseTimeScale(), Time.TimeScale);
        // Two objectives were set and the test completed none itself: the timeout alone brings
        // this count from 0 to 1.
        Assert.Equal(1, controller.CompletedObjectives);
    }

    [Fact]
    public void Running_out_of_time_ends_a_survival_run_as_one_gate_more_and_pays_by_time_left()
    {
        // The band starts at 0 because the run ends with 0 of 3 seconds left, a share of 0
        // percent, and must still be paid its 50 coins.
        var survival = Level(3, seconds: 3, rewards: [new RewardInfo { MinMaxTime = new Vector2(0f, 24f), RewardAmount = 50 }]);
        var controller = Controller(GameMode.SurvivalMode, 1, c => c.SurvivalLevel = survival, Level(1));
        // Three objectives come from the survival level; the ordinary level passed beside it has
        // one, so this shows which of the two is played.
        Assert.Equal(3, GameManager.Instance.Objectives);
        Host.RunSeconds(3.2f);
        // The timeout counts as one gate: 3 left becomes 2, and 0 completed becomes 1. In level
        // mode the same timeout loses the game; here it leads to the reward and the completion
        // panel.
        Assert.Equal((0, 2, 1), (controller.LevelTime, GameManager.Instance.Objectives, controller.CompletedObjectives));
        Assert.NotEqual(GameState.GameLoose, GameManager.Instance.CurrentGameState);
        Assert.Equal(50, Record.Coins);
        Host.Run(200);
        Assert.True(ui.LevelComplete!.ActiveSelf);
        Assert.True(ui.RewardsPanel!.ActiveSelf);
    }

    [Fact]
    public void The_last_fifteen_seconds_count_down_in_red()
    {
        var controller = Controller(GameMode.LevelMode, 1, Level(1, seconds: 17));
        var audio = new GameObject("Audio");
        // Kept inactive until source and clip are set, so the sound controller starts with both in
        // place.
        audio.SetActive(false);
        var sfx = audio.AddComponent<Loom_SFXController>();
        sfx.SFXAudioSource = audio.AddComponent<AudioSource>();
        sfx.CountDown = new AudioClip("Count", new float[100], 1, 1000);
        audio.SetActive(true);
        var white = ui.TimerText!.Color;

        // Started at 16 (the first tick comes at once), still white.
        Assert.Equal((16, "00:16"), (controller.LevelTime, ui.TimerText.Value));
        Assert.Equal(white, ui.TimerText.Color);
        Assert.Null(sfx.SFXAudioSource.Clip);
        // One more tick, from 16 to 15. The warning includes 15 itself: 16 is still white and
        // silent, 15 is red and has the countdown clip in the source.
        Host.RunSeconds(1.05f);
        Assert.Equal((15, "00:15"), (controller.LevelTime, ui.TimerText.Value));
        Assert.Equal(new Trakka.Platform.Rendering.Color(255, 0, 0), ui.TimerText.Color);
        Assert.Same(sfx.CountDown, sfx.SFXAudioSource.Clip);
    }

    [Fact]
    public void Winning_a_replayed_level_keeps_the_level_reached()
    {
        // Started on level 2 of three, below the level 3 that the record is given next.
        var controller = Controller(GameMode.LevelMode, 2, Level(1), Level(1), Level(1));
        Record.Level = 3;
        controller.UpdateLevel();
        // The current level 2 is behind the level reached, so the stored 3 stays. Reading back
        // through Reloaded also shows that UpdateLevel saves.
        Assert.Equal(3, Reloaded().Level);
        controller.currentLevel = 3;
        controller.UpdateLevel();
        // Winning the level that equals the one reached moves the record on by one, from 3 to 4,
        // even though this controller has just three levels.
        Assert.Equal(4, Reloaded().Level);
    }

    [Fact]
    public void Sandbox_tasks_run_in_order_and_start_over_and_the_day_clock_runs_six_minutes_a_second()
    {
        var tasks = Enumerable.Range(0, 3).Select(i => new Game.Career.Task { TaskObject = new GameObject("Task " + i), TaskBrief = "Task " + (i + 1) }).ToList();
        // A day of 1440 minutes squeezed into 4 minutes, or 240 seconds, of play gives 6 game
        // minutes for each second.
        var controller = Controller(GameMode.SandboxMode, 1, c => c.SandboxLevel = new SandboxData { TaskData = tasks, GameplayMinutes = 4f }, Level(0));
        // The first tick comes at once on activation, so the clock already shows six minutes
        // before any time has run.
        Assert.Equal("00:06", ui.TimerText!.Value);
        // The number before the first completion goes in first, so three completions give four
        // entries, and the last one shows the return from task 3 to task 1.
        var order = new List<int> { controller.currentSandboxLevel };
        for (var i = 0; i < 3; i++)
        {
            GameManager.Instance.TaskComplete();
            order.Add(controller.currentSandboxLevel);
        }
        Assert.Equal([1, 2, 3, 1], order);
        Assert.Equal([true, false, false], tasks.Select(t => t.TaskObject!.ActiveSelf));
        Host.RunSeconds(1.02f);
        Assert.Equal("00:12", ui.TimerText.Value);

        // Ends the day directly instead of running the clock through to midnight.
        GameManager.Instance.DayComplete();
        Host.Run(200);
        Assert.True(ui.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void A_briefing_slows_the_game_until_it_is_closed()
    {
        var level = Level(2);
        level.LevelBrief = "Win it.";
        // Controller turns briefings off by default, so design has to turn this one on before the
        // level starts.
        Controller(GameMode.LevelMode, 1, c => c.EnableBriefing = true, level);
        Assert.Equal(("Win it.", true, GameState.GamePaused), (ui.BriefingText!.Value, ui.LevelBrief!.ActiveSelf, GameManager.Instance.CurrentGameState));
        Assert.Equal(LoomSettings.GetPauseTimeScale(), Time.TimeScale);
        Objects.FindFirst<Loom_GameController>()!.HideLevelBrief();
        Assert.Equal((false, GameState.GameResumed, 1f), (ui.LevelBrief.ActiveSelf, GameManager.Instance.CurrentGameState, Time.TimeScale));
    }

    // ---- menus and navigation ------------------------------------------------------------------

    [Fact]
    public void Two_quick_retries_change_the_scene_once()
    {
        var controller = Controller(GameMode.LevelMode, 1, Level(1));
        controller.LoadCurrentLevel();
        // The first request is still pending behind the fade here, so this one and the next must
        // add no second handler and must not change the target.
        controller.LoadCurrentLevel();
        controller.PlayNextLevel();
        Assert.Single(FadeSystem.Instance!.OnSceneLoaded);
        // Two scenes are involved: the fade leads to the loading screen, while NextSceneToLoad
        // holds the scene wanted after it.
        Assert.Equal((Scenes.GamePlay, "LoadingScreen"), (GameManager.Instance.NextSceneToLoad, FadeSystem.Instance.SceneName));
    }

    /// <summary>
    /// At level 10 of ten there is no next level, so the number stays 10 and the player goes to the
    /// level selection. From level 3 the number becomes 4 and the gameplay scene is loaded again.
    /// </summary>
    [Theory]
    [InlineData(10, 10, Scenes.LevelSelection)]
    [InlineData(3, 4, Scenes.GamePlay)]
    public void The_next_level_follows_until_the_last_playable_one(int level, int expectedLevel, Scenes expectedScene)
    {
        var controller = Controller(GameMode.LevelMode, level, [.. Enumerable.Range(0, 10).Select(_ => Level(1))]);
        controller.LoadNextLevel();
        Assert.Equal((expectedLevel, expectedScene, Scenes.LoadingScreen), (GameManager.Instance.CurrentLevel, GameManager.Instance.NextSceneToLoad, GameManager.Instance.SessionStartScene));
    }

    [Fact]
    public void Settings_opened_from_the_pause_menu_resume_the_game_when_closed()
    {
        var controller = Controller(GameMode.LevelMode, 1, Level(1));
        var settingsObject = new GameObject("Settings");
        settingsObject.SetActive(false);
        var settings = settingsObject.AddComponent<Loom_GameSettings>();
        settings.SettingsPanel = new GameObject("Panel", settingsObject.Transform);
        settingsObject.SetActive(true);
        var audio = new GameObject("Audio");
        audio.SetActive(false);
        var sfx = audio.AddComponent<Loom_SFXController>();
        sfx.BGAudioSource = audio.AddComponent<AudioSource>();
        sfx.GamePlayMusic = new AudioClip("Tune", new float[44100], 1, 44100);
        audio.SetActive(true);
        // Music is playing before the pause, so that the check after closing can tell whether
        // resuming brings it back.
        sfx.PlayMusicLoop(SoundType.GamePlayMusic);

        controller.PauseGame();
        Assert.Equal((GameState.GamePaused, true), (GameManager.Instance.CurrentGameState, ui.PauseScreen!.ActiveSelf));
        controller.OpenSettings();
        // A second opening must not register the resume handler again; otherwise closing would
        // resume twice.
        controller.OpenSettings();
        Assert.Single(Loom_GameSettings.OnGameSettingsClosed);
        // Closing runs the registered handler, which resumes the game, and leaves the list empty
        // so that a later closing from elsewhere does not resume this controller.
        settings.CloseSettings();

        Assert.Equal((GameState.GameResumed, 1f), (GameManager.Instance.CurrentGameState, Time.TimeScale));
        Assert.True(sfx.BGAudioSource.IsPlaying);
        Assert.False(ui.PauseScreen.ActiveSelf);
        Assert.Empty(Loom_GameSettings.OnGameSettingsClosed);
    }

    [Fact]
    public void Settings_missing_from_the_game_are_reported_and_nothing_pauses()
    {
        var controller = Controller(GameMode.LevelMode, 1, Level(1));
        // No settings object exists in this test, so the call must leave the state at None and
        // register no handler that would wait for a closing.
        controller.OpenSettings();
        Assert.Equal(GameState.None, GameManager.Instance.CurrentGameState);
        Assert.Empty(Loom_GameSettings.OnGameSettingsClosed);
    }

    /// <summary>
    /// Level indexes count from 0. Index 4 of ten levels moves to 5; index 9 is already the last of
    /// ten and stays.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 5)]
    [InlineData(9, 10, 9)]
    public void The_result_buttons_move_the_track_on_to_a_level_it_has(int from, int levels, int expected)
    {
        // The second track is the current one, so its entry at index 1 is the one expected to
        // move.
        Record.TrackDataList.AddRange([new TrackData(true, 0, 1), new TrackData(true, from, from + 1)]);
        Record.CurrentTrackIndex = 1;
        var controller = Controller(GameMode.LevelMode, 1, c => c.TrackLevelCount = _ => levels, Level(1));

        controller.PlayNextLevel();
        // Both result buttons are pressed, yet the index rises by one at most: 4 becomes 5, not 6.
        controller.GotoMainMenu();
        Assert.Equal(expected, Reloaded().TrackDataList[1].currentLevelIndex);
        Assert.Equal(Scenes.LevelSelection, GameManager.Instance.NextSceneToLoad);
    }
}
