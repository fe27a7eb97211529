using System.Numerics;
using Trakka.Game.Core;
using Trakka.Platform.Core;

namespace Trakka.Game.Garage;

// The menu's screen states (showroom, tracks, settings, customisation, one step back) and browsing through vehicles, tracks and levels, choosing and playing.
public sealed partial class MenuManager
{
    // ---- screen states -------------------------------------------------------------------------

    /// <summary>Opens the showroom.</summary>
    public void VehicleSelect()
    {
        ButtonSound();
        state = State.VehicleSelect;
        UpdateUI();
    }

    /// <summary>Opens the track panel.</summary>
    public void TrackSelect()
    {
        ButtonSound();
        trackSelection?.SetupTrackSelection();
        state = State.TrackSelect;
        UpdateUI();
    }

    /// <summary>Opens the settings, or closes them back to the state they were opened from.</summary>
    public void Settings()
    {
        ButtonSound();
        if (state == State.Settings)
        {
            state = previousState;
        }
        else
        {
            previousState = state;
            state = State.Settings;
            ReadSettings();
        }
        UpdateUI();
    }

    /// <summary>Opens the customisation of the vehicle on show.</summary>
    public void Customize()
    {
        ButtonSound();
        state = State.Customize;
        UpdateUI();
    }

    /// <summary>
    /// What a step back from the main panel does: the game quits, unless the scene gives the
    /// garage a place to go back to (the game's main menu).
    /// </summary>
    [NonSerialized]
    public Action? backFromMain;

    /// <summary>One step back; on the main panel the game quits (or goes where <see cref="backFromMain"/> says).</summary>
    public void Back()
    {
        ButtonSound();
        switch (state)
        {
            case State.Main:
                if (backFromMain != null)
                    backFromMain();
                else
                    Application.Quit();
                break;
            case State.VehicleSelect:
                state = State.Main;
                prevVehicleIndex = vehicleIndex;
                vehicleIndex = Math.Clamp(Record.SelectedVehicleIndex, 0, Math.Max(0, menuVehicles.Length - 1));
                CycleVehicles();
                break;
            case State.TrackSelect:
                state = State.VehicleSelect;
                break;
            case State.LevelSelect:
                state = State.TrackSelect;
                break;
            case State.Customize:
                UndoCustomization();
                state = State.VehicleSelect;
                break;
            case State.Settings:
                state = previousState;
                break;
        }
        UpdateUI();
    }

    // ---- browsing ------------------------------------------------------------------------------

    /// <summary>The next vehicle, track or level, wrapping from the last to the first.</summary>
    public void NextArrow() => Arrow(+1);

    /// <summary>The previous vehicle, track or level, wrapping from the first to the last.</summary>
    public void PreviousArrow() => Arrow(-1);

    void Arrow(int step)
    {
        ButtonSound();
        switch (state)
        {
            case State.VehicleSelect when menuVehicles.Length > 0:
                prevVehicleIndex = vehicleIndex;
                vehicleIndex = Wrap(vehicleIndex + step, menuVehicles.Length);
                CycleVehicles();
                break;
            case State.TrackSelect when menuTracks.Length > 0:
                levelIndex = Wrap(levelIndex + step, menuTracks.Length);
                UpdateUI();
                break;
            case State.LevelSelect:
                if (step > 0)
                    levelSelection?.SelectNext();
                else
                    levelSelection?.SelectPrevious();
                break;
        }
    }

    /// <summary>Shows the model at <see cref="vehicleIndex"/>, turned as the one shown before, and hides the others.</summary>
    public void CycleVehicles()
    {
        var previous = prevVehicleIndex >= 0 && prevVehicleIndex < menuVehicles.Length ? menuVehicles[prevVehicleIndex].vehicle : null;
        var turn = previous != null ? previous.Transform.Rotation : Quaternion.Identity;
        for (var i = 0; i < menuVehicles.Length; i++)
        {
            var model = menuVehicles[i].vehicle;
            if (model == null)
                continue;
            if (i == vehicleIndex)
            {
                model.Transform.Rotation = turn;
                model.SetActive(true);
            }
            else
            {
                model.SetActive(false);
            }
        }
        UpdateUI();
    }

    /// <summary>Makes the vehicle on show the chosen one (owned vehicles only), saves, and goes back.</summary>
    public void ChooseVehicle()
    {
        if (CurrentVehicle is not { unlocked: true })
            return;
        Record.SelectedVehicleIndex = vehicleIndex;
        Loom_SaveSystem.SaveProgress();
        Back();
    }

    /// <summary>On a chosen track: open its level panel at the level shown last.</summary>
    public void ChooseTrack()
    {
        var record = Record;
        if (record.CurrentTrackIndex >= 0 && record.CurrentTrackIndex < record.TrackDataList.Count)
            levelIndex = record.TrackDataList[record.CurrentTrackIndex].currentLevelIndex;
        state = State.LevelSelect;
        UpdateUI();
    }

    void SetupLevels() => levelSelection?.SetupLevelSelection();

    /// <summary>On a played level, before the race hand-off is written: records the vehicle to race with.</summary>
    public void Play()
    {
        UpdateUI();
        var record = Record;
        // The vehicle on show races when it is owned; otherwise the chosen one does.
        var index = CurrentVehicle is { unlocked: true } ? vehicleIndex : record.SelectedVehicleIndex;
        if (index >= 0 && index < menuVehicles.Length)
            record.ResourceName = menuVehicles[index].resourceName;
        Loom_SaveSystem.SaveProgress();
        state = State.Loading;
        UpdateUI();
    }
}
