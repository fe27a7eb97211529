/*
 * Loads the race scene itself with a two-player setup and follows one race from building through
 * the start and the pause keys to the replay. The stages build on each other, so their order
 * matters. The scene takes its setup from the static RaceScene.Next, and the career lives in the
 * static SaveData.Instance, so both are put back on disposal. Key presses reach the game through
 * the host's devices, by way of Tap.
 */
using Trakka.Content.Scenes;
using Trakka.Content.Vehicles;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;

namespace Trakka.Tests.Race;

/// <summary>The race scene raced by two players: what it builds, the save record it leaves alone, the pause keys and the replay of both.</summary>
public sealed class TwoPlayerSceneTests : EngineTest
{
    public TwoPlayerSceneTests()
    {
        // One frame lasts exactly one physics step, so each host step advances the simulation by
        // one.
        Host.FrameTime = Time.DefaultFixedDeltaTime;
        SaveData.Instance = null;
    }

    public override void Dispose()
    {
        RaceScene.Next = new RaceSetup();
        SaveData.Instance = null;
        base.Dispose();
    }

    [Fact]
    public void Two_players_race_their_own_race_with_a_camera_and_a_HUD_each_and_both_in_the_replay()
    {
        Loom_SaveSystem.LoadProgress();
        var record = SaveData.Instance!;
        // The career is given a different choice from the race below, track 0 and a time trial
        // against track 1 and a circuit. If the race read or overwrote it, the checks would show
        // it.
        record.ResourceName = VehicleCatalog.Names[0];
        record.CurrentTrackIndex = 0;
        record.RaceData = new RaceData("TimeTrial", "Easy", 1, 5, 100);
        // The last name in the catalogue, so that the two players' cars can be told apart.
        var second = VehicleCatalog.Names[^1];
        RaceScene.Register();
        // Must be set before the scene is loaded. The 2 is the number of laps and the 3 the
        // opponents, which with both players makes the five racers checked below.
        RaceScene.Next = new RaceSetup(Seed: 2, TwoPlayers: new TwoPlayerRace(1, RaceType.Circuit, 2, 3, AiDifficulty.Easy, VehicleCatalog.Names[0], second));
        SceneManager.LoadSceneNow(RaceScene.SceneName);
        Host.Step();

        var race = RaceManager.instance!;
        Assert.Equal((RaceType.Circuit, 2, false), (race._raceType, race.totalLaps, race.countsForCareer));
        Assert.Equal(TrackCatalogName(1), race.trackName);
        var first = RaceManager.RacerInSeat(PlayerSeat.First)!;
        var other = RaceManager.RacerInSeat(PlayerSeat.Second)!;
        Assert.Equal(second, other.racerDetails.vehicleName);
        Assert.Equal(5, RaceRig.Racers().Count);

        // A camera and a HUD for each seat, the HUD of seat 1 the scene's one.
        var cameras = CameraManager.instance!;
        Assert.Equal(PlayerSeat.First, cameras.playerCamera!.GetComponent<PlayerCamera>()!.seat);
        Assert.Equal(PlayerSeat.Second, cameras.secondPlayerCamera!.GetComponent<PlayerCamera>()!.seat);
        Assert.Equal([PlayerSeat.First, PlayerSeat.Second], RaceUI.Views.Select(v => v.seat));
        Assert.Same(RaceUI.instance, RaceUI.Views[0]);
        Assert.Same(RaceUI.Views[1], RaceUI.Of(other));
        Host.RunUntil(() => race.raceStarted, 60 * 10);
        Assert.True(cameras.playerCamera.Enabled && cameras.secondPlayerCamera.Enabled);
        Assert.Same(first, RaceUI.Views[0].player);
        Assert.Same(other, RaceUI.Views[1].player);

        // Backspace is the second player's pause; Escape, the first player's, resumes.
        Tap(Key.Backspace);
        Assert.Equal((RaceState.Paused, TwoPlayerRace.SecondName), (race._raceState, race.pausedBy));
        Tap(Key.Escape);
        Assert.Equal(RaceState.Racing, race._raceState);

        // The career's choice is as it was.
        Assert.Equal((VehicleCatalog.Names[0], 0, "TimeTrial"), (record.ResourceName, record.CurrentTrackIndex, record.RaceData!.raceType));

        // Both players are in the recording and move in its playback.
        Host.RunSeconds(2f);
        var replay = ReplayManager.instance!;
        replay.StopRecording();
        // Counts the recorded racers that are still alive and tagged as players, which leaves the
        // three AI out.
        Assert.Equal(2, replay.racers.Count(slot => slot.racer.IsAlive() && slot.racer.CompareTag("Player")));
        replay.ViewReplay();
        Host.RunSeconds(0.5f);
        Assert.Equal(RaceState.Replay, race._raceState);
        Assert.True(replay.CurrentFrame > 10);
    }

    /// <summary>
    /// Holds the key for one step and leaves it up for another, so that the game sees a full press
    /// and release and the next tap counts as a new press.
    /// </summary>
    void Tap(Key key)
    {
        Host.Devices.KeysDown.Add(key);
        Host.Step();
        Host.Devices.KeysDown.Remove(key);
        Host.Step();
    }

    static string TrackCatalogName(int index) => Trakka.Content.Tracks.TrackCatalog.All[index].Name;
}
