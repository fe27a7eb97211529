/*
 * Tests saving and loading through real files in the test's data folder. A test typically plants
 * or saves a file, calls `Load`, and then compares the record, the bytes on disk and the logged
 * messages. The save system, the current record and the project id are static state: the base
 * class resets the save system and the id around each test, and a test that plays a second run may
 * reset the save system itself. The scrambling key comes from the project id, so the id has to be
 * set before anything is planted, saved or read.
 */
using System.Text;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Core;

public sealed class SaveSystemTests : SaveFileTest
{
    [Fact]
    public void First_start_keeps_the_defaults_and_writes_them_to_the_save_file()
    {
        var record = Load();

        Assert.Equal("You", record.PlayerName);
        Assert.Equal(1, record.Level);
        // The record in memory has no race, yet the defaults compared next hold one with empty
        // members: a null race is written as an empty object.
        Assert.Null(record.RaceData);
        Assert.Equal(DefaultsJson, ReadSaveJson());
        Assert.Empty(Errors);
        // Compares the whole list, so a second save or any other information message would fail
        // here.
        Assert.Equal(["Loom: Game save file successfully saved at: " + SavePath], Messages(LogLevel.Info));
    }

    [Fact]
    public void Saved_record_has_members_in_order_on_one_line_as_exact_bytes()
    {
        // The values are picked for their spelling in JSON: a quote, a backslash and a line break
        // need escapes, 1e-7 is written as 1E-07, and whole floats lose their decimals.
        var record = SaveData.Instance = new SaveData
        {
            ResourceName = "Falco",
            PlayerName = "Ana \"Q\"\\\n",
            RaceData = new RaceData("TimeTrial", "Hard", 3, 2, 150),
            TrackDataList = [new TrackData(true, 1, 2) { BestLapTimesList = [0f, 12.5f, 0.1f, 1e-7f] }],
            MusicVolume = 0.3f,
            Coins = -20,
            PlayersData = [new PlayerData(true), new PlayerData(false)],
            hashOfSaveData = "h",
        };
        Loom_SaveSystem.SaveProgress();

        const string json =
            """{"ResourceName":"Falco","PlayerName":"Ana \"Q\"\\\n","SelectedVehicleIndex":0,"RaceData":{"raceType":"TimeTrial","difficulty":"Hard","opponentCount":3,"lapCount":2,"reward":150},"TrackDataList":[{"isUnlocked":true,"currentLevelIndex":1,"levelsUnlocked":2,"BestLapTimesList":[0,12.5,0.1,1E-07]}],"CurrentTrackIndex":0,"MusicVolume":0.3,"SFXVolume":1,"GraphicsQuality":2,"Level":1,"Coins":-20,"Gems":0,"PlayersData":[{"isUnlocked":true},{"isUnlocked":false}],"TamberAdsCounter":0,"TamberAdsConditionalCounter":0,"hashOfSaveData":"h"}""";
        // With the default key every scrambled unit is outside the surrogate range, so the file is plain UTF-8.
        var key = (char)(Loom_SaveSystem.GetIntegerValue() & 0xFFFF);
        // Scrambling is an XOR of each UTF-16 unit with the key's low 16 bits. For project id -1
        // these are 0x8729, so '{' (0x7B) becomes 0x8752.
        var scrambled = new string([.. json.Select(c => (char)(c ^ key))]);
        // This encoding writes no byte order mark and throws on a lone surrogate, so the expected
        // bytes cannot hold a silent replacement.
        Assert.Equal(new UTF8Encoding(false, true).GetBytes(scrambled), File.ReadAllBytes(SavePath));

        // A new record makes sure that the values compared below come from the file.
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        Assert.Equal(json, SaveDataJson.Write(SaveData.Instance));
        Assert.Equal([0f, 12.5f, 0.1f, 1e-7f], SaveData.Instance.TrackDataList[0].BestLapTimesList);
        Assert.Equal(record.PlayerName, SaveData.Instance.PlayerName);
    }

    // These numbers are part of the save format: a change makes every existing save file unreadable.
    [Theory]
    [InlineData(-1, 2056685353)]
    [InlineData(0, 1158556813)]
    [InlineData(1234, 129846595)]
    public void Save_key_is_fixed_for_each_project_id(int projectId, int key)
    {
        // The key is worked out from the id when it is asked for, so the id is set first. -1 is
        // the id the other tests start with.
        SharedUtils.ProjectID = projectId;
        Assert.Equal(key, Loom_SaveSystem.GetIntegerValue());
    }

