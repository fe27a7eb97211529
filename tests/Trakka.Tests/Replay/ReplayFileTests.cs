/*
 * Builds recordings in memory, writes them as replay files and checks what comes back, both from
 * the raw reader and through the library on disk. States and Race make the material; the tests
 * then change bytes, versions, lengths or dates. ReplayFile turns recordings into bytes and back,
 * while ReplayLibrary names, lists, loads and deletes the files. Damaged content makes the reader
 * throw and the library set the file aside, whereas a file of another version is kept and reported
 * with a status.
 */
using System.Buffers.Binary;
using System.Numerics;
using Trakka.Game.Race;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Replay;

/// <summary>Kept replays: the file format, its bound, and the library's list, refusals and deletions.</summary>
public sealed class ReplayFileTests : EngineTest
{
    static readonly DateTime Recorded = new(2026, 12, 3, 15, 45, 1, DateTimeKind.Utc);

    /// <summary>
    /// Position, rotation and handbrake change with the index, so a state read from the wrong place
    /// compares unequal. The offset keeps racers apart, and chassis adds one chassis rotation for
    /// each state.
    /// </summary>
    static VehicleStateRecording States(int count, bool chassis = false, float offset = 0f)
    {
        var states = new VehicleStateRecording();
        for (var i = 0; i < count; i++)
        {
            states.Add(new VehicleState
            {
                Position = new Vector3(offset + i * 0.5f, 0.25f, -i * 0.125f),
                Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0f, 0f),
                Velocity = new Vector3(25f, 0f, -1f),
                AngularVelocity = new Vector3(0f, 0.5f, 0f),
                Throttle = 1f,
                Brake = 0f,
                Handbrake = i % 2,
                Steer = -0.5f,
            });
            if (chassis)
                states.AddChassis(Quaternion.CreateFromYawPitchRoll(0f, 0f, i * 0.001f));
        }
        return states;
    }

    /// <summary>
    /// Two racers that differ in what they store: the first has no chassis rotations, the second
    /// has one per state. Mixing them up in the file would show in the counts.
    /// </summary>
    static ReplayRecording Race(int frames = 300) => new(
        new ReplayInfo
        {
            Track = "Harbour",
            TrackName = "Harbour Sprint",
            RaceType = "Circuit",
            Vehicle = "Hatchback",
            Recorded = Recorded,
            PlayerTime = 183.25f,
            Place = 2,
        },
        [
            new ReplayRacer("Hatchback", "You", true, States(frames)),
            new ReplayRacer("Scrambler", "Elin Berg", false, States(frames, chassis: true, offset: 4f)),
        ]);

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var race = Race();
        var read = ReplayFile.Read(ReplayFile.Write(race), withStates: true);

        Assert.Equal(ReplayFileStatus.Playable, read.Status);
        // The description passed in leaves out the racer and frame counts; reading gives them back
        // from the states that were written.
        Assert.Equal(race.Info with { Racers = 2, Frames = 300 }, read.Info);
        // 300 states at 0.02 s each make 6 s.
        Assert.Equal(6f, read.Info!.Seconds, 3);
        var racers = read.Racers!;
        Assert.Equal([("Hatchback", "You", true, 300, 0), ("Scrambler", "Elin Berg", false, 300, 300)],
            racers.Select(r => (r.VehicleName, r.RacerName, r.IsPlayer, r.States.Count, r.States.ChassisCount)));
        // Every 37th state is compared, from 0 to 296, which samples the whole length without
        // checking all of it.
        for (var i = 0; i < 300; i += 37)
        {
            Assert.Equal(race.Racers[1].States[i], racers[1].States[i]);
            Assert.Equal(race.Racers[1].States.Chassis(i), racers[1].States.Chassis(i));
        }
        // The description alone, for the list, leaves the states unread.
        Assert.Null(ReplayFile.Read(ReplayFile.Write(race), withStates: false).Racers);
    }

    /// <summary>
    /// Each entry takes a good file's bytes and returns the harmed ones. The version is stored at
    /// byte 8 with its complement at byte 10, so changing byte 9 alone breaks the pair and counts
    /// as damage, not as another version.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "one byte of a state flipped", b => { b[b.Length - 100] ^= 0x20; return b; } },
        { "cut short", b => b[..(b.Length / 2)] },
        { "the check sum alone changed", b => { b[^1] ^= 1; return b; } },
        { "not a replay at all", _ => "{\"kind\": \"Race\"}"u8.ToArray() },
        { "its version damaged", b => { b[9] ^= 0x40; return b; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_replay_is_refused_set_aside_and_left_out_of_the_list(string damage, Func<byte[], byte[]> harm)
    {
        var path = ReplayLibrary.Save(Race());
        // A second, whole replay recorded a day later shows that one damaged file does not cost
        // the list its others.
        var second = ReplayLibrary.Save(Race() with { Info = Race().Info with { Recorded = Recorded.AddDays(1) } });
        File.WriteAllBytes(path, harm(File.ReadAllBytes(path)));

        Assert.Throws<InvalidDataException>(() => ReplayFile.Read(File.ReadAllBytes(path), withStates: true));
        // Listing is what renames the damaged file, so the checks on the disk have to come after
        // it.
        var list = ReplayLibrary.List();

        Assert.Equal([second], list.Replays.Select(r => r.Path));
        Assert.Equal([Path.GetFileName(path) + StoredFile.DamagedSuffix], list.SetAside);
        Assert.False(File.Exists(path), damage);
        Assert.True(File.Exists(path + StoredFile.DamagedSuffix));
        Assert.Contains(Messages(LogLevel.Error), m => m.Contains(Path.GetFileName(path), StringComparison.Ordinal) && m.Contains("left out of the replays", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ReplayFile.Version + 1, ReplayFileStatus.Newer, "newer version")]
    [InlineData(ReplayFile.Version - 1, ReplayFileStatus.Older, "older version")]
    public void A_replay_of_another_version_is_listed_but_refused_and_kept(int version, ReplayFileStatus status, string refusal)
    {
        var path = ReplayLibrary.Save(Race());
        var bytes = File.ReadAllBytes(path);
        // Version and complement are changed together; otherwise the file would be taken for a
        // damaged one and set aside.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), (ushort)version);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(10), (ushort)~version);
        // A later format may be laid out differently after its version: nothing past it is read.
        Array.Fill(bytes, (byte)0xEE, 12, bytes.Length - 12);
        File.WriteAllBytes(path, bytes);

        var kept = Assert.Single(ReplayLibrary.List().Replays);
        var loaded = ReplayLibrary.Load(path);

        // There is no description for a version that cannot be read, so the list shows the entry
        // with its status and refusal alone.
        Assert.Equal((status, (ReplayInfo?)null), (kept.Status, kept.Info));
        Assert.Contains(refusal, kept.Refusal, StringComparison.Ordinal);
        // Two statuses are at work: the stored file itself loaded well, and its value says that
        // the replay inside is of another version.
        Assert.Equal(StoredFileStatus.Loaded, loaded.Status);
        Assert.Equal((status, version), (loaded.Value!.Status, loaded.Value.Version));
        Assert.True(File.Exists(path));
        Assert.Empty(Messages(LogLevel.Error));
    }

    [Fact]
    public void A_race_longer_than_a_file_may_hold_keeps_its_end()
    {
        // Eight racers for twenty minutes at 50 states a second: more than the bound.
        var frames = 20 * 60 * 50;
        // 60,000 states for each of eight racers; the offset gives each racer its own positions,
        // so the later checks on racer 3 cannot pass with another's states.
        var racers = Enumerable.Range(0, 8).Select(i => new ReplayRacer("Hatchback", "Racer " + i, i == 0, States(frames, offset: i))).ToList();
        var race = new ReplayRecording(Race().Info, racers);

        var bytes = ReplayFile.Write(race);
        var read = ReplayFile.Read(bytes, withStates: true);

        Assert.InRange(bytes.LongLength, 1, StoredFile.MaxLength);
        // The room for states is shared equally by the eight racers, and the whole-number division
        // drops a frame that would fit only for some of them.
        var kept = (int)(ReplayFile.MaxStateBytes / (8 * VehicleStateRecording.StateBytes));
        Assert.Equal(kept, read.Info!.Frames);
        // What was cut is reported as time: the frames left out times 0.02 s.
        Assert.Equal((frames - kept) * 0.02f, read.Info.SecondsLeftOut, 1);
        Assert.All(read.Racers!, r => Assert.Equal(kept, r.States.Count));
        // The last state is the race's last; the first kept is as far into the race as was left out.
        Assert.Equal(racers[3].States[frames - 1], read.Racers![3].States[kept - 1]);
        Assert.Equal(racers[3].States[frames - kept], read.Racers[3].States[0]);
        // Kept as a stored file and read back through the stored-file reader.
        var path = ReplayLibrary.Save(race);
        Assert.Equal(StoredFileStatus.Loaded, ReplayLibrary.Load(path).Status);
    }

    [Fact]
    public void The_list_is_newest_first_and_a_deleted_replay_is_gone()
    {
        var older = ReplayLibrary.Save(Race());
        var newer = ReplayLibrary.Save(Race() with { Info = Race().Info with { Recorded = Recorded.AddHours(2), Place = 1 } });
        var sameSecond = ReplayLibrary.Save(Race());

        // Two replays of the same recorded second get different paths, and the one saved later is
        // listed first.
        Assert.Equal([newer, sameSecond, older], ReplayLibrary.List().Replays.Select(r => r.Path));
        Assert.NotEqual(older, sameSecond);
        Assert.Equal(1, ReplayLibrary.List().Replays[0].Info!.Place);

        Assert.True(ReplayLibrary.Delete(newer, out _));
        Assert.Equal([sameSecond, older], ReplayLibrary.List().Replays.Select(r => r.Path));
        // Only the library's own files: no other file is removed through it.
        var elsewhere = Path.Combine(DataDir, "preferences.json");
        File.WriteAllText(elsewhere, "{}");
        Assert.False(ReplayLibrary.Delete(elsewhere, out _));
        Assert.True(File.Exists(elsewhere));
    }
}
