/*
 * Measures the game's balance by running many races in child processes, several at a time, and
 * turning their JSON outcomes into Markdown tables and pass or fail checks. Run plans and executes
 * a first batch, then plans a second from the pace laps of the first, so the two batches cannot be
 * merged or swapped. Execute fills in one RaceRun from its child's output, and the table methods
 * read the runs once both batches are done. LossTable, CareerTable and BestTable also append to
 * one shared list of checks, which decides the exit status.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Trakka.Content.Career;
using Trakka.Content.Scenes;
using Trakka.Game.Race;

namespace Trakka.Desktop;

/// <summary>
/// The sweep command: every race type on every circuit at every difficulty, and every career
/// level (the player's vehicle on a Hard AI), a few seeds each, then every career level in the
/// track's fastest vehicle; each race a <c>race --json</c> run of this executable in a process of
/// its own (several at once). It prints the race table with the contacts per lap, the career
/// tables and the checks every release must pass: every race ends, every career level has a
/// finisher, Hard AI drivers lose under 5 % of their lap time to barrier contacts on lap 1 and
/// under 2 % later, no racer of a Hard race needs a respawn, a Hard player wins at least one
/// level of every track, and every level is won in its track's fastest vehicle.
/// </summary>
internal static class SweepCommand
{
    /// <summary>Opponents and laps of the sweep's races outside the career.</summary>
    const int Opponents = 7;
    /// <summary>
    /// The loss checks treat lap 1 and later laps apart, so a race needs at least two laps to feed
    /// both; three give each racer up to two later laps.
    /// </summary>
    const int Laps = 3;

    /// <summary>
    /// Shares of lap time, not percentages, and compared with a strict less-than. The check texts
    /// in LossTable spell out 5 % and 2 %, so a change here needs the same change there.
    /// </summary>
    const float FirstLapLossLimit = 0.05f;
    const float LaterLapLossLimit = 0.02f;

    /// <summary>
    /// Real time allowed to one child process, not race time; Execute kills the child when it runs
    /// out.
    /// </summary>
    static readonly TimeSpan RaceTimeout = TimeSpan.FromMinutes(15);

    /// <summary>One race of the sweep and what came of it (no outcome when the process failed).</summary>
    sealed record RaceRun(RaceRequest Request, string Label)
    {
        /// <summary>A pace lap (every vehicle's time trial), apart from the race table.</summary>
        public bool Pace { get; init; }

        /// <summary>A career level raced in the track's fastest vehicle.</summary>
        public bool Best { get; init; }

        /// <summary>
        /// Set by Execute on a worker thread. The tables read it after ExecuteAll has returned, so
        /// it needs no lock.
        /// </summary>
        public RaceOutcome? Outcome { get; set; }
        /// <summary>
        /// Stays empty while no reason is recorded, which Execute tests before adding its own. A
        /// race that reported an outcome but did not end also leaves it empty.
        /// </summary>
        public string Failure { get; set; } = "";
    }

    /// <summary>
    /// Returns 0 when the checks all pass and 1 otherwise. The jobs value goes straight to
    /// MaxDegreeOfParallelism, which accepts -1 (no limit) or a positive number and throws on 0.
    /// </summary>
    public static int Run(int seeds, int jobs, IReadOnlyList<int> tracks, TextWriter output, TextWriter errors)
    {
        // An empty track list means the whole set of circuits, as indices from 0.
        var runs = Plan(seeds, tracks.Count > 0 ? tracks : [.. Enumerable.Range(0, HeadlessRace.Tracks.Count)]);
        var clock = Stopwatch.StartNew();
        ExecuteAll(runs, jobs, clock, errors);
        // Then every career level once more with the player in the track's fastest vehicle: a
        // level a player can win is one its best vehicle wins on the Hard AI.
        var best = PlanBest(runs.Where(r => r.Pace).ToList(), seeds);
        // This batch has its own progress count, starting again at 1, while the clock carries on
        // from the first batch.
        ExecuteAll(best, jobs, clock, errors);
        runs.AddRange(best);

        // A negative level marks a race outside the career. Pace laps have one too, so the Pace
        // flag must keep them out of the race table, just as Best keeps the second batch out of
        // the career table.
        var matrix = runs.Where(r => r.Request.Level < 0 && !r.Pace).ToList();
        var pace = runs.Where(r => r.Pace).ToList();
        var career = runs.Where(r => r.Request.Level >= 0 && !r.Best).ToList();
        // The career figure counts the first batch only, but the minutes cover both batches.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# Sweep: {pace.Count} pace laps, {matrix.Count} races ({Enum.GetValues<RaceType>().Length} types × {matrix.Select(r => r.Request.Track).Distinct().Count()} tracks × {HeadlessRace.Difficulties.Count} difficulties × {seeds} seeds, {Opponents} opponents, {Laps} laps) and {career.Count} career races ({seeds} seeds), {clock.Elapsed.TotalMinutes:0.0} min"));
        output.WriteLine();
        var checks = new List<(string What, bool Passed, string Figure)>();
        RaceTable(matrix, output);
        LossTable(matrix, output, checks);
        // A run without an outcome has no respawns to count and is left out here; the check that
        // every race ends catches it.
        var hardRaces = matrix.Where(r => r.Request.Difficulty == "Hard" && r.Outcome != null).ToList();
        var hardRespawns = hardRaces.Where(r => r.Outcome!.Racers.Any(p => p.Respawns > 0)).ToList();
        // The figure names at most six races, each with the respawns of its whole field: racers
        // with 1 and 2 respawns show as 3.
        checks.Add(("no racer of a Hard race needs a respawn", hardRespawns.Count == 0,
            hardRespawns.Count == 0 ? $"{hardRaces.Count} races" : string.Join("; ", hardRespawns.Take(6).Select(r => $"{r.Label}: {r.Outcome!.Racers.Sum(p => p.Respawns)}"))));
        PaceTable(pace, output);
        CareerTable(career, output, checks);
        BestTable(best, output, checks);
        // By now runs also holds the second batch. The pattern is false for a missing outcome as
        // well as for a race that did not end.
        var ended = runs.Count(r => r.Outcome is { Ended: true });
        // Counted last but inserted at the front, so that it heads the printed list.
        checks.Insert(0, ("every race ends", ended == runs.Count, $"{ended}/{runs.Count}"));
        output.WriteLine("## Checks");
        output.WriteLine();
        foreach (var (what, passed, figure) in checks)
            output.WriteLine($"- {(passed ? "PASS" : "FAIL")}: {what} ({figure})");
        // Covers failed processes, which carry a reason, and races that reported an outcome
        // without ending, which print the label alone.
        foreach (var run in runs.Where(r => r.Outcome is not { Ended: true }))
            output.WriteLine($"  - not ended: {run.Label} {run.Failure}");
        return checks.TrueForAll(c => c.Passed) ? 0 : 1;
    }

    /// <summary>
    /// Blocks until the whole batch is done. Each run is changed by a single worker, so the workers
    /// share only the counter and the error writer.
    /// </summary>
    static void ExecuteAll(List<RaceRun> runs, int jobs, Stopwatch clock, TextWriter errors)
    {
        var done = 0;
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
        {
            Execute(run);
            // Increment hands each worker a different number. The lock is taken afterwards, so the
            // numbers can appear slightly out of order.
            var n = Interlocked.Increment(ref done);
            // One writer serves the parallel workers; the lock keeps their progress lines from
            // mixing.
            lock (errors)
                errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{n}/{runs.Count} {clock.Elapsed.TotalMinutes:0.0} min] {run.Label}{(run.Outcome == null ? " FAILED: " + run.Failure : "")}"));
        });
    }

    /// <summary>Each track's career levels (time trials aside, which end in no win) in the vehicle with the track's fastest pace lap.</summary>
    static List<RaceRun> PlanBest(List<RaceRun> pace, int seeds)
    {
        var runs = new List<RaceRun>();
        // Groups only pace runs that gave an outcome, so a track whose pace runs failed altogether
        // gets no second-batch races.
        foreach (var track in pace.Where(r => r.Outcome != null).GroupBy(r => r.Request.Track))
        {
            // A missing player counts as lap 0, and the filter drops it with laps that were never
            // set, or 0 would sort as the fastest. Laps of 0, 41.2 and 39.8 s give the vehicle
            // with 39.8. On a tie the sort is stable and the vehicle planned first wins.
            var fastest = track.Select(r => (r.Request.Vehicle, Lap: r.Outcome!.Racers.FirstOrDefault(p => p.IsPlayer)?.BestLap ?? 0f))
                .Where(v => v.Lap > 0f).OrderBy(v => v.Lap).Select(v => v.Vehicle).FirstOrDefault();
            // No vehicle set a pace lap here, so there is none to race the levels in.
            if (fastest == null)
                continue;
            for (var level = 0; level < CareerLevels.Tracks[track.Key].Count; level++)
            {
                if (CareerLevels.Tracks[track.Key][level].Type == RaceType.TimeTrial)
                    continue;
                for (var seed = 1; seed <= seeds; seed++)
                {
                    // The level index counts from 0 in requests and from 1 in labels and on the
                    // command line. Seeds run from 1 as in Plan, so a level meets the same seeds
                    // in both batches.
                    var request = RaceRequest.ForLevel(track.Key, level, fastest, seed, playerDifficulty: "Hard");
                    runs.Add(new RaceRun(request, $"{HeadlessRace.Tracks[track.Key].Name} level {level + 1} ({request.Type}) seed {seed} in the fastest ({fastest})") { Best = true });
                }
            }
        }
        return runs;
    }

    /// <summary>
    /// Counts levels, not races: one first place among a level's seeds wins it, so the places "3 1
    /// ?" count as one level won.
    /// </summary>
    static void BestTable(List<RaceRun> runs, TextWriter output, List<(string, bool, string)> checks)
    {
        output.WriteLine("## Career levels in the track's fastest vehicle (a Hard player)");
        output.WriteLine();
        output.WriteLine("| track | vehicle | levels won | places, level by level (a level's seeds together) |");
        output.WriteLine("|---|---|---|---|");
        var unwon = new List<string>();
        foreach (var track in runs.GroupBy(r => r.Request.Track))
        {
            var levels = track.GroupBy(r => r.Request.Level).ToList();
            var won = 0;
            var cells = new List<string>();
            foreach (var level in levels)
            {
                // A number is a finishing place, "out" a knocked-out player, a dash one who did
                // neither, and "?" a run with no outcome or no player in it. Failed runs keep
                // their cell here.
                var places = level.Select(r => r.Outcome?.Racers.FirstOrDefault(p => p.IsPlayer) is { } p
                    ? p.Finished ? p.Position.ToString(CultureInfo.InvariantCulture) : p.KnockedOut ? "out" : "–"
                    : "?").ToList();
                // Compares whole entries, so a place of 10 or 11 does not count as 1.
                if (places.Contains("1"))
                    won++;
                else
                    unwon.Add($"{HeadlessRace.Tracks[track.Key].Name} {level.Key + 1}");
                cells.Add($"{level.Key + 1}: {string.Join(" ", places)}");
            }
            // PlanBest gives a track's runs one vehicle, so the first run speaks for the group.
            output.WriteLine($"| {HeadlessRace.Tracks[track.Key].Name} | {track.First().Request.Vehicle} | {won}/{levels.Count} | {string.Join(" · ", cells)} |");
        }
        output.WriteLine();
        checks.Add(("every career level is won by its track's fastest vehicle in a seed", unwon.Count == 0, unwon.Count == 0 ? "all" : "not won: " + string.Join(", ", unwon)));
    }

    /// <summary>
    /// Adds, track by track, types × difficulties × seeds table races, one pace lap run per
    /// vehicle, and levels × seeds career races. With 2 seeds, a track of 10 levels gets 20 career
    /// races.
    /// </summary>
    static List<RaceRun> Plan(int seeds, IReadOnlyList<int> tracks)
    {
        var runs = new List<RaceRun>();
        var vehicles = HeadlessRace.Vehicles;
        var types = Enum.GetValues<RaceType>();
        foreach (var track in tracks)
        {
            foreach (var type in types)
            {
                foreach (var difficulty in HeadlessRace.Difficulties)
                {
                    for (var seed = 1; seed <= seeds; seed++)
                    {
                        // The player's vehicle turns with the race, so every vehicle drives every track and type.
                        var vehicle = vehicles[(track + (int)type + seed) % vehicles.Count];
                        // The difficulty plays no part in choosing the vehicle, so races of one
                        // track, type and seed differ in difficulty alone and can be compared.
                        var request = new RaceRequest(track, type, Opponents, Laps, difficulty, vehicle, seed);
                        runs.Add(new RaceRun(request, $"{HeadlessRace.Tracks[track].Name} {type} {difficulty} seed {seed} ({vehicle})"));
                    }
                }
            }
            // Every vehicle's pace on the track: a time trial of two flying laps on the Hard AI.
            foreach (var vehicle in vehicles)
            {
                // Runs once per vehicle with seed 1, however many seeds the sweep has. PlanBest
                // depends on these runs to find the fastest vehicle.
                var request = new RaceRequest(track, RaceType.TimeTrial, 0, 2, "Hard", vehicle, 1) { PlayerDifficulty = "Hard" };
                runs.Add(new RaceRun(request, $"{HeadlessRace.Tracks[track].Name} pace ({vehicle})") { Pace = true });
            }
            for (var level = 0; level < CareerLevels.Tracks[track].Count; level++)
            {
                for (var seed = 1; seed <= seeds; seed++)
                {
                    // The level takes the place of the race type in the rotation. With five
                    // vehicles, track 1, level index 2 and seed 1 give index 4, and seed 2 wraps
                    // round to 0.
                    var vehicle = vehicles[(track + level + seed) % vehicles.Count];
                    var request = RaceRequest.ForLevel(track, level, vehicle, seed, playerDifficulty: "Hard");
                    runs.Add(new RaceRun(request, $"{HeadlessRace.Tracks[track].Name} level {level + 1} ({request.Type}, {request.Difficulty}) seed {seed} ({vehicle})"));
                }
            }
        }
        return runs;
    }

    /// <summary>
    /// On return the run has either an outcome or a non-empty failure text.
    /// </summary>
    static void Execute(RaceRun run)
    {
        var r = run.Request;
        // No data folder is named, so each child keeps its save in a temporary folder named after
        // its process id, and races running side by side do not share one.
        var args = new List<string>
        {
            "race", "--track", r.Track.ToString(CultureInfo.InvariantCulture), "--vehicle", r.Vehicle,
            "--seed", r.Seed.ToString(CultureInfo.InvariantCulture), "--json",
        };
        // A level replaces type, difficulty, opponents and laps, which are not sent with it. The
        // command line counts levels from 1, hence the added 1.
        if (r.Level >= 0)
            args.AddRange(["--level", (r.Level + 1).ToString(CultureInfo.InvariantCulture)]);
        else
            args.AddRange(["--type", r.Type.ToString(), "--difficulty", r.Difficulty, "--opponents", r.Opponents.ToString(CultureInfo.InvariantCulture), "--laps", r.Laps.ToString(CultureInfo.InvariantCulture)]);
        if (r.PlayerDifficulty != null)
            args.AddRange(["--player-difficulty", r.PlayerDifficulty]);

        var start = SelfStart(args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start);
        if (process == null)
        {
            run.Failure = "could not start the race";
            return;
        }
        // Both streams are read while the child runs. Waiting first could let a full pipe block
        // the child until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(RaceTimeout))
        {
            // Takes down the processes the child started as well, and returns without waiting for
            // the two reads.
            process.Kill(entireProcessTree: true);
            run.Failure = "timed out";
            return;
        }
        // RaceCommand writes the outcome as one unindented line, so the last line opening with a
        // brace is the whole object and other output is passed over. Indented JSON would break
        // this.
        var json = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        try
        {
            // The options must be those the child wrote with, since unknown lap figures travel as
            // named NaN values. The exit status is not consulted: a race that did not end exits
            // with 1 but still prints a usable outcome.
            run.Outcome = json == null ? null : JsonSerializer.Deserialize<RaceOutcome>(json, RaceCommand.JsonOptions);
        }
        catch (JsonException e)
        {
            run.Failure = e.Message;
        }
        // Reached without a reason when the child printed no JSON line; its exit code and error
        // output then explain it.
        if (run.Outcome == null && run.Failure.Length == 0)
            run.Failure = $"exit {process.ExitCode}: {stderr.Result.Trim()}";
    }

    /// <summary>This executable (or the assembly under the host that runs it) with <paramref name="args"/>.</summary>
    static ProcessStartInfo SelfStart(List<string> args)
    {
        // Under the dotnet host the process path is the host itself, so the assembly must be its
        // first argument, ahead of the race arguments.
        var path = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
            start.ArgumentList.Add(typeof(SweepCommand).Assembly.Location);
        // ArgumentList escapes each entry, so a vehicle name with spaces stays one argument.
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The laps of every racer of <paramref name="runs"/>, with the racer and the lap number (from 1).</summary>
    static IEnumerable<(RacerResult Racer, int Lap, LapRecord Record)> AllLaps(IEnumerable<RaceRun> runs) =>
        runs.Where(r => r.Outcome != null).SelectMany(r => r.Outcome!.Racers).SelectMany(racer => racer.LapRecords.Select((lap, i) => (racer, i + 1, lap)));

    /// <summary>
    /// Mean barrier contacts over single racers' laps: 3 contacts in 20 laps give 0.15. An empty
    /// set gives a dash, not a division by zero.
    /// </summary>
    static string PerLap(IEnumerable<(RacerResult Racer, int Lap, LapRecord Record)> laps)
    {
        var list = laps.ToList();
        return list.Count == 0 ? "–" : (list.Sum(l => l.Record.BarrierContacts) / (double)list.Count).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds lost to barriers over lap time, over the completed laps with a known loss.</summary>
    static (double Share, int Laps) LossShare(IEnumerable<(RacerResult Racer, int Lap, LapRecord Record)> laps)
    {
        // A lap with either figure unknown is dropped from both sums, so its time cannot dilute
        // the share.
        var known = laps.Where(l => !float.IsNaN(l.Record.Time) && !float.IsNaN(l.Record.ContactLoss)).ToList();
        var time = known.Sum(l => (double)l.Record.Time);
        // Divides the sums, which weights long laps more: 1 s lost in a 40 s lap and none in a 60
        // s lap give 1 %, not the 1.25 % of averaged shares. With no known laps the share is 0.
        return (time > 0 ? known.Sum(l => (double)l.Record.ContactLoss) / time : 0, known.Count);
    }

    static string Percent(double share) => (share * 100).ToString("0.00", CultureInfo.InvariantCulture) + " %";

    static void RaceTable(List<RaceRun> runs, TextWriter output)
    {
        output.WriteLine("## Races (all difficulties and seeds)");
        output.WriteLine();
        output.WriteLine("| track | type | ended | race time (mean) | finished / knocked out / running | lap 1 (mean, spread) | flying lap (mean best) | barrier contacts per lap: lap 1 / later | respawns per race: all / Hard | Hard: lost to barriers, lap 1 / later |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var group in runs.GroupBy(r => (r.Request.Track, r.Request.Type)))
        {
            // Later columns rest on runs with an outcome, while the "ended" column divides by the
            // whole group, failed runs included.
            var done = group.Where(r => r.Outcome != null).ToList();
            var outcomes = done.Select(r => r.Outcome!).ToList();
            var racers = outcomes.SelectMany(o => o.Racers).ToList();
            var laps = AllLaps(done).ToList();
            var firstLaps = outcomes.SelectMany(o => o.FirstLaps).ToList();
            // The spread is taken within each race and averaged later: laps of 40 to 44 s in one
            // race and 50 to 52 s in another give 3 s, not 12. Races without a first lap are
            // skipped because Max and Min throw on an empty sequence.
            var spreads = outcomes.Where(o => o.FirstLaps.Any()).Select(o => o.FirstLaps.Max() - o.FirstLaps.Min()).ToList();
            var flying = outcomes.SelectMany(o => o.BestFlyingLaps).ToList();
            // Selects by the race's difficulty, so the player's laps count here too, whatever the
            // player's own difficulty.
            var hard = AllLaps(done.Where(r => r.Request.Difficulty == "Hard")).ToList();
            var hardOutcomes = done.Where(r => r.Request.Difficulty == "Hard").Select(r => r.Outcome!).ToList();
            // Average throws on an empty list, so each mean falls back to 0 when no run supplied a
            // figure.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {HeadlessRace.Tracks[group.Key.Track].Name} | {group.Key.Type} | {outcomes.Count(o => o.Ended)}/{group.Count()} | {(outcomes.Count > 0 ? outcomes.Average(o => o.RaceSeconds) : 0):0.0} s | {racers.Count(r => r.Finished)} / {racers.Count(r => r.KnockedOut)} / {racers.Count(r => !r.Finished && !r.KnockedOut)} | {(firstLaps.Count > 0 ? firstLaps.Average() : 0):0.0} s, {(spreads.Count > 0 ? spreads.Average() : 0):0.0} s | {(flying.Count > 0 ? flying.Average() : 0):0.0} s | {PerLap(laps.Where(l => l.Lap == 1))} / {PerLap(laps.Where(l => l.Lap > 1))} | {(outcomes.Count > 0 ? racers.Sum(r => r.Respawns) / (double)outcomes.Count : 0):0.0} / {(hardOutcomes.Count > 0 ? hardOutcomes.Sum(o => o.Racers.Sum(r => r.Respawns)) / (double)hardOutcomes.Count : 0):0.0} | {Percent(LossShare(hard.Where(l => l.Lap == 1)).Share)} / {Percent(LossShare(hard.Where(l => l.Lap > 1)).Share)} |"));
        }
        output.WriteLine();
    }

    static void LossTable(List<RaceRun> runs, TextWriter output, List<(string, bool, string)> checks)
    {
        output.WriteLine("## Time Hard AI drivers lose to barrier contacts");
        output.WriteLine();
        output.WriteLine("| vehicle | laps | lap 1: contacts per lap, lost | later laps: contacts per lap, lost |");
        output.WriteLine("|---|---|---|---|");
        // Filters twice, because a racer's own difficulty can differ from that of the race.
        var hard = AllLaps(runs.Where(r => r.Request.Difficulty == "Hard")).Where(l => l.Racer.Difficulty == "Hard").ToList();
        foreach (var vehicle in hard.GroupBy(l => l.Racer.Vehicle).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var first = vehicle.Where(l => l.Lap == 1).ToList();
            var later = vehicle.Where(l => l.Lap > 1).ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {vehicle.Key} | {vehicle.Count()} | {PerLap(first)}, {Percent(LossShare(first).Share)} | {PerLap(later)}, {Percent(LossShare(later).Share)} |"));
        }
        var (firstShare, firstLaps) = LossShare(hard.Where(l => l.Lap == 1));
        var (laterShare, laterLaps) = LossShare(hard.Where(l => l.Lap > 1));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| all | {hard.Count} | {PerLap(hard.Where(l => l.Lap == 1))}, {Percent(firstShare)} | {PerLap(hard.Where(l => l.Lap > 1))}, {Percent(laterShare)} |"));
        output.WriteLine();
        // The limits hold for every vehicle, not only on average over the field.
        var worstFirst = hard.GroupBy(l => l.Racer.Vehicle).Select(g => (g.Key, LossShare(g.Where(l => l.Lap == 1)).Share)).MaxBy(v => v.Share);
        var worstLater = hard.GroupBy(l => l.Racer.Vehicle).Select(g => (g.Key, LossShare(g.Where(l => l.Lap > 1)).Share)).MaxBy(v => v.Share);
        // Ranks by the share lost, not the seconds: 2 s of a 30 s lap comes before 3 s of a 60 s
        // lap. This list informs the reader and feeds no check.
        var worst = hard.Where(l => !float.IsNaN(l.Record.Time) && !float.IsNaN(l.Record.ContactLoss)).OrderByDescending(l => l.Record.ContactLoss / l.Record.Time).Take(5).ToList();
        if (worst.Count > 0)
        {
            output.WriteLine("Worst Hard laps: " + string.Join("; ", worst.Select(l => string.Create(CultureInfo.InvariantCulture,
                $"{l.Racer.Vehicle} lap {l.Lap} {l.Record.Time:0.0} s, {l.Record.BarrierContacts} contacts, {l.Record.ContactLoss:0.0} s lost"))));
            output.WriteLine();
        }
        // The worst vehicle decides, and the overall share is printed beside it. If one vehicle
        // loses 10 s of 1000 and another 6 s of 100, the total is about 1.5 %, yet the second
        // vehicle's 6 % fails the check.
        checks.Add(("Hard AI loses under 5 % of lap 1 to barrier contacts, in every vehicle", worstFirst.Share < FirstLapLossLimit,
            $"{Percent(firstShare)} over {firstLaps} laps; worst {worstFirst.Key} {Percent(worstFirst.Share)}"));
        checks.Add(("Hard AI loses under 2 % of later laps to barrier contacts, in every vehicle", worstLater.Share < LaterLapLossLimit,
            $"{Percent(laterShare)} over {laterLaps} laps; worst {worstLater.Key} {Percent(worstLater.Share)}"));
    }

    /// <summary>Each vehicle's flying lap on each track (time trials on the Hard AI) against the track's pace lap, from which the checkpoints give their time.</summary>
    static void PaceTable(List<RaceRun> runs, TextWriter output)
    {
        var vehicles = HeadlessRace.Vehicles;
        output.WriteLine("## Pace: each vehicle's best flying lap of a time trial on the Hard AI (s)");
        output.WriteLine();
        output.WriteLine("| track | " + string.Join(" | ", vehicles) + " | slowest | pace lap (checkpoint times) |");
        output.WriteLine("|---|" + string.Concat(vehicles.Select(_ => "---|")) + "---|---|");
        foreach (var track in runs.Where(r => r.Outcome != null).GroupBy(r => r.Request.Track))
        {
            // Goes through the vehicles in header order so that figures stay under their names; a
            // vehicle without a timed lap yields an empty list and later a dash.
            var laps = vehicles.Select(v => track.Where(r => r.Request.Vehicle == v).Select(r => r.Outcome!.Racers.FirstOrDefault(p => p.IsPlayer)).Where(p => p is { BestLap: > 0f }).Select(p => p!.BestLap).ToList()).ToList();
            var means = laps.Select(l => l.Count > 0 ? l.Average() : float.NaN).ToList();
            // Means of 41.0, unknown and 43.5 give 43.5. The default keeps Max from throwing when
            // no vehicle has a time.
            var slowest = means.Where(m => !float.IsNaN(m)).DefaultIfEmpty(float.NaN).Max();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {HeadlessRace.Tracks[track.Key].Name} | {string.Join(" | ", means.Select(m => float.IsNaN(m) ? "–" : m.ToString("0.0", CultureInfo.InvariantCulture)))} | {slowest:0.0} | {HeadlessRace.Tracks[track.Key].PaceLap:0.0} |"));
        }
        output.WriteLine();
    }

    static void CareerTable(List<RaceRun> runs, TextWriter output, List<(string, bool, string)> checks)
    {
        output.WriteLine("## Career levels (the player's vehicle on a Hard AI)");
        output.WriteLine();
        output.WriteLine("| track | level | type | rivals | ended | with a finisher | player's places | coins won (mean) |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        var allHaveFinisher = true;
        var everyTrackWon = true;
        var noFinisher = new List<string>();
        var wins = new List<string>();
        foreach (var track in runs.GroupBy(r => r.Request.Track))
        {
            var trackWins = 0;
            foreach (var level in track.GroupBy(r => r.Request.Level))
            {
                // The runs of a level differ in vehicle and seed, so the first can supply type,
                // rivals and difficulty for the row.
                var first = level.First().Request;
                var outcomes = level.Where(r => r.Outcome != null).Select(r => r.Outcome!).ToList();
                // A time trial never ends by itself: its player has finished once the laps asked for are timed.
                var finished = outcomes.Count(o => o.Racers.Any(r => r.Finished) || (first.Type == RaceType.TimeTrial && o.Ended));
                // Built from outcomes alone, so a failed run leaves no entry here, unlike in
                // BestTable.
                var places = outcomes.Select(o => o.Racers.FirstOrDefault(r => r.IsPlayer) is { } p
                    ? p.Finished ? p.Position.ToString(CultureInfo.InvariantCulture) : p.KnockedOut ? "out" : "–"
                    : "?").ToList();
                // First place counts only for a player who has finished. Wins are counted per
                // race, so two winning seeds of one level add two.
                var won = outcomes.Count(o => o.Racers.FirstOrDefault(r => r.IsPlayer) is { Finished: true, Position: 1 });
                trackWins += won;
                // Compares with the planned runs, so a run without an outcome counts as lacking a
                // finisher.
                if (finished < level.Count())
                {
                    allHaveFinisher = false;
                    noFinisher.Add($"{HeadlessRace.Tracks[track.Key].Name} {first.Level + 1}");
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {HeadlessRace.Tracks[track.Key].Name} | {first.Level + 1} | {first.Type} | {first.Opponents} {first.Difficulty} | {outcomes.Count(o => o.Ended)}/{level.Count()} | {finished}/{level.Count()} | {string.Join(" ", places)} | {(outcomes.Count > 0 ? outcomes.Average(o => o.CoinsWon) : 0):0} |"));
            }
            wins.Add($"{HeadlessRace.Tracks[track.Key].Name} {trackWins}");
            // One win in any level and seed is enough for a track; a single track without one
            // turns the flag false for good.
            everyTrackWon &= trackWins > 0;
        }
        output.WriteLine();
        // A level is listed as soon as one seed lacks a finisher, so 2 out of 3 is enough to name
        // it.
        checks.Add(("every career level has a finisher in every seed", allHaveFinisher, noFinisher.Count == 0 ? "all" : "none in " + string.Join(", ", noFinisher)));
        checks.Add(("a Hard player wins at least one level of every track", everyTrackWon, "wins: " + string.Join(", ", wins)));
    }
}
