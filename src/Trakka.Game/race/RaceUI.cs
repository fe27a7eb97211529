using System.Collections;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// The race HUD as the race rules see it. For now it only keeps the texts the race hands it
/// (countdown, race messages, finish, fail and reward texts) so that a headless race and its tests
/// can read them; the panels, standings, speedometer, fades and buttons come with the HUD and window issues.
/// </summary>
public sealed class RaceUI : Component
{
    /// <summary>The HUD of the running scene.</summary>
    public static RaceUI? instance;

    /// <summary>The racing panel's countdown parts.</summary>
    public RacingUI racingUI = new();

    /// <summary>The last countdown text.</summary>
    public string countdownText = "";

    /// <summary>The finish text.</summary>
    public string finishedText = "";

    /// <summary>Title and reason of the fail panel.</summary>
    public string failTitle = "", failReason = "";

    /// <summary>The reward texts, as "You won : … Cr" and "You Unlocked : …".</summary>
    public string rewardCurrency = "", rewardVehicle = "", rewardTrack = "";

    /// <summary>Every race message handed over, in order (headless runs and tests read them).</summary>
    public readonly List<string> raceInfoLog = [];

    /// <summary>Set when the racing panel's children were hidden at the finish.</summary>
    public bool racePanelChildrenHidden;

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows the panels of the current race state.</summary>
    public void UpdateUIPanels()
    {
    }

    /// <summary>Shows one standings line per racer.</summary>
    public void RefreshInRaceStandings()
    {
    }

    /// <summary>Sets the countdown text; its parent shows unless the text is empty.</summary>
    public void SetCountDownText(string text)
    {
        countdownText = text;
        racingUI.countdownParent?.SetActive(text.Length > 0);
    }

    /// <summary>Fills the fail panel.</summary>
    public void SetFailRace(string title, string reason)
    {
        failTitle = title;
        failReason = reason;
    }

    /// <summary>Starts showing a race message.</summary>
    public void ShowRaceInfo(string text, float seconds, Color colour) => StartRoutine(RaceInfo(text, seconds, colour));

    /// <summary>Shows a race message for a while.</summary>
    public IEnumerator RaceInfo(string text, float seconds, Color colour)
    {
        raceInfoLog.Add(text);
        yield break;
    }

    /// <summary>Hides everything on the racing panel but the finish text.</summary>
    public void DisableRacePanelChildren() => racePanelChildrenHidden = true;

    /// <summary>Writes the finish text.</summary>
    public void SetFinishedText(string text) => finishedText = text;

    /// <summary>Writes each non-empty reward text.</summary>
    public void SetRewardText(string currency, string vehicle, string track)
    {
        if (currency.Length > 0)
            rewardCurrency = "You won : " + currency + " Cr";
        if (vehicle.Length > 0)
            rewardVehicle = "You Unlocked : " + vehicle;
        if (track.Length > 0)
            rewardTrack = "You Unlocked : " + track;
    }

    /// <summary>The racing panel's parts the race rules touch.</summary>
    [Serializable]
    public sealed class RacingUI
    {
        /// <summary>The parent of the countdown text, hidden after a time trial's start.</summary>
        public GameObject? countdownParent;
    }
}
