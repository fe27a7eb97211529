using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>
/// One track's button on the track panel. Its track index is its position among its parent's
/// children, so the layout lists the buttons in track order.
/// </summary>
public sealed class TrackButton : Component
{
    /// <summary>The clickable button.</summary>
    public Button? button;

    /// <summary>The lock symbol shown while the track is locked.</summary>
    public GameObject? lockImage;

    /// <summary>The scene's track panel, found when the button starts.</summary>
    public TrackSelection? trackSelectionScript;

    /// <summary>The name by which a race reward unlocks this track (the preference key), or empty.</summary>
    public string trackName = "";

    /// <inheritdoc/>
    protected override void Start()
    {
        trackSelectionScript = Objects.FindFirst<TrackSelection>(includeInactive: true);
        button?.OnClick.AddListener(SelectThisTrack);
    }

    /// <summary>Chooses this button's track.</summary>
    public void SelectThisTrack() => trackSelectionScript?.SelectTrack(Transform.GetSiblingIndex());

    /// <summary>Locked (<paramref name="state"/> true): not clickable and the lock shows; unlocked: the reverse.</summary>
    public void ToggleLock(bool state)
    {
        if (button != null)
            button.Interactable = !state;
        lockImage?.SetActive(state);
    }

    /// <summary>Locks the button.</summary>
    public void Lock() => ToggleLock(true);

    /// <summary>Unlocks the button.</summary>
    public void Unlock() => ToggleLock(false);
}
