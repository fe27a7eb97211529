using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Race;

/// <summary>What a kept recording holds: a whole race, or the best lap of a track and vehicle.</summary>
public enum ReplayKind
{
    Race = 0,
    Ghost = 1,
}

/// <summary>What a kept recording says about itself (shown in the list without reading the states).</summary>
public sealed record ReplayInfo
{
    public ReplayKind Kind { get; init; } = ReplayKind.Race;

    /// <summary>The track's name in the content ("Harbour"), by which it is found again.</summary>
    public string Track { get; init; } = "";

    /// <summary>The track's name as the player reads it ("Harbour Sprint").</summary>
    public string TrackName { get; init; } = "";

    /// <summary>The race type's member name ("Circuit").</summary>
    public string RaceType { get; init; } = "";

    /// <summary>The player's vehicle.</summary>
    public string Vehicle { get; init; } = "";

    /// <summary>When the race was run (UTC).</summary>
    public DateTime Recorded { get; init; }

    /// <summary>The player's time in seconds: the race time, or the lap time of a ghost; 0 when none.</summary>
    public float PlayerTime { get; init; }

    /// <summary>The player's place at the finish; 0 when the player did not finish (knocked out).</summary>
    public int Place { get; init; }

    /// <summary>Racers in the race.</summary>
    public int Racers { get; init; }

    /// <summary>Seconds of race left out at the start to keep the file within its bound (0: the whole race).</summary>
    public float SecondsLeftOut { get; init; }

    /// <summary>Seconds between two states (the physics step).</summary>
    public float StepSeconds { get; init; } = 0.02f;

    /// <summary>States of the longest racer's recording.</summary>
    public int Frames { get; init; }

    /// <summary>Length of the recording in seconds.</summary>
    public float Seconds => Frames * StepSeconds;
}

/// <summary>One racer of a kept recording: the vehicle to show, the racer's name and the states.</summary>
public sealed record ReplayRacer(string VehicleName, string RacerName, bool IsPlayer, VehicleStateRecording States);

/// <summary>A recording with its description, as written to and read from a file.</summary>
public sealed record ReplayRecording(ReplayInfo Info, IReadOnlyList<ReplayRacer> Racers);

/// <summary>Whether a kept recording can be played by this version of the game.</summary>
public enum ReplayFileStatus
{
    /// <summary>Written in this version's format: it can be played.</summary>
    Playable,

    /// <summary>Written by an older version of the game, whose format this one no longer reads.</summary>
    Older,

    /// <summary>Written by a newer version of the game.</summary>
    Newer,
}

/// <summary>The outcome of reading a kept recording: its status, its description and (when asked for) its racers.</summary>
public sealed record ReplayFileContent(ReplayFileStatus Status, int Version, ReplayInfo? Info, IReadOnlyList<ReplayRacer>? Racers);

/// <summary>
/// The file format of kept replays and ghosts. A file is: the 8 bytes "TRKREPLY", the format
/// version (16 bits) and its complement (16 bits, so that a damaged version is not taken for
/// another version), the description as UTF-8 JSON after its length (32 bits), the racers' states
/// compressed with Deflate after their length (32 bits), and a SHA-256 of everything before it, so
/// that a damaged or cut file is never taken for a recording. Numbers are little-endian. A file of
/// another version is recognised as such before anything else is read and refused as older or newer,
/// not as damaged. The states of all racers together are bounded by <see cref="MaxStateBytes"/>: a
/// longer race keeps its end (<see cref="ReplayInfo.SecondsLeftOut"/> says how much of the start
/// was left out).
/// </summary>
public static class ReplayFile
{
    /// <summary>The format this version writes and reads.</summary>
    public const int Version = 1;

    /// <summary>
    /// Bound of the states in one file: 12 MB, a quarter of an hour of 8 racers (about 14 KB a
    /// second), well inside the 16 MB a stored file may hold.
    /// </summary>
    public const long MaxStateBytes = 12L << 20;

    /// <summary>Largest description accepted (a hundred racers' names take a few kilobytes).</summary>
    const int MaxInfoBytes = 64 << 10;

    /// <summary>Most racers a file may hold (the replay's slots).</summary>
    public const int MaxRacers = ReplayManager.DefaultSlots;

    static ReadOnlySpan<byte> Magic => "TRKREPLY"u8;

    const int HashBytes = 32;

    // The magic, the version and its complement: what every version of the format starts with.
    const int VersionEnd = 8 + 2 + 2;

