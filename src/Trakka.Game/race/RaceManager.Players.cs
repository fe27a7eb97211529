using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

// Two players on one machine: the second human racer beside the first on the grid, the seats
// (keys, camera and HUD of each), each player's own finish or knock-out, and a close of the race
// that touches no career progress.
public sealed partial class RaceManager
{
    /// <summary>The second player's vehicle in a race of two players; null in a race of one.</summary>
    public GameObject? secondPlayerCar;

    /// <summary>Name given to the second player's racer (the first's is <see cref="playerName"/>).</summary>
    public string secondPlayerName = "Player 2";

    /// <summary>The race counts for the career: it pays coins, unlocks and stores the best lap. A race of two players does not.</summary>
    public bool countsForCareer = true;

    /// <summary>Who paused the race: the name of the player whose key or button did, in a race of two players; empty otherwise.</summary>
    public string pausedBy = "";

    /// <summary>True in a race of two players (a second player's vehicle is set).</summary>
    public bool TwoPlayers => secondPlayerCar != null;

    /// <summary>The race types two players can share: those of one racer (time trial, drift) cannot.</summary>
    public static bool SuitsTwoPlayers(RaceType type) => type is not (RaceType.TimeTrial or RaceType.Drift);

    void AdaptToTwoPlayers()
    {
        if (!TwoPlayers)
            return;
        countsForCareer = false;
        if (!SuitsTwoPlayers(_raceType))
        {
            Log.Warning($"A {_raceType} race has one racer: two players race a Circuit instead.");
            _raceType = RaceType.Circuit;
        }
        // The hand-off counts one player and the opponents.
        totalRacers = Math.Max(totalRacers + 1, 2);
    }

    /// <summary>The grid index of the second player: the slot behind the first, or ahead of it from the last slot; −1 in a race of one (or a grid of one slot).</summary>
    int SecondPlayerSlot()
    {
        if (!TwoPlayers)
            return -1;
        if (totalRacers < 2)
        {
            Log.Warning("The grid has one slot: the second player cannot join the race.");
            return -1;
        }
        return playerStartRank < totalRacers ? playerStartRank : playerStartRank - 2;
    }

    void SpawnSecondPlayer(Transform slot)
    {
        var second = Objects.Instantiate(secondPlayerCar!, slot.Position, slot.Rotation);
        SeatPlayer(second, PlayerSeat.Second);
    }

    static void SeatPlayer(GameObject vehicle, int seat)
    {
        var marker = vehicle.GetComponent<PlayerSeat>() ?? vehicle.AddComponent<PlayerSeat>();
        marker.number = seat;
        if (vehicle.GetComponent<Statistics>() is { } stats)
            stats.playerSeat = seat;
    }

    /// <summary>The racer in <paramref name="seat"/>, or null.</summary>
    public static Statistics? RacerInSeat(int seat)
    {
        foreach (var racer in Objects.FindAll<Statistics>())
        {
            if (racer.playerSeat == seat && racer.IsPlayer)
                return racer;
        }
        return null;
    }

    /// <summary>Before a pause or resume asked for by <paramref name="seat"/>: a pause of two players' race is that player's.</summary>
    public void NotePauseBy(int seat)
    {
        if (_raceState != RaceState.Paused)
            pausedBy = TwoPlayers && seat > 0 ? NameOfSeat(seat) : "";
    }

    string NameOfSeat(int seat) => RacerInSeat(seat)?.racerDetails.racerName is { Length: > 0 } name ? name
        : seat == PlayerSeat.Second ? secondPlayerName : playerName;

    /// <summary>A human racer crossed the line after the last lap: the race ends with the last of them to be done.</summary>
    public void PlayerFinished(Statistics racer)
    {
        if (!TwoPlayers)
        {
            EndRace(racer.rank);
            return;
        }
        if (RaceUI.Of(racer) is { } view)
        {
            view.DisableRacePanelChildren();
            view.SetFinishedText("FINISHED " + Ordinal(racer.rank));
        }
        CloseWhenPlayersDone();
    }

    void PlayerKnockedOut(Statistics racer, string title)
    {
        racer.AIMode();
        if (RaceUI.Of(racer) is { } view)
        {
            view.DisableRacePanelChildren();
            view.SetFinishedText(title);
        }
        CloseWhenPlayersDone();
    }

    /// <summary>When neither player races on: the results if one of them finished, the fail card if both are out.</summary>
    void CloseWhenPlayersDone()
    {
        if (raceCompleted || _raceState == RaceState.KnockedOut)
            return;
        var anyFinished = false;
        foreach (var racer in Objects.FindAll<Statistics>())
        {
            if (!racer.IsPlayer)
                continue;
            if (!racer.finishedRace && !racer.knockedOut)
                return;
            anyFinished |= racer.finishedRace && !racer.knockedOut;
        }
        if (anyFinished)
        {
            EndRace(0);
            return;
        }
        SwitchRaceState(RaceState.KnockedOut);
        RaceUI.instance?.SetFailRace("BOTH OUT", "Neither player is left in the race.");
        ReplayManager.instance?.StopRecording();
    }

    /// <summary>The pause keys of either seat whose driver does not read them (the AI drives that player's vehicle after a finish or a knock-out).</summary>
    void SeatPauseKeysWithoutDriver()
    {
        for (var seat = PlayerSeat.First; seat <= PlayerSeat.Second; seat++)
        {
            var keys = SeatControls.Keyboard(seat)!;
            var key = Input.GetButtonDown(keys.pauseKey) && !UIInput.EscapeConsumed && !UIInput.IsKeyboardCaptured;
            var button = SeatControls.UsesPad(seat) && Input.GetButtonDown(InputManager.instance?.xboxControllerInput.pauseButton ?? "Start");
            if (!key && !button)
                continue;
            var driver = RacerInSeat(seat)?.GetComponent<PlayerControl>();
            if ((key && driver is not { ReadsPauseKey: true }) || (button && driver is not { ReadsPauseButton: true }))
            {
                RequestPause(seat);
                return;
            }
        }
    }

    /// <summary>
    /// The seat of the player who placed ahead of the other: the better finishing place; a player
    /// knocked out is behind one who was not; between two still racing (or both out) the live rank.
    /// 0 in a race of one.
    /// </summary>
    public static int DuelWinner()
    {
        if (RacerInSeat(PlayerSeat.First) is not { } first || RacerInSeat(PlayerSeat.Second) is not { } second)
            return 0;
        return Standing(first) <= Standing(second) ? PlayerSeat.First : PlayerSeat.Second;
    }

    // Knocked out behind everyone still in; a place taken at the line ahead of any live rank.
    static int Standing(Statistics racer) => racer.knockedOut ? 10_000 + racer.rank : racer.finishPosition > 0 ? racer.finishPosition : 1_000 + racer.rank;

    /// <summary>"1ST", "2ND", "3RD", "4TH" ... "11TH", "21ST".</summary>
    public static string Ordinal(int place)
    {
        var suffix = (place % 100) is >= 11 and <= 13 ? "TH" : (place % 10) switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return place.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A race message for everyone: on each player's view in a race of two players.</summary>
    public static void ShowRaceInfoToAll(string text, float seconds, Color colour)
    {
        foreach (var view in RaceUI.Views)
            view.ShowRaceInfo(text, seconds, colour);
    }
}
