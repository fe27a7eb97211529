using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Career;

/// <summary>
/// The track panel of the garage: one button per track, locked or unlocked from the save record.
/// Choosing a track stores it as the current track and raises <see cref="OnTrackSelected"/>.
/// </summary>
public sealed class TrackSelection : Component
{
    /// <summary>How many tracks, from the first, are unlocked in a new save.</summary>
    public int numberOfTracksToUnlockByDefault = 1;

    /// <summary>The panel that holds the track buttons.</summary>
    public GameObject? trackSelectionPanel;

    /// <summary>One button per track, in track order.</summary>
    public List<TrackButton> trackButtonsArray = [];

    /// <summary>Raised after a track has been chosen.</summary>
    public event Action? OnTrackSelected;

    /// <summary>
    /// Prepares the panel: the first track becomes the current one, a new save gets one entry per
    /// track, and the buttons show their locks.
    /// </summary>
    public void SetupTrackSelection()
    {
        var record = Record;
        record.CurrentTrackIndex = 0;
        var tracks = record.TrackDataList;
        var changed = false;
        // A new save gets every entry; a save made before tracks were added gets the missing ones,
        // so that no track button is left without an entry.
        for (var i = tracks.Count; i < trackButtonsArray.Count; i++)
        {
            tracks.Add(new TrackData(isUnlocked: i < numberOfTracksToUnlockByDefault, currentLevelIndex: 0, levelsUnlocked: 1));
            changed = true;
        }
        // Race rewards unlock tracks by name in the preferences.
        for (var i = 0; i < trackButtonsArray.Count; i++)
        {
            var name = trackButtonsArray[i] is { } button ? button.trackName : "";
            if (!tracks[i].isUnlocked && !string.IsNullOrEmpty(name) && Preferences.HasKey(name))
            {
                tracks[i].isUnlocked = true;
                changed = true;
            }
        }
        if (changed)
            Loom_SaveSystem.SaveProgress();
        SetupTrackButtons();
    }

    /// <summary>Shows each button locked or unlocked from its track's entry (no entry: locked).</summary>
    public void SetupTrackButtons()
    {
        var tracks = Record.TrackDataList;
        for (var i = 0; i < trackButtonsArray.Count; i++)
        {
            if (trackButtonsArray[i] is { } button)
                button.ToggleLock(i >= tracks.Count || !tracks[i].isUnlocked);
        }
    }

    /// <summary>Makes <paramref name="index"/> the current track and raises <see cref="OnTrackSelected"/>; nothing is saved here.</summary>
    public void SelectTrack(int index)
    {
        Record.CurrentTrackIndex = index;
        OnTrackSelected?.Invoke();
    }

    /// <summary>Shows the panel.</summary>
    public void EnableTrackSelection() => trackSelectionPanel?.SetActive(true);

    /// <summary>Hides the panel.</summary>
    public void DisableTrackSelection() => trackSelectionPanel?.SetActive(false);

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
