using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>
/// Plays a kept replay on its track: the scene places one driverless vehicle per racer, and this
/// hands them with the recording to the scene's <see cref="ReplayManager"/>, which plays it in a
/// loop through the cinematic camera (the replay bar pauses it, changes its speed, jumps back and
/// changes the camera). Exit or Escape goes back to the Replays screen.
/// </summary>
public sealed class ReplayViewer : Component, IEscapeHandler
{
    /// <summary>The recording to play.</summary>
    [NonSerialized]
    public ReplayRecording? recording;

    /// <summary>The vehicles, one per racer of <see cref="recording"/>, in its order.</summary>
    public List<GameObject> vehicles = [];

    [NonSerialized]
    bool leaving;

    /// <inheritdoc/>
    protected override void Start()
    {
        UIInput.PushEscapeHandler(this);
        if (recording == null || ReplayManager.instance is not { } replay)
        {
            Exit();
            return;
        }
        replay.PlayRecording(recording, vehicles);
        CameraManager.instance?.ActivateCinematicCamera();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        UIInput.RemoveEscapeHandler(this);
        // A replay left paused or slowed must not leave the next screen so.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Makes a racer's vehicle a puppet of the replay: its drivers, statistics, progress tracker and
    /// direction arrow go (switched off at once, so that none of them starts), and its controller
    /// takes the recorded inputs as in a race.
    /// </summary>
    public static void TakeOutOfRace(GameObject vehicle)
    {
        foreach (var part in (Component?[])[vehicle.GetComponent<PlayerControl>(), vehicle.GetComponent<OpponentControl>(),
            vehicle.GetComponent<Statistics>(), vehicle.GetComponent<ProgressTracker>(), vehicle.GetComponent<WaypointArrow>()])
        {
            if (part == null)
                continue;
            part.Enabled = false;
            Objects.Destroy(part);
        }
        RaceManager.SetControllable(vehicle, true);
    }

    /// <summary>Back to the Replays screen.</summary>
    public void Exit()
    {
        if (leaving)
            return;
        leaving = true;
        Time.TimeScale = 1f;
        if (FadeSystem.Instance is { } fade)
            fade.LoadScene(nameof(Scenes.Replays));
        else
            SceneManager.LoadScene(nameof(Scenes.Replays));
    }

    bool IEscapeHandler.HandleEscape()
    {
        if (Dialogs.IsShowing)
            return false;
        Exit();
        return true;
    }
}
