using Trakka.Content.Career;
using Trakka.Content.Tracks;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using GameScenes = Trakka.Game.Core.Scenes;

namespace Trakka.Content.Scenes;

/// <summary>
/// "GamePlay" as the menus reach it: in the level mode a career race (the race scene with the
/// kit's gameplay controller running the level: briefing, pause menu, results and the way back
/// to the garage), in the survival and sandbox modes a free drive on the chosen track run by the
/// same controller. Entered without the menus, and for two players, it is the bare race.
/// </summary>
public static class GameplayScene
{
    /// <summary>Tag of the object that carries the gameplay controller.</summary>
    public const string ControllerTag = GameManager.GameControllerTag;

    /// <summary>Registers the race content and the scene (replacing the plain race scene's registration).</summary>
    public static void Register()
    {
        RaceScene.Register();
        SceneManager.Register<IReadOnlyList<TrackGeometry>>(RaceScene.SceneName, progress =>
        {
            var all = RaceScene.GeometriesWithTheChosenMade();
            RaceSceneDressing.Prepare(all);
            progress.Report(1f);
            return all;
        }, Build);
    }

    /// <summary>Builds the scene for the mode of <see cref="GameManager.CurrentGameMode"/>.</summary>
    public static void Build(IReadOnlyList<TrackGeometry> tracks)
    {
        var manager = GameManager.Instance;
        manager.InitializeGame();
        // Two players race the race they set up: no career level runs over it.
        if (RaceScene.Next.TwoPlayers != null)
            RaceScene.Build(tracks);
        else if (manager.CurrentGameMode == GameMode.LevelMode)
        {
            RaceScene.Build(tracks);
            // A race started straight in this scene (race tools, headless races) stays the bare race.
            if (manager.SessionStartScene != GameScenes.GamePlay)
                AttachCareer();
        }
        else
        {
            FreeDrive.Build(tracks, manager.CurrentGameMode);
        }
    }

    /// <summary>The kit's controller over the career race that the race scene has set up.</summary>
    static void AttachCareer()
    {
        var record = SaveData.Instance!;
        var track = Math.Clamp(record.CurrentTrackIndex, 0, CareerLevels.Tracks.Count - 1);
        var level = record.TrackDataList.Count > track ? record.TrackDataList[track].currentLevelIndex : 0;
        level = Math.Clamp(level, 0, CareerLevels.Tracks[track].Count - 1);
        if (RaceManager.instance is { } race)
            race.raceRewards = CareerRewards.For(track, level);
        // The career's level is the track's: the controller counts it from 1.
        GameManager.Instance.CurrentLevel = level + 1;

        var holder = new GameObject("Racer Slot");
        var controller = NewController();
        controller.PreviousScene = GameScenes.LevelSelection;
        controller.NextScene = GameScenes.GamePlay;
        controller.ModeType = GameMode.LevelMode;
        controller.StartLevel = level + 1;
        controller.DeactivateOnStart = false;
        // The race ends after its finish message: the result follows it.
        controller.GameWinDelay = 3.5f;
        controller.GameLooseDelay = 3.5f;
        controller.Levels = CareerGameplay.Levels(track, holder.Transform);
        controller.TrackLevelCount = t => t >= 0 && t < CareerLevels.Tracks.Count ? CareerLevels.Tracks[t].Count : 1;
        controller.Reasons = CareerGameplay.RaceReasons();

        var hud = GameplayHud.Build(controller, ResultButtons.Career, rewardLines: 0);
        // In a career race the kit's screens pause the race and show its result (with the level's
        // way on): the race HUD keeps its racing panels but leaves those two to them.
        if (RaceUI.instance is { } raceHud)
        {
            raceHud.pausePanel?.SetActive(false);
            raceHud.raceCompletePanel?.SetActive(false);
            raceHud.failRacePanel?.SetActive(false);
            raceHud.pausePanel = null;
            raceHud.raceCompletePanel = null;
            raceHud.failRacePanel = null;
            hud.MakeRoomFor(raceHud);
        }
        controller.Interface = hud.Interface;
        controller.Players = [new PlayerAttributesGameplay { PlayerObject = holder, PlayerControls = hud.Controls }];
        hud.BriefingTitle.Value = LevelTexts.LevelNumber(level).ToUpperInvariant();

        var bridge = controller.GameObject.AddComponent<CareerRaceBridge>();
        bridge.controller = controller;
        bridge.resultLines = [.. hud.ResultTexts];
        controller.GameObject.SetActive(true);
    }

    /// <summary>The controller's object, tagged and switched off until its design values are set.</summary>
    internal static Loom_GameController NewController()
    {
        var go = new GameObject("GameController") { Tag = ControllerTag };
        go.SetActive(false);
        return go.AddComponent<Loom_GameController>();
    }

    internal static void ReportMissing(string what) => Log.Error($"The gameplay scene has no {what}.");
}
