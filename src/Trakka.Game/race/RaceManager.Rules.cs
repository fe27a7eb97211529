using System.Collections;
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

// The rules applied while the race runs: the elimination timer, knock-outs, the last racer
// standing and respawns.
public sealed partial class RaceManager
{
    /// <inheritdoc/>
    protected override void Update()
    {
        if (_raceType == RaceType.Elimination)
            CalculateEliminationTime();
        PauseKeysWithoutDriver();
    }

    /// <summary>
    /// The pause key and the game pad's pause button while the player's own driver does not read
    /// them: while the AI drives the player's vehicle (a time trial's run-up, a knocked-out player),
    /// with the touch controls, or with the other device in use.
    /// </summary>
    void PauseKeysWithoutDriver()
    {
        if (TwoPlayers)
        {
            SeatPauseKeysWithoutDriver();
            return;
        }
        var keys = InputManager.instance?.keyboardInput;
        var pad = InputManager.instance?.xboxControllerInput;
        var key = Input.GetButtonDown(keys?.pauseKey ?? "Pause") && !UIInput.EscapeConsumed && !UIInput.IsKeyboardCaptured;
        var button = Input.GetButtonDown(pad?.pauseButton ?? "Start");
        if (!key && !button)
            return;
        var driver = Objects.FindWithTag("Player")?.GetComponent<PlayerControl>();
        if ((key && driver is not { ReadsPauseKey: true }) || (button && driver is not { ReadsPauseButton: true }))
            RequestPause();
    }

    /// <summary>The elimination timer: every <see cref="eliminationTime"/> seconds the last-placed racer is out.</summary>
    public void CalculateEliminationTime()
    {
        if (!raceStarted || _raceState == RaceState.Complete)
            return;
        eliminationCounter -= Time.SimulatedDeltaTime;
        if (eliminationCounter > 0f)
            return;
        eliminationCounter = eliminationTime;
        if (RankManager.instance is { currentRacers: > 1 })
            KnockoutRacer(GetLastPlace());
        AllOpponentsEliminated();
    }

    // Racers who have crossed the finish line after their last lap.
    [NonSerialized]
    int finishers;

    /// <summary>The next place at the finish line (1 for the first racer to finish).</summary>
    public int TakeFinishPosition() => ++finishers;

    /// <summary>The racer in the last active position of the live ranking, if any.</summary>
    public Statistics? GetLastPlace()
    {
        var ranking = RankManager.instance;
        if (ranking == null)
            return null;
        var index = ranking.currentRacers - 1;
        if (index < 0 || index >= ranking.racerRanks.Count)
            return null;
        var racer = ranking.racerRanks[index].racer;
        return racer.IsAlive() ? racer.GetComponent<Statistics>() : null;
    }

    /// <summary>Takes a racer out of the race: it drives on under the AI, through the others, unranked.</summary>
    public void KnockoutRacer(Statistics? racer)
    {
        // A racer whose race is over (finished, or stopped) is not taken out of it again.
        if (racer == null || racer.finishedRace)
            return;
        racer.knockedOut = true;
        var (title, reason, suffix) = _raceType switch
        {
            RaceType.Elimination => ("ELIMINATED", "You were eliminated from the race.", " eliminated."),
            RaceType.LapKnockout => ("KNOCKED OUT", "You were knocked out of the race.", " knocked out."),
            _ => ("TIMED OUT", "You ran out of time.", " timed out."),
        };
        if (racer.IsPlayer && TwoPlayers)
        {
            PlayerKnockedOut(racer, title);
        }
        else if (racer.IsPlayer)
        {
            SwitchRaceState(RaceState.KnockedOut);
            racer.AIMode();
            RaceUI.instance?.SetFailRace(title, reason);
            ReplayManager.instance?.StopRecording();
        }
        if (showRaceInfoMessages)
            ShowRaceInfoToAll(racer.racerDetails.racerName + suffix, 2f, Color.White);
        ChangeLayer(racer.Transform, GameLayers.IgnoreCollisionName);
        RankManager.instance?.RefreshRacerCount();
    }

    /// <summary>In an elimination race: drops the knocked-out racers and finishes the player when alone.</summary>
    public void AllOpponentsEliminated()
    {
        for (var i = 0; i < eliminationList.Count; i++)
        {
            // Removing shifts the next entry into this index; it is looked at on the next call.
            if (eliminationList[i].knockedOut)
                eliminationList.RemoveAt(i);
            if (eliminationList.Count == 1 && eliminationList[0].IsPlayer && !eliminationList[0].finishedRace)
                eliminationList[0].FinishRace();
        }
    }

    /// <summary>Puts a racer back on the track at <paramref name="node"/>, passing through the others for a while. Ignored before the start.</summary>
    public void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime)
    {
        if (!raceStarted)
            return;
        StartRoutine(Respawn(racer, node, ignoreCollisionTime));
    }

    IEnumerator Respawn(Transform racer, Transform node, float ignoreCollisionTime)
    {
        if (racer.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (racer.GetComponent<Statistics>() is { } stats)
            stats.respawns++;
        racer.SetPositionAndRotation(node.Position + Vector3.UnitY * 0.1f, node.Rotation);
        ChangeLayer(racer, GameLayers.IgnoreCollisionName);
        yield return new WaitForSeconds(ignoreCollisionTime);
        // A knocked-out racer stays out of the others' way for good.
        if (racer.IsAlive() && racer.GetComponent<Statistics>() is not { knockedOut: true })
            ChangeLayer(racer, "Default");
    }
}
