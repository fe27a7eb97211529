using System.Collections;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// The flying start of a time trial, on the player's vehicle from the spawn until it first crosses
/// the finish line: the vehicle drives (under the AI when auto drive is on) from the start point to
/// the line, where the timed run starts and the player takes over.
/// </summary>
public sealed class TimeTrialConfig : Component, ITriggerListener
{
    /// <summary>The start routine has begun.</summary>
    public bool runningRoutine;

    /// <inheritdoc/>
    protected override void Start()
    {
        var manager = RaceManager.instance;
        if (manager == null)
            return;
        manager.SwitchRaceState(RaceState.Racing);
        CameraManager.instance?.ActivatePlayerCamera();
        var stats = GetComponent<Statistics>();
        if (manager.timeTrialAutoDrive)
        {
            stats?.AIMode();
            RaceUI.instance?.ShowRaceInfo("Auto Drive...", 5f, Color.White);
        }
        else
        {
            stats?.PlayerMode();
        }
        RaceManager.SetControllable(GameObject, true);
        if (GetComponent<GhostVehicle>() is { } ghost)
            manager.LoadKeptGhost(ghost);
    }

    /// <inheritdoc/>
    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (runningRoutine || !(other.CompareTag("FinishLine") || other.CompareTag("Finish")))
            return;
        StartRoutine(StartTimeTrial());
    }

    IEnumerator StartTimeTrial()
    {
        runningRoutine = true;
        var manager = RaceManager.instance;
        RaceUI.instance?.SetCountDownText("GO!");
        SoundManager.instance?.PlayDefaultSound(SoundManager.instance.defaultSounds.startRaceSound);
        manager?.StartRace();
        if (GetComponent<GhostVehicle>() is { } ghost)
        {
            manager?.SendKeptGhost(ghost);
            ghost.record = true;
        }
        GetComponent<Statistics>()?.PlayerMode();
        yield return new WaitForSeconds(1f);
        RaceUI.instance?.SetCountDownText("");
        RaceUI.instance?.racingUI.countdownParent?.SetActive(false);
        Objects.Destroy(this);
    }
}
