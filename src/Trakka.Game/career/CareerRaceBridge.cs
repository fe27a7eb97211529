using System.Globalization;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>
/// A career level in the race scene: the race is the level's one objective. The player's finish
/// reports the objective done when first (a win), the level lost otherwise; a knock-out loses it.
/// The kit's pause pauses the race with it, and the result screen gets the race's outcome.
/// </summary>
public sealed class CareerRaceBridge : Component
{
    /// <summary>Reason shown when the player finished behind the winner.</summary>
    public const int NotFirstReason = 1;

    /// <summary>Reason shown when the player was knocked out.</summary>
    public const int KnockedOutReason = 2;

    public Loom_GameController? controller;

    /// <summary>The lines of a result card: finishing place, coins and unlocks, best lap (each may be absent).</summary>
    [Serializable]
    public sealed class ResultLines
    {
        public Text? place;
        public Text? reward;
        public Text? bestLap;
    }

    /// <summary>The result cards' lines (the win card and the loss card show the same facts).</summary>
    public List<ResultLines> resultLines = [];

    Statistics? player;
    bool reported;
    bool underway;

    /// <summary>The player's racer, once the race has spawned it.</summary>
    public Statistics? Player => player;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (controller != null)
        {
            controller.OnPauseChanged += PauseRace;
            controller.OnResultShown += ShowResult;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (controller != null)
        {
            controller.OnPauseChanged -= PauseRace;
            controller.OnResultShown -= ShowResult;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var race = RaceManager.instance;
        if (race == null || controller == null)
            return;
        if (!underway && race.raceStarted)
        {
            // The race is on: a pause in its first moments gets no interstitial.
            underway = true;
            InterstitialPacing.PlayStarted();
        }
        if (player == null && race.raceStarted)
            player = FindPlayer();
        if (!reported && player != null)
        {
            if (race.raceCompleted && player.finishedRace)
            {
                reported = true;
                if (player.finishPosition == 1)
                    GameManager.Instance.ObjectiveComplete();
                else
                    GameManager.Instance.GameLoose(NotFirstReason);
            }
            else if (player.knockedOut)
            {
                reported = true;
                GameManager.Instance.GameLoose(KnockedOutReason);
            }
        }
        // The pause key and button (the driver's, or the race's own while no driver reads them) open
        // the controller's pause menu, not the race's.
        race.pauseRequested ??= TogglePause;
    }

    void TogglePause()
    {
        if (!reported)
            controller?.TogglePause();
    }

    void PauseRace(bool paused)
    {
        var race = RaceManager.instance;
        if (race == null)
            return;
        // The race's own pause stops its clocks and sounds; it toggles, so ask only for a change.
        if (paused == (race._raceState != RaceState.Paused))
            race.PauseRace();
        if (!paused)
            Time.TimeScale = LoomSettings.GetDefaultTimeScale();
    }

    void ShowResult(bool won)
    {
        var race = RaceManager.instance;
        if (player == null)
            player = FindPlayer();
        string? place = null, bestLap = null;
        if (player != null)
        {
            var racers = Math.Max(race?.totalRacers ?? 1, 1);
            place = player.knockedOut
                ? "KNOCKED OUT"
                : string.Format(CultureInfo.InvariantCulture, "FINISHED {0} OF {1}", Ordinal(player.finishPosition > 0 ? player.finishPosition : player.rank), racers);
            bestLap = player.bestLapCounter > 0f ? "BEST LAP  " + RaceManager.FormatTime(player.bestLapCounter) : "";
        }
        string? reward = null;
        if (RaceUI.instance is { } hud)
        {
            var lines = new List<string>(3);
            foreach (var line in new[] { hud.rewardCurrency, hud.rewardVehicle, hud.rewardTrack })
            {
                if (line.Length > 0)
                    lines.Add(line);
            }
            reward = lines.Count > 0 ? string.Join("\n", lines) : won ? "" : "No reward this time";
        }
        foreach (var card in resultLines)
        {
            if (card.place != null && place != null)
                card.place.Value = place;
            if (card.reward != null && reward != null)
                card.reward.Value = reward;
            if (card.bestLap != null && bestLap != null)
                card.bestLap.Value = bestLap;
        }
    }

    static Statistics? FindPlayer()
    {
        foreach (var racer in Objects.FindAll<Statistics>())
        {
            if (racer.IsPlayer)
                return racer;
        }
        return null;
    }

    static string Ordinal(int place) => place switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        _ => place.ToString(CultureInfo.InvariantCulture) + "TH",
    };
}
