/*
 * Writes the race's live figures into the HUD's texts, rows, bars and needle. The Show and Fill
 * methods read the race manager, the ranking and the player's Statistics, then pass values to the
 * Write helpers, which build a line with a running position: each Put returns where the next part
 * starts. The racing panel, the wrong-way warning and the result lists rely on the player field
 * being set beforehand. ReserveLines belongs before the race, so that the texts already have room
 * when the per-frame writes begin. Texts, panels and the ranking may be missing, and their part of
 * the HUD is then skipped.
 */
using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

// What the HUD writes every frame: the racing panel of the race type, the standings, the grid,
// the wrong-way warning, the result lists and the speedometer.
//
// PERF: this runs every frame. Texts made of parts (a prefix, a number, a time) are put together
// in a buffer on the stack and handed to the text as characters: a text that changes every frame
// (a running timer) makes its string only when it is drawn, and no text makes one while it stays
// the same. Whole numbers shown alone come from a table.
public sealed partial class RaceUI
{
    /// <summary>
    /// Has the shape of a FormatTime text, so a line keeps its layout while there is no lap time to
    /// show.
    /// </summary>
    const string NoTime = "--:--:--";

    /// <summary>
    /// Holds "0" to "999"; Whole makes a new string for a negative number or for 1000 and above.
    /// </summary>
    static readonly string[] numbers = MakeNumbers(1000);

    /// <summary>Characters of the longest text put together from parts.</summary>
    const int LineLength = 128;

