using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

// What the HUD writes every frame: the racing panel of the race type, the standings, the grid,
// the wrong-way warning, the result lists and the speedometer.
//
// PERF: this runs every frame. Texts are rebuilt only when what they show changes (a cache per
// text keeps its last inputs); whole numbers come from a table. Only the running timers make a
// new string per frame, because their text does change every frame.
public sealed partial class RaceUI
{
    const string NoTime = "--:--:--";

    static readonly string[] numbers = MakeNumbers(1000);

    [NonSerialized] readonly TextCache rankCache = new(), lapCache = new(), currentCache = new(), totalCache = new();
    [NonSerialized] readonly TextCache lastCache = new(), bestCache = new(), speedCache = new();
    [NonSerialized] readonly TextCache driftTotalCache = new(), driftCurrentCache = new(), driftMultiplierCache = new();
    [NonSerialized] readonly TextCache resultPointsCache = new(), resultTimeCache = new(), resultBestCache = new(), resultLongestCache = new();
    [NonSerialized] readonly List<TextCache> nameCaches = [];

    static string[] MakeNumbers(int count)
    {
        var table = new string[count];
        for (var i = 0; i < count; i++)
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>A whole number as text (from the table while it is small).</summary>
    static string Whole(int value) => value >= 0 && value < numbers.Length ? numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    void FillRacingPanel(RaceManager manager)
    {
        var stats = player!;
        var ui = racingUI;
        var type = manager._raceType;
        var racers = RankManager.instance?.currentRacers ?? 0;

        Write(ui.rank, type == RaceType.Drift ? "" : rankCache.Fraction("Pos ", stats.rank, racers));
        Write(ui.lap, type switch
        {
            RaceType.TimeTrial => lapCache.Fraction("Lap ", stats.lap, -1),
            RaceType.Checkpoints => lapCache.Fraction("CP ", stats.checkpoint, manager.totalLaps * stats.checkpoints.Count),
            _ => lapCache.Fraction("Lap ", stats.lap, manager.totalLaps),
        });
        Write(ui.currentLapTime, type switch
        {
            RaceType.Checkpoints => currentCache.Prefixed("Time : ", stats.currentLapTime),
            RaceType.Elimination => currentCache.Time("Time : ", manager.eliminationCounter),
            RaceType.Drift => currentCache.Prefixed("Time ", stats.currentLapTime),
            _ => currentCache.Prefixed("Current ", stats.currentLapTime),
        });
        Write(ui.totalTime, type switch
        {
            RaceType.Circuit or RaceType.LapKnockout or RaceType.SpeedTrap => stats.totalRaceTime,
            RaceType.Checkpoints => "",
            _ => totalCache.Prefixed("Total ", stats.totalRaceTime),
        });
        Write(ui.previousLapTime, type == RaceType.Checkpoints ? ""
            : lastCache.Prefixed("Last ", stats.prevLapTime.Length > 0 ? stats.prevLapTime : NoTime));
        Write(ui.bestLapTime, bestCache.Time("Best ", StoredBestLap()));

        if (type == RaceType.Drift && driftpointcontroller != null)
        {
            var drift = driftpointcontroller;
            Write(driftUI.totalDriftPoints, driftTotalCache.Number("", drift.totalDriftPoints, " Pts"));
            Write(driftUI.currentDriftPoints, drift.currentDriftPoints > 0f ? driftCurrentCache.Number("+ ", drift.currentDriftPoints, " Pts") : "");
            Write(driftUI.driftMultiplier, drift.driftMultiplier >= 2 ? driftMultiplierCache.Fraction("x ", drift.driftMultiplier, -1) : "");
        }
    }

    /// <summary>The best lap stored for the running track and level, or 0.</summary>
    static float StoredBestLap()
    {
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
        var count = Math.Min(Math.Min(ranking.totalRacers, startingGrid.Count), ranking.racerRanks.Count);
        ShowLines(startingGrid, ranking.totalRacers);
        for (var i = 0; i < count; i++)
        {
            var stats = StatsOf(ranking.racerRanks[i]);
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
            Write(line.name, RacerName(manager, stats, i));
            var color = stats.IsPlayer ? racingUI.playerColor : racingUI.normalColor;
            Paint(line.position, color);
            Paint(line.name, color);
        }
    }

    /// <summary>The racer's name, in a speed-trap race with its speed sum: "Name [412 mph]".</summary>
    string RacerName(RaceManager manager, Statistics stats, int line)
    {
        if (manager._raceType != RaceType.SpeedTrap)
            return stats.racerDetails.racerName;
        while (nameCaches.Count <= line)
            nameCaches.Add(new TextCache());
        return nameCaches[line].Speed(stats.racerDetails.racerName, (int)stats.speedRecord);
    }

    /// <summary>Shows the rows (the parents of the position texts) of the first <paramref name="racers"/> lines of a list and hides the rest.</summary>
    static void ShowLines(List<RacerInfoUI> lines, int racers)
    {
        for (var i = 0; i < lines.Count; i++)
            lines[i].position?.Transform.Parent?.GameObject.SetActive(i < racers);
    }

    static Statistics? StatsOf(Ranker entry) => entry.racer.IsAlive() ? entry.racer.GetComponent<Statistics>() : null;

    void WrongwayUI()
    {
        var wrong = player!.goingWrongway;
        Write(racingUI.wrongwayText, wrong ? "Wrong Way!" : "");
        racingUI.wrongWayUI?.SetActive(wrong);
    }

    void ShowRaceResults(RaceManager manager)
    {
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
            Write(line.name, RacerName(manager, stats, i));
            Write(line.totalTime, stats.finishedRace ? stats.totalRaceTime : stats.knockedOut ? "Knocked Out" : "Running...");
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
        Write(results.totalPoints, resultPointsCache.Number("Total Points : ", drift.totalDriftPoints, ""));
        Write(results.driftRaceTime, resultTimeCache.Prefixed("Time : ", player!.totalRaceTime));
        Write(results.bestDrift, resultBestCache.Number("Best Drift : ", drift.bestDrift, " pts"));
        Write(results.longestDrift, resultLongestCache.Seconds("Longest Drift : ", drift.longestDrift, " s"));
        var rank = player.rank;
        results.gold?.GameObject.SetActive(rank == 1);
        results.silver?.GameObject.SetActive(rank == 2);
        results.bronze?.GameObject.SetActive(rank > 2);
    }

    void Speedometer()
    {
        float speed;
        string unit;
        int gear;
        float nitro;
        if (playerCar != null)
        {
            speed = playerCar.currentSpeed;
            unit = playerCar._speedUnit == Car_Controller.SpeedUnit.KPH ? "KPH" : "MPH";
            gear = playerCar.currentGear;
            nitro = playerCar.nitroCapacity;
        }
        else if (playerBike != null)
        {
            speed = playerBike.currentSpeed;
            unit = playerBike._speedUnit == Motorbike_Controller.SpeedUnit.KPH ? "KPH" : "MPH";
            gear = playerBike.currentGear;
            nitro = playerBike.nitroCapacity;
        }
        else
        {
            return;
        }

        var ui = vehicleUI;
        if (!lookedUp3DTexts)
        {
            lookedUp3DTexts = true;
            ui.speedText3D ??= Objects.Find("3DSpeedText")?.GetComponent<Text>();
            ui.gearText3D ??= Objects.Find("3DGearText")?.GetComponent<Text>();
        }
        var speedText = speedCache.Fraction("", (int)speed, -1, unit);
        var gearText = Whole(gear);
        Write(ui.currentSpeed, speedText);
        Write(ui.currentGear, gearText);
        Write(ui.speedText3D, speedText);
        Write(ui.gearText3D, gearText);
        if (ui.nitroBar != null)
            ui.nitroBar.FillAmount = nitro;
        var t = Math.Clamp(speed / ui.maxNeedleAngle * ui.rotationMultiplier, 0f, 1f);
        ui.needleRotation = ui.minNeedleAngle + (ui.maxNeedleAngle - ui.minNeedleAngle) * t;
        if (ui.needle != null)
            ui.needle.Rotation = -ui.needleRotation;
    }

    /// <summary>One text's last inputs and the text made from them.</summary>
    sealed class TextCache
    {
        string? prefix;
        string? source;
        string? suffix;
        double a = double.NaN;
        double b = double.NaN;
        string text = "";

        bool Same(string? p, string? s, string? x, double va, double vb) =>
            ReferenceEquals(p, prefix) && ReferenceEquals(s, source) && ReferenceEquals(x, suffix) && va.Equals(a) && vb.Equals(b);

        void Keep(string? p, string? s, string? x, double va, double vb, string made)
        {
            prefix = p;
            source = s;
            suffix = x;
            a = va;
            b = vb;
            text = made;
        }

        /// <summary>prefix + source.</summary>
        public string Prefixed(string prefix, string source)
        {
            if (!Same(prefix, source, null, 0, 0))
                Keep(prefix, source, null, 0, 0, prefix + source);
            return text;
        }

        /// <summary>prefix + "a/b" (just "a" when b is negative) + suffix.</summary>
        public string Fraction(string prefix, int a, int b, string suffix = "")
        {
            if (!Same(prefix, null, suffix, a, b))
                Keep(prefix, null, suffix, a, b, b < 0 ? prefix + Whole(a) + suffix : prefix + Whole(a) + "/" + Whole(b) + suffix);
            return text;
        }

        /// <summary>prefix + the time text of <paramref name="seconds"/>.</summary>
        public string Time(string prefix, float seconds)
        {
            if (!Same(prefix, null, null, seconds, 0))
                Keep(prefix, null, null, seconds, 0, prefix + RaceManager.FormatTime(seconds));
            return text;
        }

        /// <summary>prefix + the value grouped without decimals ("N0") + suffix.</summary>
        public string Number(string prefix, float value, string suffix)
        {
            if (!Same(prefix, null, suffix, value, 0))
                Keep(prefix, null, suffix, value, 0, prefix + Points(value) + suffix);
            return text;
        }

        /// <summary>prefix + the value with two decimals + suffix.</summary>
        public string Seconds(string prefix, float value, string suffix)
        {
            if (!Same(prefix, null, suffix, value, 0))
                Keep(prefix, null, suffix, value, 0, prefix + value.ToString("0.00", CultureInfo.CurrentCulture) + suffix);
            return text;
        }

        /// <summary>name + " [" + speed sum + " mph]".</summary>
        public string Speed(string name, int speedSum)
        {
            if (!Same(null, name, null, speedSum, 0))
                Keep(null, name, null, speedSum, 0, name + " [" + Whole(speedSum) + " mph]");
            return text;
        }
    }
}