    /// <summary>The bytes of the file for <paramref name="recording"/> (its states bounded as the class says).</summary>
    public static byte[] Write(ReplayRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.Racers.Count > MaxRacers)
            throw new ArgumentException($"A recording holds at most {MaxRacers} racers.", nameof(recording));
        var frames = 0;
        long bytesPerFrame = 0;
        foreach (var racer in recording.Racers)
        {
            frames = Math.Max(frames, racer.States.Count);
            bytesPerFrame += VehicleStateRecording.StateBytes + (racer.States.ChassisCount > 0 ? VehicleStateRecording.ChassisBytes : 0);
        }
        // Frames left out at the start, the same for every racer, so that they stay in step.
        var kept = bytesPerFrame == 0 ? frames : (int)Math.Min(frames, MaxStateBytes / bytesPerFrame);
        var leftOut = frames - kept;
        var info = recording.Info with
        {
            Racers = recording.Racers.Count,
            Frames = kept,
            SecondsLeftOut = recording.Info.SecondsLeftOut + leftOut * recording.Info.StepSeconds,
        };

        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.Fastest, leaveOpen: true))
        {
            foreach (var racer in recording.Racers)
            {
                racer.States.WriteStates(deflate, leftOut);
                racer.States.WriteChassis(deflate, leftOut);
            }
        }
        var description = InfoJson(info, recording.Racers, leftOut);

        var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(number, Version);
        BinaryPrimitives.WriteUInt16LittleEndian(number[2..], unchecked((ushort)~Version));
        file.Write(number);
        BinaryPrimitives.WriteInt32LittleEndian(number, description.Length);
        file.Write(number);
        file.Write(description);
        BinaryPrimitives.WriteInt32LittleEndian(number, (int)body.Length);
        file.Write(number);
        body.Position = 0;
        body.CopyTo(file);
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    /// <summary>
    /// Reads a file written by <see cref="Write"/>: its version, its description and, with
    /// <paramref name="withStates"/>, its racers' states. A file of another version answers
    /// <see cref="ReplayFileStatus.Older"/> or <see cref="ReplayFileStatus.Newer"/> with nothing
    /// else read. Throws <see cref="InvalidDataException"/> for anything else that is not a whole,
    /// sound recording of this version.
    /// </summary>
    public static ReplayFileContent Read(byte[] bytes, bool withStates)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var span = bytes.AsSpan();
        if (span.Length < VersionEnd || !span.StartsWith(Magic))
            throw new InvalidDataException("The file is not a kept replay (it does not start as one).");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[Magic.Length..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[(Magic.Length + 2)..]) != unchecked((ushort)~version))
            throw new InvalidDataException("The file's version is damaged.");
        if (version != Version)
            return new(version < Version ? ReplayFileStatus.Older : ReplayFileStatus.Newer, version, null, null);

        if (span.Length < VersionEnd + 4 + 4 + HashBytes)
            throw new InvalidDataException("The file ends before its parts.");
        var content = span[..^HashBytes];
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(span[^HashBytes..]))
            throw new InvalidDataException("The file's check sum does not match its content (it is damaged or cut short).");

        var at = VersionEnd;
        var infoLength = BinaryPrimitives.ReadInt32LittleEndian(content[at..]);
        at += 4;
        if (infoLength < 2 || infoLength > MaxInfoBytes || at + infoLength + 4 > content.Length)
            throw new InvalidDataException("The description's length does not fit the file.");
        var (info, racers) = ReadInfo(bytes.AsMemory(at, infoLength));
        at += infoLength;
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(content[at..]);
        at += 4;
        if (bodyLength < 0 || at + bodyLength != content.Length)
            throw new InvalidDataException("The states' length does not fit the file.");
        if (!withStates)
            return new(ReplayFileStatus.Playable, version, info, null);

        using var body = new MemoryStream(bytes, at, bodyLength, writable: false);
        using var inflate = new DeflateStream(body, CompressionMode.Decompress);
        var read = new List<ReplayRacer>(racers.Count);
        foreach (var (vehicle, name, player, states, chassis) in racers)
            read.Add(new ReplayRacer(vehicle, name, player, VehicleStateRecording.Read(inflate, states, chassis)));
        // Nothing may follow the last state: a longer stream is not the recording its description names.
        if (inflate.ReadByte() != -1)
            throw new InvalidDataException("The states run on past their count.");
        return new(ReplayFileStatus.Playable, version, info, read);
    }

    static byte[] InfoJson(ReplayInfo info, IReadOnlyList<ReplayRacer> racers, int leftOut)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("kind", info.Kind.ToString());
            json.WriteString("track", info.Track);
            json.WriteString("trackName", info.TrackName);
            json.WriteString("raceType", info.RaceType);
            json.WriteString("vehicle", info.Vehicle);
            json.WriteString("recorded", info.Recorded.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            json.WriteNumber("playerTime", info.PlayerTime);
            json.WriteNumber("place", info.Place);
            json.WriteNumber("secondsLeftOut", info.SecondsLeftOut);
            json.WriteNumber("step", info.StepSeconds);
            json.WriteNumber("frames", info.Frames);
            json.WriteStartArray("racers");
            foreach (var racer in racers)
            {
                json.WriteStartObject();
                json.WriteString("vehicle", racer.VehicleName);
                json.WriteString("name", racer.RacerName);
                json.WriteBoolean("player", racer.IsPlayer);
                json.WriteNumber("states", Math.Max(racer.States.Count - leftOut, 0));
                json.WriteNumber("chassis", Math.Max(racer.States.ChassisCount - leftOut, 0));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    const int MaxText = 200;

    static (ReplayInfo Info, List<(string Vehicle, string Name, bool Player, int States, int Chassis)> Racers) ReadInfo(ReadOnlyMemory<byte> utf8)
    {
        using var document = StoredJson.Parse(utf8);
        var info = new ReplayInfo();
        var racers = new List<(string, string, bool, int, int)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in StoredJson.Members(document.RootElement, "the description"))
        {
            var value = member.Value;
            var name = member.Name;
            seen.Add(name);
            info = name switch
            {
                "kind" => info with { Kind = Text(value, name) switch
                {
                    "Race" => ReplayKind.Race,
                    "Ghost" => ReplayKind.Ghost,
                    var other => throw new InvalidDataException($"kind '{other}' is not a kind of recording."),
                } },
                "track" => info with { Track = Text(value, name) },
                "trackName" => info with { TrackName = Text(value, name) },
                "raceType" => info with { RaceType = Text(value, name) },
                "vehicle" => info with { Vehicle = Text(value, name) },
                "recorded" => info with { Recorded = Date(value, name) },
                "playerTime" => info with { PlayerTime = (float)StoredJson.Number(value, name, 0, 1e7) },
                "place" => info with { Place = StoredJson.WholeNumber(value, name, 0, MaxRacers) },
                "secondsLeftOut" => info with { SecondsLeftOut = (float)StoredJson.Number(value, name, 0, 1e7) },
                "step" => info with { StepSeconds = (float)StoredJson.Number(value, name, 0.001, 1) },
                "frames" => info with { Frames = StoredJson.WholeNumber(value, name, 0, int.MaxValue) },
                "racers" => info,
                // Members a later version adds within this format are left alone.
                _ => info,
            };
            if (name != "racers")
                continue;
            foreach (var item in StoredJson.Items(value, name))
            {
                string? vehicle = null, racerName = null;
                bool? player = null;
                int? states = null, chassis = null;
                foreach (var field in StoredJson.Members(item, "a racer"))
                {
                    switch (field.Name)
                    {
                        case "vehicle": vehicle = Text(field.Value, "a racer's vehicle"); break;
                        case "name": racerName = Text(field.Value, "a racer's name"); break;
                        case "player": player = StoredJson.Bool(field.Value, "a racer's player flag"); break;
                        case "states": states = StoredJson.WholeNumber(field.Value, "a racer's states", 0, int.MaxValue); break;
                        case "chassis": chassis = StoredJson.WholeNumber(field.Value, "a racer's chassis rotations", 0, int.MaxValue); break;
                    }
                }
                if (vehicle == null || racerName == null || player == null || states == null || chassis == null)
                    throw new InvalidDataException("A racer lacks its vehicle, name, player flag or counts.");
                racers.Add((vehicle, racerName, player.Value, states.Value, chassis.Value));
            }
        }
        foreach (var required in (ReadOnlySpan<string>)["kind", "track", "raceType", "vehicle", "recorded", "frames", "racers"])
        {
            if (!seen.Contains(required))
                throw new InvalidDataException($"The description has no {required}.");
        }
        if (racers.Count is 0 or > MaxRacers)
            throw new InvalidDataException($"The recording holds {racers.Count} racers (1 to {MaxRacers} are possible).");
        // The counts must fit the bound the writer keeps, or a few bytes could ask for gigabytes.
        long bytes = 0;
        foreach (var racer in racers)
        {
            if (racer.Item4 > info.Frames || racer.Item5 > racer.Item4)
                throw new InvalidDataException("A racer holds more states than the recording's frames.");
            bytes += (long)racer.Item4 * VehicleStateRecording.StateBytes + (long)racer.Item5 * VehicleStateRecording.ChassisBytes;
        }
        if (bytes > MaxStateBytes)
            throw new InvalidDataException("The states are more than a kept recording may hold.");
        return (info with { Racers = racers.Count }, racers);
    }

    static string Text(JsonElement value, string name)
    {
        var text = StoredJson.Text(value, name);
        return text.Length <= MaxText ? text : throw new InvalidDataException($"{name} is longer than {MaxText} characters.");
    }

    static DateTime Date(JsonElement value, string name) =>
        DateTime.TryParseExact(StoredJson.Text(value, name), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? date
            : throw new InvalidDataException($"{name} is not a date.");
}