    static string[] MakeNumbers(int count)
    {
        var table = new string[count];
        for (var i = 0; i < count; i++)
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>A whole number as text (from the table while it is small).</summary>
    static string Whole(int value) => value >= 0 && value < numbers.Length ? numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs a player. Each of the six lap and rank texts is written or blanked for every race
    /// type, so none of them is left with stale content.
    /// </summary>
    void FillRacingPanel(RaceManager manager)
    {
        var stats = player!;
        var ui = racingUI;
        var type = manager._raceType;
        var racers = RankManager.instance?.currentRacers ?? 0;

        if (type == RaceType.Drift)
            Write(ui.rank, "");
        else
            WriteFraction(ui.rank, "Pos ", stats.rank, racers);
        // The lap slot holds progress through the race. A second number of -1 makes WriteFraction
        // leave out the "/total" part, as a time trial is not run to a lap count here.
        switch (type)
        {
            case RaceType.TimeTrial:
                WriteFraction(ui.lap, "Lap ", stats.lap, -1);
                break;
            case RaceType.Checkpoints:
                // The total covers the whole race, not one lap: 3 laps of 8 checkpoints give 24,
                // so a stats.checkpoint of 5 reads "CP 5/24".
                WriteFraction(ui.lap, "CP ", stats.checkpoint, manager.totalLaps * stats.checkpoints.Count);
                break;
            default:
                WriteFraction(ui.lap, "Lap ", stats.lap, manager.totalLaps);
                break;
        }
        switch (type)
        {
            case RaceType.Checkpoints:
                WriteTime(ui.currentLapTime, "Time : ", stats.lapTimeCounter);
                break;
            case RaceType.Elimination:
                // Elimination shows the manager's counter, which starts from eliminationTime and
                // is common to the race, instead of the player's own lap timer.
                WriteTime(ui.currentLapTime, "Time : ", manager.eliminationCounter);
                break;
            case RaceType.Drift:
                WriteTime(ui.currentLapTime, "Time ", stats.lapTimeCounter);
                break;
            default:
                WriteTime(ui.currentLapTime, "Current ", stats.lapTimeCounter);
                break;
        }
        switch (type)
        {
            case RaceType.Circuit or RaceType.LapKnockout or RaceType.SpeedTrap:
                WriteTime(ui.totalTime, "", stats.totalTimeCounter);
                break;
            case RaceType.Checkpoints:
                Write(ui.totalTime, "");
                break;
            default:
                WriteTime(ui.totalTime, "Total ", stats.totalTimeCounter);
                break;
        }
        // On the first lap there is no previous lap, so the placeholder stands until stats.lap
        // reaches 2.
        if (type == RaceType.Checkpoints)
            Write(ui.previousLapTime, "");
        else if (stats.lap > 1)
            WriteTime(ui.previousLapTime, "Last ", stats.prevLapCounter);
        else
            Write(ui.previousLapTime, "Last " + NoTime);
        // Comes from the saved record, not from the laps of this race; with nothing stored the
        // value is 0 and the line reads "Best 00:00:00".
        WriteTime(ui.bestLapTime, "Best ", StoredBestLap());

        if (type == RaceType.Drift && driftpointcontroller != null)
        {
            var drift = driftpointcontroller;
            WriteNumber(driftUI.totalDriftPoints, "", drift.totalDriftPoints, " Pts");
            // Points of the current drift and the multiplier are blanked when they have nothing to
            // tell: at zero points, and at a multiplier below 2.
            if (drift.currentDriftPoints > 0f)
                WriteNumber(driftUI.currentDriftPoints, "+ ", drift.currentDriftPoints, " Pts");
            else
                Write(driftUI.currentDriftPoints, "");
            if (drift.driftMultiplier >= 2)
                WriteFraction(driftUI.driftMultiplier, "x ", drift.driftMultiplier, -1);
            else
                Write(driftUI.driftMultiplier, "");
        }
    }

    /// <summary>The best lap stored for the running track and level, or 0.</summary>
    static float StoredBestLap()
    {
        // Two indices are checked in turn, the track in the save and then the level in that
        // track's list, so a save without an entry for either gives 0 instead of an exception.
        var record = SaveData.Instance;
        if (record == null || record.CurrentTrackIndex < 0 || record.CurrentTrackIndex >= record.TrackDataList.Count)
            return 0f;
        var track = record.TrackDataList[record.CurrentTrackIndex];
        var level = track.currentLevelIndex;
        return level >= 0 && level < track.BestLapTimesList.Count ? track.BestLapTimesList[level] : 0f;
    }

    void ShowStartingGrid()
    {
        var ranking = RankManager.instance;
        if (ranking == null)
            return;
        // The smallest of the three counts keeps the index valid in both the rows and the ranking.
        // With 6 racers, 8 rows and 6 ranked entries, 6 rows are filled and ShowLines hides the
        // other 2.
        var count = Math.Min(Math.Min(ranking.totalRacers, startingGrid.Count), ranking.racerRanks.Count);
        ShowLines(startingGrid, ranking.totalRacers);
        for (var i = 0; i < count; i++)
        {
            var stats = StatsOf(ranking.racerRanks[i]);
            // Filling stops at the first entry without a live racer; the rows after it are not
            // written in this call.
            if (stats == null)
                break;
            var line = startingGrid[i];
            var color = stats.IsPlayer ? PlayerYellow : Color.White;
            Write(line.position, Whole(stats.rank));
            Write(line.name, stats.racerDetails.racerName);
            Write(line.vehicleName, stats.racerDetails.vehicleName);
            Paint(line.position, color);
            Paint(line.name, color);
            Paint(line.vehicleName, color);
        }
    }

    void ShowInRaceStandings(RaceManager manager)
    {
        var ranking = RankManager.instance;
        // A race against nobody has no standings, so the rows are left untouched below two racers.
        if (ranking == null || ranking.totalRacers < 2)
            return;
        var lines = racingUI.inRaceStandings;
        var count = Math.Min(Math.Min(ranking.totalRacers, lines.Count), ranking.racerRanks.Count);
        for (var i = 0; i < count; i++)
        {
            var stats = StatsOf(ranking.racerRanks[i]);
            if (stats == null)
                break;
            var line = lines[i];
            // Only the name is written; the position text just gets its colour here, since the
            // rows are already in ranking order.
            WriteRacerName(line.name, manager, stats);
            var color = stats.IsPlayer ? racingUI.playerColor : racingUI.normalColor;
            Paint(line.position, color);
            Paint(line.name, color);
        }
    }

    /// <summary>The racer's name, in a speed-trap race with its speed sum in its vehicle's unit: "Name [412 km/h]".</summary>
    static void WriteRacerName(Text? text, RaceManager manager, Statistics stats)
    {
        var name = stats.racerDetails.racerName;
        if (manager._raceType != RaceType.SpeedTrap)
        {
            Write(text, name);
            return;
        }
        if (text == null)
            return;
        // The unit text is read from the class, not from the racer, so the rows share one unit and
        // their speeds can be compared; ShownSpeed supplies the number that goes with it.
        var unit = Statistics.SpeedUnitText;
        var record = (int)MathF.Round(stats.ShownSpeed(stats.speedRecord));
        // The 24 characters cover the brackets and spaces (4), the longest int (11) and a unit of
        // up to 9. A name over 104 characters could overrun the buffer, where Put would throw, so
        // it takes the path that allocates a string.
        if (name.Length + 24 > LineLength)
        {
            Write(text, name + " [" + Whole(record) + " " + unit + "]");
            return;
        }
        Span<char> line = stackalloc char[LineLength];
        var n = Put(line, 0, name);
        n = Put(line, n, " [");
        n = PutWhole(line, n, record);
        n = Put(line, n, " ");
        n = Put(line, n, unit);
        n = Put(line, n, "]");
        text.SetValue(line[..n]);
    }

    /// <summary>Shows the rows (the parents of the position texts) of the first <paramref name="racers"/> lines of a list and hides the rest.</summary>
    static void ShowLines(List<RacerInfoUI> lines, int racers)
    {
        // The row is switched through the parent of its position text, so a line without that text
        // or without a parent is passed over.
        for (var i = 0; i < lines.Count; i++)
            lines[i].position?.Transform.Parent?.GameObject.SetActive(i < racers);
    }

    /// <summary>
    /// The alive check comes before GetComponent because a ranking entry can outlast its vehicle;
    /// callers take the null as the end of the list.
    /// </summary>
    static Statistics? StatsOf(Ranker entry) => entry.racer.IsAlive() ? entry.racer.GetComponent<Statistics>() : null;

    void WrongwayUI()
    {
        var wrong = player!.goingWrongway;
        Write(racingUI.wrongwayText, wrong ? "Wrong Way!" : "");
        racingUI.wrongWayUI?.SetActive(wrong);
    }

    void ShowRaceResults(RaceManager manager)
    {
        // Done before the ranking is looked up, so the button and the info text match the player's
        // result even when there is no RankManager.
        var won = player!.rank == 1;
        nextButton?.SetActive(won);
        infoTextObj?.SetActive(!won);
        var ranking = RankManager.instance;
        if (ranking == null)
            return;
        var count = Math.Min(Math.Min(ranking.totalRacers, raceResults.Count), ranking.racerRanks.Count);
        ShowLines(raceResults, ranking.totalRacers);
        for (var i = 0; i < count; i++)
        {
            var stats = StatsOf(ranking.racerRanks[i]);
            if (stats == null)
                break;
            var line = raceResults[i];
            var color = stats.IsPlayer ? PlayerYellow : Color.White;
            Write(line.position, Whole(stats.rank));
            WriteRacerName(line.name, manager, stats);
            // The order of the tests matters: a racer marked finished shows its time even if it is
            // also marked knocked out, and "Running..." is left for those with neither mark.
            Write(line.totalTime, stats.finishedRace ? stats.totalRaceTime : stats.knockedOut ? "Knocked Out" : "Running...");
            // Needs both a positive lap counter and a finished text, otherwise the placeholder is
            // shown.
            Write(line.bestLapTime, stats.bestLapCounter > 0f && stats.bestLapTime.Length > 0 ? stats.bestLapTime : NoTime);
            Write(line.vehicleName, stats.racerDetails.vehicleName);
            Paint(line.position, color);
            Paint(line.name, color);
            Paint(line.totalTime, color);
            Paint(line.bestLapTime, color);
            Paint(line.vehicleName, color);
        }
    }

    void ShowDriftResults(RaceManager manager)
    {
        var drift = driftpointcontroller;
        if (drift == null)
            return;
        var results = driftResults;
        WriteNumber(results.totalPoints, "Total Points : ", drift.totalDriftPoints, "");
        WriteTime(results.driftRaceTime, "Time : ", player!.totalTimeCounter);
        WriteNumber(results.bestDrift, "Best Drift : ", drift.bestDrift, " pts");
        WriteSeconds(results.longestDrift, "Longest Drift : ", drift.longestDrift, " s");
        var rank = player.rank;
        // The medal follows the player's rank alone; the point limits are not compared here. Rank
        // 1, 2 and 3 or more each light exactly one medal, and the other two are switched off.
        results.gold?.GameObject.SetActive(rank == 1);
        results.silver?.GameObject.SetActive(rank == 2);
        results.bronze?.GameObject.SetActive(rank > 2);
    }

    void Speedometer()
    {
        // The car is preferred when both fields are set; with neither, the gauges keep their last
        // values.
        VehicleController? vehicle = playerCar != null ? playerCar : playerBike;
        if (vehicle == null)
            return;
        // With a body the speed is measured from its motion; without one the controller's own
        // figure is used.
        var speed = playerBody != null ? VehicleSystems.GroundSpeed(playerBody, vehicle.SpeedFactor) : vehicle.currentSpeed;
        var kph = vehicle._speedUnit == VehicleController.SpeedUnit.KPH;
        var gear = vehicle.currentGear;
        var nitro = vehicle.nitroCapacity;
        // The vehicle measures in its design unit; the player reads the unit chosen in the settings.
        var shownUnit = SpeedDisplay.Unit;
        // From here on the speed is in the player's chosen unit, for the digits and for the needle
        // below.
        speed = VehicleSystems.DisplaySpeed(SpeedDisplay.Convert(speed, kph, shownUnit));
        var unit = SpeedDisplay.Badge(shownUnit);

        var ui = vehicleUI;
        if (!lookedUp3DTexts)
        {
            // Set before the searches, so the scene is searched by name only once even if nothing
            // is found. Texts that are already assigned are kept.
            lookedUp3DTexts = true;
            ui.speedText3D ??= Objects.Find("3DSpeedText")?.GetComponent<Text>();
            ui.gearText3D ??= Objects.Find("3DGearText")?.GetComponent<Text>();
        }
        Span<char> speedText = stackalloc char[LineLength];
        // The cast drops decimals: 99.9 is shown as 99.
        var n = PutWhole(speedText, 0, (int)speed);
        n = Put(speedText, n, unit);
        var gearText = Whole(gear);
        ui.currentSpeed?.SetValue(speedText[..n]);
        Write(ui.currentGear, gearText);
        ui.speedText3D?.SetValue(speedText[..n]);
        Write(ui.gearText3D, gearText);
        if (ui.nitroBar != null)
            ui.nitroBar.FillAmount = nitro;
        // The share of the dial, held within 0 and 1 so the needle stops at its ends. With angles
        // from -20 to 200, a multiplier of 1 and a speed of 100, t is 0.5 and needleRotation is
        // -20 + 220 * 0.5 = 90.
        var t = Math.Clamp(speed / ui.maxNeedleAngle * ui.rotationMultiplier, 0f, 1f);
        ui.needleRotation = ui.minNeedleAngle + (ui.maxNeedleAngle - ui.minNeedleAngle) * t;
        if (ui.needle != null)
            ui.needle.Rotation = -ui.needleRotation;
    }

    // ---- texts put together from parts -----------------------------------------------------------

    /// <summary>Room in the texts written from parts, taken before the race (no allocation once it runs).</summary>
    void ReserveLines()
    {
        var ui = racingUI;
        // The reserved room equals the stack buffers' length, so any line built in one of them
        // fits. A text added to the per-frame writes should be listed here too.
        foreach (var text in (ReadOnlySpan<Text?>)[ui.rank, ui.lap, ui.currentLapTime, ui.totalTime, ui.previousLapTime, ui.bestLapTime,
            vehicleUI.currentSpeed, vehicleUI.speedText3D, driftUI.totalDriftPoints, driftUI.currentDriftPoints, driftUI.driftMultiplier])
            text?.ReserveCharacters(LineLength);
        foreach (var line in racingUI.inRaceStandings)
            line.name?.ReserveCharacters(LineLength);
    }

    /// <summary>prefix + the time text of <paramref name="seconds"/>.</summary>
    static void WriteTime(Text? text, string prefix, float seconds)
    {
        if (text == null)
            return;
        Span<char> line = stackalloc char[LineLength];
        var n = Put(line, 0, prefix);
        // FormatTime returns the length it wrote, not a position, hence the addition. "Last " with
        // 83.5 seconds becomes "Last 01:23:50".
        n += RaceManager.FormatTime(seconds, line[n..]);
        text.SetValue(line[..n]);
    }

    /// <summary>prefix + "a/b" (just "a" when b is negative).</summary>
    static void WriteFraction(Text? text, string prefix, int a, int b)
    {
        if (text == null)
            return;
        Span<char> line = stackalloc char[LineLength];
        var n = Put(line, 0, prefix);
        n = PutWhole(line, n, a);
        // Zero still counts as a total and is written; only a negative b drops the slash.
        if (b >= 0)
        {
            n = Put(line, n, "/");
            n = PutWhole(line, n, b);
        }
        text.SetValue(line[..n]);
    }

    /// <summary>prefix + the value grouped without decimals ("N0") + suffix.</summary>
    static void WriteNumber(Text? text, string prefix, float value, string suffix) => WriteFormatted(text, prefix, value, "N0", suffix);

    /// <summary>prefix + the value with two decimals + suffix.</summary>
    static void WriteSeconds(Text? text, string prefix, float value, string suffix) => WriteFormatted(text, prefix, value, "0.00", suffix);

    static void WriteFormatted(Text? text, string prefix, float value, string format, string suffix)
    {
        if (text == null)
            return;
        Span<char> line = stackalloc char[LineLength];
        var n = Put(line, 0, prefix);
        // The slice holds back room for the suffix, so the Put after it cannot overrun. If the
        // number does not fit, the line is built as an ordinary string. The current culture
        // decides the separators: 12345.6 as "N0" reads "12,346" in US English.
        if (!value.TryFormat(line[n..^suffix.Length], out var written, format, CultureInfo.CurrentCulture))
        {
            Write(text, prefix + value.ToString(format, CultureInfo.CurrentCulture) + suffix);
            return;
        }
        n = Put(line, n + written, suffix);
        text.SetValue(line[..n]);
    }

    /// <summary>
    /// Returns the position after the part. CopyTo throws when the part is longer than the room
    /// left, so callers must keep their lines within LineLength.
    /// </summary>
    static int Put(Span<char> line, int at, string part)
    {
        part.CopyTo(line[at..]);
        return at + part.Length;
    }

    /// <summary>
    /// Writes plain digits without grouping, whatever the player's culture; an int takes at most 11
    /// characters.
    /// </summary>
    static int PutWhole(Span<char> line, int at, int value)
    {
        value.TryFormat(line[at..], out var written, default, CultureInfo.InvariantCulture);
        return at + written;
    }
}
