using System.Collections;
using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Race;

// The close of the race (rewards, unlocks, the stored best lap) and the time trial's ghost.
public sealed partial class RaceManager
{
    /// <summary>The player has finished in <paramref name="position"/>: pay, unlock, save, and move on to the results.</summary>
    public void EndRace(int position)
    {
        StartRoutine(EndRaceRoutine());
        raceCompleted = true;
        // A race of two players is played for its own sake: no coins, unlocks or progress.
        if (countsForCareer)
            CalculateRaceRewards(position);
        if (countsForCareer && position == 1 && SaveData.Instance is { } record)
        {
            var index = record.CurrentTrackIndex;
            if (index >= 0 && index < record.TrackDataList.Count)
            {
                var track = record.TrackDataList[index];
                if (track.currentLevelIndex + 1 == track.levelsUnlocked)
                    track.levelsUnlocked++;
            }
            Loom_SaveSystem.SaveProgress();
        }
        ReplayManager.instance?.StopRecording();
    }

    /// <summary>Shows the finish, waits, then the results.</summary>
    public IEnumerator EndRaceRoutine()
    {
        foreach (var view in RaceUI.Views)
        {
            view.DisableRacePanelChildren();
            view.SetFinishedText("RACE COMPLETED");
        }
        yield return new WaitForSeconds(3f);
        if (autoStartReplay)
            AutoStartReplay();
        SwitchRaceState(RaceState.Complete);
    }

    /// <summary>Pays the reward of a finishing position: its share of the level's coins, and its unlocks.</summary>
    public void CalculateRaceRewards(int position)
    {
        if (position < 1 || raceRewards.Count < position)
            return;
        var reward = raceRewards[position - 1];
        if (reward.currency > 0f)
        {
            var baseReward = SaveData.Instance?.RaceData?.reward ?? 0;
            var amount = (int)Math.Round(reward.currency * baseReward, MidpointRounding.ToEven);
            CoinPurse.Add(amount);
            RaceUI.instance?.SetRewardText(amount.ToString("N0", CultureInfo.CurrentCulture), "", "");
            Log.Info("Reward Currency : " + reward.currency.ToString(CultureInfo.InvariantCulture));
        }
        if (!string.IsNullOrEmpty(reward.vehicleUnlock) && !Preferences.HasKey(reward.vehicleUnlock))
        {
            CoinPurse.Unlock(reward.vehicleUnlock);
            RaceUI.instance?.SetRewardText("", reward.vehicleUnlock, "");
            Log.Info("Reward Vehicle : " + reward.vehicleUnlock);
        }
        if (!string.IsNullOrEmpty(reward.trackUnlock) && !Preferences.HasKey(reward.trackUnlock))
        {
            CoinPurse.Unlock(reward.trackUnlock);
            RaceUI.instance?.SetRewardText("", "", reward.trackUnlock);
            Log.Info("Reward Track : " + reward.trackUnlock);
        }
    }

    /// <summary>Sends a see-through copy of <paramref name="source"/> round the track, replacing the previous ghost.</summary>
    public void CreateGhostVehicle(GameObject source)
    {
        if (activeGhostCar.IsAlive())
            Objects.Destroy(activeGhostCar);
        var ghost = Objects.Instantiate(source, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        ghost.Name = "Ghost";
        ghost.Tag = GameObject.Untagged;
        ChangeLayer(ghost.Transform, GameLayers.IgnoreCollisionName);
        ChangeMaterial(ghost.Transform);
        DisableRacerInput(ghost);
        activeGhostCar = ghost;
        ghost.GetComponent<GhostVehicle>()?.StartGhost();
    }

    /// <summary>The ghost kept for this track and the player's vehicle, read when the time trial's run-up starts.</summary>
    [NonSerialized]
    ReplayRecording? keptGhost;

    /// <summary>Reads the ghost kept for this track and <paramref name="recorder"/>'s vehicle, ahead of the start line.</summary>
    public void LoadKeptGhost(GhostVehicle recorder)
    {
        keptGhost = null;
        if (!keepGhosts || !showGhostVehicle || playerAutoPilot || trackName.Length == 0 || recorder.GetComponent<Statistics>() is not { } stats)
            return;
        keptGhost = GhostLibrary.Load(trackName, stats.racerDetails.vehicleName);
    }

    /// <summary>
    /// At the start line: the kept ghost (if any) becomes the best lap so far and its copy sets off
    /// with the player, before the recorder starts the first lap.
    /// </summary>
    public void SendKeptGhost(GhostVehicle recorder)
    {
        if (keptGhost is not { } kept)
            return;
        keptGhost = null;
        recorder.UseKeptLap(kept);
        recorder.UseCachedValues();
        CreateGhostVehicle(recorder.GameObject);
        recorder.ClearValues();
        if (showRaceInfoMessages)
            RaceUI.instance?.ShowRaceInfo("Beat your best: " + FormatTime(kept.Info.PlayerTime), 2f, Trakka.Platform.Rendering.Color.White);
    }

    /// <summary>The ghost's material when <see cref="useGhostMaterial"/> is set (design time).</summary>
    public Trakka.Platform.Rendering.Material? ghostMaterial;

    /// <summary>Makes the renderers at and below <paramref name="root"/> see-through (the ghost's look).</summary>
    public void ChangeMaterial(Transform root) => GhostVehicle.ApplyGhostLook(root, ghostAlpha, useGhostMaterial ? ghostMaterial : null);

    /// <summary>What a kept replay of this race says about it: track, type, the player's vehicle, time and place, now.</summary>
    public ReplayInfo DescribeRace()
    {
        var player = Objects.FindWithTag("Player")?.GetComponent<Statistics>();
        return new ReplayInfo
        {
            Kind = ReplayKind.Race,
            Track = trackName,
            TrackName = trackDisplayName.Length > 0 ? trackDisplayName : trackName,
            RaceType = _raceType.ToString(),
            Vehicle = player?.racerDetails.vehicleName ?? "",
            Recorded = DateTime.UtcNow,
            PlayerTime = player is { finishedRace: true, knockedOut: false } ? player.totalTimeCounter : 0f,
            Place = player is { knockedOut: false, finishPosition: > 0 } ? player.finishPosition : 0,
        };
    }

    /// <summary>Plays the replay by itself after the finish, when something was recorded.</summary>
    public void AutoStartReplay()
    {
        if (ReplayManager.instance is not { TotalFrames: >= 1 } replay)
            return;
        if (RaceUI.instance is { } hud)
            hud.StartRoutine(hud.ScreenFadeOut(0.5f));
        _raceState = RaceState.Replay;
        replay.replayState = ReplayState.Playing;
        CameraManager.instance?.ActivateCinematicCamera();
        foreach (var racer in Objects.FindAll<Statistics>())
            DisableRacerInput(racer.GameObject);
    }
}