    [Fact]
    public void Legacy_file_wins_over_the_save_file_and_is_converted()
    {
        // Both files exist with different coin counts, so the count that comes back tells which
        // one was used.
        PlantSaveJson("""{"Coins":7}""");
        // The legacy format is plain, unscrambled JSON, and spaces and line breaks in it have to
        // be accepted.
        File.WriteAllText(LegacyPath, "{ \"PlayerName\": \"Old\",\n  \"Coins\": 50 }");

        var record = Load();

        Assert.Equal((50, "Old"), (record.Coins, record.PlayerName));
        Assert.False(File.Exists(LegacyPath));
        // The member is found without a space after the colon, so the file was written anew in the
        // compact form and not copied.
        Assert.Contains("\"PlayerName\":\"Old\"", ReadSaveJson());
        Assert.Contains("\"Coins\":50", ReadSaveJson());
        Assert.Contains("Loom: Legacy save file loaded and converted to new format.", Messages(LogLevel.Info));
    }

    [Fact]
    public void Legacy_file_stays_until_its_content_is_in_the_save_file()
    {
        File.WriteAllText(LegacyPath, """{"Coins":50}""");
        // Blocked before the load: reading the legacy file works, while writing its content to the
        // save file fails.
        var temporary = BlockSaveFileWrites();

        Assert.Equal(50, Load().Coins);
        Assert.True(File.Exists(LegacyPath));
        Assert.Contains(Errors, e => e.StartsWith("Loom: Legacy save file is kept until it can be converted", StringComparison.Ordinal));

        // With the way clear, the next load finds the legacy file still there and completes the
        // conversion.
        Directory.Delete(temporary);
        Assert.Equal(50, Load().Coins);
        Assert.False(File.Exists(LegacyPath));
        Assert.Contains("\"Coins\":50", ReadSaveJson());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"Level":4,"Coins":"many"}""")]
    public void Unreadable_legacy_file_is_kept_aside_and_the_save_file_loads(string legacy)
    {
        // A good save lies beside the bad legacy file, so falling back to it can be told from
        // falling back to the defaults.
        PlantSaveJson("""{"Coins":7}""");
        File.WriteAllText(LegacyPath, legacy);

        var record = Load();

        // Level 1 matters for the third row: its valid `"Level":4` comes before the bad member and
        // must not be left in the record.
        Assert.Equal((7, 1), (record.Coins, record.Level));
        Assert.False(File.Exists(LegacyPath));
        Assert.Equal(legacy, File.ReadAllText(LegacyPath + StoredFile.DamagedSuffix));
        Assert.Contains(Errors, e => e.Contains("Legacy save file holds no readable save record"));
        Assert.Contains("\"Coins\":7", ReadSaveJson());
    }

    /// <summary>
    /// Each function takes the bytes of a good file and returns the damaged ones. Cutting one byte
    /// leaves the last unit's three-byte sequence incomplete, and 0xFF cannot occur in WTF-8 at
    /// all.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        // The last byte of the first unit's sequence, one bit off: '{' turns into 'z'.
        { "one changed byte", bytes => { bytes[2] ^= 0x01; return bytes; } },
        { "cut short", bytes => bytes[..^1] },
        { "not WTF-8", bytes => [0xFF, .. bytes] },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Corrupt_save_file_resets_progress_is_kept_aside_and_is_rewritten(string what, Func<byte[], byte[]> corrupt)
    {
        PlantSaveJson("""{"Coins":42,"Level":3}""");
        // Kept in a variable because loading replaces the file; the copy set aside is compared
        // with it at the end.
        var damaged = corrupt(File.ReadAllBytes(SavePath));
        File.WriteAllBytes(SavePath, damaged);

        var record = Load();

        Assert.True((record.Coins, record.Level) == (0, 1), what);
        // Exactly two errors in this order: the file is found invalid, then it is set aside.
        Assert.Equal(2, Errors.Count);
        Assert.Equal("Loom: Game save file is invalid or has been modified !", Errors[0]);
        Assert.StartsWith("Loom: Keeping the damaged save file as SaveData.sav.damaged (", Errors[1], StringComparison.Ordinal);
        Assert.Equal(DefaultsJson, ReadSaveJson());
        Assert.Equal(damaged, File.ReadAllBytes(SavePath + StoredFile.DamagedSuffix));
    }

    [Fact]
    public void Damaged_saves_are_kept_newest_first_and_only_the_oldest_copies_go()
    {
        // One round more than the number of copies kept, so the first damaged file has to drop
        // out. The reset makes each round act as a new run, and its load sets the damaged file
        // aside and writes defaults in its place.
        for (var i = 1; i <= StoredFile.DamagedCopiesKept + 1; i++)
        {
            File.WriteAllText(SavePath, "damaged " + i);
            Loom_SaveSystem.ResetForTests();
            Load();
        }

        // Ordinal order puts the plain suffix before longer names that begin with it, which makes
        // the list run from the newest copy to the oldest.
        var kept = Directory.GetFiles(DataDir, Loom_SaveSystem.SaveFileName + StoredFile.DamagedSuffix + "*").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(
            ["damaged 4", "damaged 3", "damaged 2"],
            kept.Select(File.ReadAllText));
        Assert.Equal(DefaultsJson, ReadSaveJson());
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_set_aside_is_not_written_over()
    {
        File.WriteAllText(SavePath, "damaged");
        // A folder where the copy would go: the damaged file cannot be moved there.
        Directory.CreateDirectory(SavePath + StoredFile.DamagedSuffix);

        var record = Load();
        // Adding coins saves as well, so the damaged file has to survive both the load and a later
        // save.
        record.AddCoins(5);

        Assert.Equal("damaged", File.ReadAllText(SavePath));
        Assert.Contains(Errors, e => e.StartsWith("Loom: Game save file is kept as it is", StringComparison.Ordinal));
    }

    /// <summary>
    /// All but the last row put a valid `"Level":5` first, to show that a record read halfway is
    /// dropped as a whole. 4294967296 is 2 to the power of 32, too large for an int, and 1e40 is
    /// beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("""{"Level":5,"Coins":"5"}""")]
    [InlineData("""{"Level":5,"Coins":1.5}""")]
    [InlineData("""{"Level":5,"Coins":4294967296}""")]
    [InlineData("""{"Level":5,"PlayerName":3}""")]
    [InlineData("""{"Level":5,"PlayerName":null}""")]
    [InlineData("""{"Level":5,"MusicVolume":1e40}""")]
    [InlineData("""{"Level":5,"RaceData":[]}""")]
    [InlineData("""{"Level":5,"TrackDataList":[{"isUnlocked":1}]}""")]
    [InlineData("""{"Level":5,"TrackDataList":[{"BestLapTimesList":["1"]}]}""")]
    [InlineData("""{"Level":5,"PlayersData":[null]}""")]
    [InlineData("""{"Level":5,"PlayerName":"\uD800"}""")]
    [InlineData("""[{"Level":5}]""")]
    public void Save_file_with_a_member_of_the_wrong_kind_is_invalid_and_changes_nothing(string json)
    {
        PlantSaveJson(json);

        var record = Load();

        Assert.Equal(1, record.Level);
        Assert.Contains("Loom: Game save file is invalid or has been modified !", Errors);
        Assert.Equal(DefaultsJson, ReadSaveJson());
    }

    [Fact]
    public void Missing_members_keep_their_values_and_unknown_members_are_ignored()
    {
        // Written before hashOfSaveData existed, by a build that knew a member this one does not.
        PlantSaveJson("""{"Coins":9,"RaceData":{"lapCount":3},"Extra":{"a":[1]},"TrackDataList":[{"levelsUnlocked":2}]}""");
        var before = File.ReadAllBytes(SavePath);
        // The record is set up here and not through `Load`, which would put a new one in its place
        // and lose the level of 4 that has to survive.
        SaveData.Instance = new SaveData { Level = 4 };

        Loom_SaveSystem.LoadProgress();
        var record = SaveData.Instance;

        Assert.Equal((9, 4, "You", ""), (record.Coins, record.Level, record.PlayerName, record.hashOfSaveData));
        // The race was null before, so the members its JSON leaves out take the defaults of a new
        // race.
        Assert.Equal((3, ""), (record.RaceData!.lapCount, record.RaceData.raceType));
        Assert.Equal((false, 0, 2), (record.TrackDataList[0].isUnlocked, record.TrackDataList[0].currentLevelIndex, record.TrackDataList[0].levelsUnlocked));
        Assert.Empty(record.TrackDataList[0].BestLapTimesList);
        Assert.Contains("Loom: Game save file successfully loaded from: " + SavePath, Messages(LogLevel.Info));
        // A load that succeeds does not write the file again, even when members were missing or
        // unknown.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void Absent_race_data_comes_back_as_an_empty_race()
    {
        // The first load finds no file and writes the defaults, in which the null race is an empty
        // object; the second reads that object back.
        Load();
        var record = Load();

        Assert.NotNull(record.RaceData);
        Assert.Equal(("", "", 0), (record.RaceData.raceType, record.RaceData.difficulty, record.RaceData.reward));
    }

    /// <summary>
    /// The names bring accents, characters beyond 16 bits, quotes, control characters and U+FFFF,
    /// which put different demands on the JSON escapes and on the byte encoding.
    /// </summary>
    [Theory]
    [InlineData("Ana")]
    [InlineData("Zoë Ångström ß")]
    [InlineData("速い車 🏎️ \U0001F600")]
    [InlineData("ЖЖ Жa ЖЖЖ \"Ж\"")]
    [InlineData("tab\there\u0001 \u2028 \uFFFF")]
    public void Any_player_name_survives_a_save_and_a_load_under_either_key(string name)
    {
        // Under this key ASCII units scramble to lone high surrogates and Cyrillic ones to low surrogates.
        var surrogateKeyProject = ProjectIdWithKey(key => (key & 0xFC00) == 0xD800);
        // With a key whose low bits are 0xD800, an ASCII unit changes only the lowest seven bits
        // and stays a high surrogate. Ж (0x0416) also flips bit 10 and gives 0xDC16, a low
        // surrogate. The file must be written and read under the same id.
        foreach (var projectId in new[] { -1, surrogateKeyProject })
        {
            SharedUtils.ProjectID = projectId;
            SaveData.Instance = new SaveData { PlayerName = name, Coins = 77, TrackDataList = [new TrackData(true, 0, 1)] };
            Loom_SaveSystem.SaveProgress();

            var record = Load();

            Assert.Equal((name, 77), (record.PlayerName, record.Coins));
            Assert.True(record.TrackDataList[0].isUnlocked);
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Scrambled_text_with_lone_surrogates_and_pairs_is_stored_and_read_back()
    {
        SharedUtils.ProjectID = ProjectIdWithKey(key => (key & 0xFC00) == 0xD800);
        // In the JSON, the quote before the name scrambles to a high surrogate and the first Ж to
        // a low one, which makes a pair. The second Ж follows a low surrogate and so stands alone.
        SaveData.Instance = new SaveData { PlayerName = "ЖЖ" };
        Loom_SaveSystem.SaveProgress();

        // Decoded as WTF-8, since strict UTF-8 has no form for a lone surrogate.
        var scrambled = Wtf8.Decode(File.ReadAllBytes(SavePath));

        Assert.Contains(scrambled, char.IsHighSurrogate);
        Assert.True(Enumerable.Range(0, scrambled.Length).Any(i => char.IsSurrogatePair(scrambled, i)), "no surrogate pair");
        Assert.True(Enumerable.Range(0, scrambled.Length).Any(i => char.IsLowSurrogate(scrambled[i]) && (i == 0 || !char.IsHighSurrogate(scrambled[i - 1]))), "no lone low surrogate");
        // The same call scrambles and unscrambles, because a second XOR with the same key restores
        // each unit.
        Assert.Equal(SaveDataJson.Write(SaveData.Instance), Loom_SaveSystem.EncryptDecryptData(scrambled));
        Assert.Equal("ЖЖ", Load().PlayerName);
    }

    [Fact]
    public void Lone_surrogate_in_a_name_is_saved_as_a_replacement_and_keeps_the_progress()
    {
        // The B keeps the two halves from forming a pair, so each is replaced by U+FFFD on its own
        // and the rest of the record is kept.
        SaveData.Instance = new SaveData { PlayerName = "A\uD800B\uDC00", Coins = 5 };
        Loom_SaveSystem.SaveProgress();

        var record = Load();

        Assert.Equal(("A\uFFFDB\uFFFD", 5), (record.PlayerName, record.Coins));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(-1, 1234)]
    [InlineData(1234, -1)]
    [InlineData(1234, 1235)]
    public void Save_file_from_another_key_is_invalid_and_replaced_by_defaults(int writtenUnder, int readUnder)
    {
        // Changing the id after the save changes the key used for reading. A '{' written under -1
        // (0x8729) comes back under 1234 (0x4D43) as U+CA11, which is not JSON.
        SharedUtils.ProjectID = writtenUnder;
        SaveData.Instance = new SaveData { Coins = 300 };
        Loom_SaveSystem.SaveProgress();

        SharedUtils.ProjectID = readUnder;
        var record = Load();

        Assert.Equal(0, record.Coins);
        Assert.Contains("Loom: Game save file is invalid or has been modified !", Errors);
        Assert.Equal(DefaultsJson, ReadSaveJson());
    }

    [Fact]
    public void Saving_replaces_the_file_atomically_and_leaves_no_temporary_file()
    {
        var record = Load();
        // The first load and each of the three additions save the file, so it is replaced several
        // times before the folder is listed.
        for (var i = 0; i < 3; i++)
            record.AddCoins(10);

        // The listing takes in folders and dot files, so a temporary file left behind would show
        // up.
        Assert.Equal([Loom_SaveSystem.SaveFileName], Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName));
        Assert.Contains("\"Coins\":30", ReadSaveJson());
    }

    [Fact]
    public void Failed_save_keeps_the_previous_file_and_reports_an_error()
    {
        var record = Load();
        var before = File.ReadAllBytes(SavePath);
        // Blocked only after the first load has written a good file, which is the one that must
        // survive.
        BlockSaveFileWrites();

        record.AddCoins(10);

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Contains(Errors, e => e.StartsWith("Loom: Game save file could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_file_that_cannot_be_read_is_kept_and_not_overwritten_this_run()
    {
        PlantSaveJson("""{"Coins":500}""");
        var before = File.ReadAllBytes(SavePath);

        SaveData record;
        // The open handle shares the file with nobody, so the load cannot read it. It is closed
        // before coins are added, so it is the remembered read failure that stops the save, not
        // the lock.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            record = Load();
        record.AddCoins(5);

        // The record started from the defaults, so only the five new coins are in memory while 500
        // stay on disk.
        Assert.Equal(5, record.Coins);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Contains(Errors, e => e.StartsWith("Loom: Game save file could not be read", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.StartsWith("Loom: Game save file not saved: it could not be read at start-up", StringComparison.Ordinal));
        Assert.DoesNotContain("Loom: Game save file is invalid or has been modified !", Errors);

        // Next run, with the file readable again, the player's coins are there.
        Loom_SaveSystem.ResetForTests();
        // The reset clears the remembered failure, as a new run would.
        Assert.Equal(500, Load().Coins);
    }

    [Fact]
    public void Unwritable_data_folder_reports_an_error_and_the_game_runs_on_in_memory()
    {
        // A folder cannot be created beneath a plain file, so the data folder is unusable whatever
        // rights the tests run with.
        var blocker = Path.Combine(DataDir, "file");
        File.WriteAllText(blocker, "");
        Storage.Configure(Path.Combine(blocker, "data"));

        var record = Load();
        record.AddCoins(25);

        Assert.Equal(25, record.Coins);
        Assert.Contains(Errors, e => e.StartsWith("Loom: Game save file cannot be saved, the data folder is not writable", StringComparison.Ordinal));
    }

    [Fact]
    public void Delete_progress_removes_the_file_but_not_the_record()
    {
        var record = Load();
        record.AddCoins(40);

        Loom_SaveSystem.DeleteProgress();

        Assert.False(File.Exists(SavePath));
        // Deleting touches only the file, so the next save would write these 40 coins again.
        Assert.Equal(40, SaveData.Instance!.Coins);
    }

    // The temporary file written beside the save file cannot be created while a folder holds its name.
    string BlockSaveFileWrites()
    {
        // Has to match the name the save system builds, with the process id in it: for process
        // 1234 it ends in `.1234.tmp`. With another name the folder would block nothing, and the
        // tests that expect a failed save would fail.
        var temporary = Path.Combine(DataDir, "." + Loom_SaveSystem.SaveFileName + "." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(temporary);
        return temporary;
    }
}
