/*
 * Feeds damaged versions of each stored file to its loader and sorts every outcome into loaded or
 * set aside. Files names the theory cases; for each, Kind supplies the sound JSON, the encoder,
 * the loader and the check for defaults, and Corpus derives the cases, using ValueSpans to aim at
 * single JSON values. The test writes one case at a time into the data folder, runs the loader,
 * and judges by the damaged copy on disk, the lines in Logged and the state in memory. Loaders
 * that fill process-wide state clear it first, because one test instance runs the whole corpus.
 */
using System.Text;
using System.Text.Json;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Prompts;
using Trakka.Platform.Rewards;
using Trakka.Platform.Services;
using Trakka.Tests.Ads;

namespace Trakka.Tests.Core;

/// <summary>
/// Every file the data folder holds, fed a small seeded corpus of damaged versions of a sound file
/// (bit flips, cuts, random bytes, bytes that are not UTF-8, duplicate keys, values of the wrong
/// kind, huge numbers, deep nesting) through the loader the game uses. Whatever the content, no
/// exception gets out; the file either loads or is set aside whole as NAME.damaged with one log
/// line and no stack trace, and the game then holds its defaults.
/// </summary>
public sealed class StoredFileFuzzTests : MediationTest
{
    /// <summary>
    /// With eight mutations this gives 1 + 6 × 8 = 49 cases per file, so the final assertions ask
    /// for 1 to 48 loaded and 24 to 48 damaged.
    /// </summary>
    const int CasesPerMutation = 6;

    /// <summary>
    /// Equals 18:30 UTC. The dates in the sound files are chosen around it, so moving it changes
    /// which notifications are due and how old the reward claims are.
    /// </summary>
    static readonly DateTimeOffset now = new(2026, 12, 21, 20, 30, 0, TimeSpan.FromHours(2));

    /// <summary>A stored file: its name, a sound content, how the game writes that content to disk, its loader and its defaults.</summary>
    sealed record StoredKind(string FileName, string SoundJson, Func<byte[], byte[]> Encode, Action Load, Func<bool> AtDefaults);

    /// <summary>
    /// xUnit builds a new instance for each file name, not for each corpus case, so whatever must
    /// be fresh per case is reset in the loaders instead.
    /// </summary>
    public StoredFileFuzzTests()
    {
        Clock.Source = () => now;
        LocalNotifications.Presenter = new SilentPresenter();
    }

    /// <summary>
    /// The statics are reset before the base class tears down what it set up, so nothing loaded
    /// from the last damaged file reaches the next test.
    /// </summary>
    public override void Dispose()
    {
        Clock.Reset();
        LocalNotifications.ResetForTests();
        DailyRewards.ResetForTests();
        AnalyticsClient.ResetForTests();
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A name added here also needs its own case in Kind; without one it falls to the default
    /// branch and is tested as a campaign file.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        Loom_SaveSystem.SaveFileName,
        Loom_SaveSystem.LegacySaveFileName,
        Preferences.FileName,
        "notifications.json",
        RewardStore.FileName,
        "analytics-queue.json",
        Medley_TamberAds.CampaignFileName,
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Any_content_either_loads_or_is_set_aside_and_the_game_keeps_its_defaults(string fileName)
    {
        var kind = Kind(fileName);
        var path = Path.Combine(DataDir, kind.FileName);
        var sound = Encoding.UTF8.GetBytes(kind.SoundJson);
        var (loaded, damaged) = (0, 0);

        // The seed comes from the name's length and first character because string hash codes
        // differ between processes. For "notifications.json" it is 18 × 7919 + 110 = 142652 on
        // every run, so a failing label can be reproduced.
        var corpus = Corpus(sound, new Random(fileName.Length * 7919 + fileName[0]));
        foreach (var (what, json, bytes) in corpus)
        {
            // A damaged copy left by the previous case would otherwise be taken for this one's,
            // since its existence alone decides which branch below runs.
            foreach (var file in Directory.GetFiles(DataDir))
                File.Delete(file);
            // Raw cases go to disk as they are; only JSON cases pass through the kind's encoder,
            // so their damage sits inside a properly written file.
            var content = bytes ?? kind.Encode(json!);
            File.WriteAllBytes(path, content);
            // Logged grows over the whole corpus, so this count marks where the lines of the
            // current case begin.
            var logged = Logged.Count;

            var thrown = Record.Exception(kind.Load);

            var label = $"{fileName}, {what}";
            Assert.True(thrown == null, $"{label}: {thrown}");
            List<LogEntry> lines;
            lock (Logged)
                lines = Logged.Skip(logged).ToList();
            // .NET puts a line break, three spaces and "at" before each stack frame, so this text
            // betrays a logged trace.
            Assert.DoesNotContain(lines, e => e.Message.Contains("\n   at ", StringComparison.Ordinal));
            var keptAs = path + StoredFile.DamagedSuffix;
            if (File.Exists(keptAs))
            {
                damaged++;
                // Compared with the bytes written above, so a loader that re-encodes or trims the
                // file before setting it aside fails here.
                Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(keptAs)), $"{label}: the copy set aside is not the file as it was");
                Assert.True(kind.AtDefaults(), $"{label}: set aside, but the game does not hold its defaults");
                Assert.Contains(lines, e => e.Level == LogLevel.Error && e.Message.Contains(kind.FileName, StringComparison.Ordinal));
            }
            else
            {
                loaded++;
                Assert.DoesNotContain(lines, e => e.Level == LogLevel.Error);
            }
        }

        // The sound file loads; the corpus damages the rest in every way it knows.
        Assert.InRange(loaded, 1, corpus.Count - 1);
        // The lower bound is only half because some mutations leave a readable file: a flipped bit
        // may just change a letter, and a "wrong kind" can happen to be the right one, such as
        // "text" put in place of another string.
        Assert.InRange(damaged, corpus.Count / 2, corpus.Count - 1);
    }

    StoredKind Kind(string fileName)
    {
        var identity = Encoding.UTF8;
        switch (fileName)
        {
            // The transform works on text, so the JSON bytes are decoded first and the result is
            // encoded again for the disk. The legacy file holds the same JSON untransformed and
            // shares loader and defaults.
            case Loom_SaveSystem.SaveFileName:
                return new(fileName, SaveJson(), json => Wtf8.Encode(Loom_SaveSystem.EncryptDecryptData(identity.GetString(json))), LoadSave, SaveAtDefaults);
            case Loom_SaveSystem.LegacySaveFileName:
                return new(fileName, SaveJson(), json => json, LoadSave, SaveAtDefaults);
            case Preferences.FileName:
                return new(fileName,
                    """{"ints":{"ConsentState":1,"MobileControlType":2},"floats":{"MasterVolume":0.5},"strings":{"analytics.user_id":"c0ffee","Rating":"5 ★"}}""",
                    json => json,
                    () =>
                    {
                        // Values in memory are dropped first, so the read that follows has to go
                        // back to the file and not to what the previous case left.
                        Preferences.Unload();
                        Preferences.GetInt("ConsentState");
                        Preferences.FlushIfChanged();
                    },
                    () => !Preferences.HasKey("ConsentState") && !Preferences.HasKey("MasterVolume") && !Preferences.HasKey("analytics.user_id"));
            case "notifications.json":
                return new(fileName,
                    """{"authorization":"Authorized","options":39,"pending":[{"id":"notification-default","title":"Trakka Racing","body":"Your car is waiting.","due":"2026-12-20T18:30:00.0000000Z","repeatSeconds":86400},{"id":"once","title":"","body":"b","due":"2027-01-01T00:00:00.0000000Z"}]}""",
                    json => json,
                    () =>
                    {
                        // The reset comes before the presenter is set again, so delivery has a
                        // silent target. With the sound file, the repeating notification was due
                        // exactly 86400 seconds before the fixed time, and "once" is still in the
                        // future.
                        LocalNotifications.ResetForTests();
                        LocalNotifications.Presenter = new SilentPresenter();
                        _ = LocalNotifications.Status;
                        LocalNotifications.DeliverDue();
                    },
                    () => LocalNotifications.Status == AuthorizationStatus.NotDetermined && LocalNotifications.Pending.Count == 0);
            // Against the fixed time, the daily claim was made on the previous calendar day and
            // the timed one an hour and a half ago.
            case RewardStore.FileName:
                return new(fileName,
                    """{"daily":{"lastClaim":"2026-12-20T09:00:00.0000000+02:00","day":2},"timed":{"lastClaim":"2026-12-21T19:00:00.0000000+02:00","day":0}}""",
                    json => json,
                    LoadCalendars,
                    () => RewardStore.Read("daily") == default && RewardStore.Read("timed") == default);
            case "analytics-queue.json":
                return new(fileName,
                    """[{"event_uuid":"4f1c","category":"design","event_id":"MainMenu","session_num":3,"client_ts":1798000000},{"event_uuid":"77ab","category":"progression","status":"Complete","progression":["Level_"],"score":3}]""",
                    json => json,
                    () =>
                    {
                        // Clears the client before initializing it again, so QueuedCount reflects
                        // this case's file and not events kept from the one before.
                        AnalyticsClient.ResetForTests();
                        UseAnalytics();
                        AnalyticsClient.Initialize("Android");
                    },
                    () => AnalyticsClient.QueuedCount == 0);
            default:
                // Shared by the two lambdas below: the loader stores its result here and the
                // defaults check reads it. A null result does not match the pattern, so it fails
                // the check; an empty list is required.
                CampaignDataList? campaigns = null;
                return new(fileName,
                    """{"CampaignData":[{"ProjectId":4215,"ProjectName":"Orbit Quarry","DownloadURL":"https://example.com/orbit","VideoURL":"https://example.com/v/spotlight.mp4"}]}""",
                    json => json,
                    () => campaigns = Medley_TamberAds.ReadCampaignFile(Path.Combine(DataDir, fileName)),
                    () => campaigns is { CampaignData.Count: 0 });
        }
    }

    /// <summary>
    /// Written by the game's own serializer, so the sound text follows its format. The non-ASCII
    /// player name puts multi-byte UTF-8 sequences within reach of the cuts and bit flips.
    /// </summary>
    static string SaveJson() => SaveDataJson.Write(new SaveData
    {
        ResourceName = "Roadster",
        PlayerName = "Zoë 速い",
        RaceData = new RaceData("LapKnockout", "Hard", 5, 4, 250),
        TrackDataList = [new TrackData(true, 1, 2) { BestLapTimesList = [61.25f, 0f] }, new TrackData(false, 0, 1)],
        Coins = 5000,
        PlayersData = [new PlayerData(true), new PlayerData(false)],
    });

    /// <summary>
    /// A fresh SaveData is put in place before loading, so SaveAtDefaults cannot be misled by
    /// values an earlier case loaded.
    /// </summary>
    static void LoadSave()
    {
        Loom_SaveSystem.ResetForTests();
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
    }

    /// <summary>
    /// Compares the serialized texts, which covers every field the serializer writes without
    /// needing equality on SaveData.
    /// </summary>
    static bool SaveAtDefaults() => SaveDataJson.Write(SaveData.Instance!) == SaveDataJson.Write(new SaveData());

    static void LoadCalendars()
    {
        // New components are made for each case and destroyed at the end, so calendars do not pile
        // up in the host over the corpus.
        DailyRewards.ResetForTests();
        var daily = new GameObject("Calendar").AddComponent<DailyRewards>();
        daily.rewards.AddRange([new Reward("Coins", 100), new Reward("Coins", 200), new Reward("Car", 1)]);
        var gift = new GameObject("Gift").AddComponent<TimedRewards>();
        gift.rewards.Add(new Reward("Coins", 50));
        // What the panels ask every frame: the day arithmetic runs on what the file held.
        _ = (daily.AvailableDay, daily.NextDay, daily.LastClaimedDay, gift.TimeLeft, gift.IsReady);
        Objects.DestroyImmediate(daily.GameObject);
        Objects.DestroyImmediate(gift.GameObject);
    }

    static void UseAnalytics()
    {
        Resources.Register(AnalyticsSettings.ResourcePath, () =>
        {
            var settings = new AnalyticsSettings { CollectorUrl = "https://collect.example", SendInterval = 20f };
            settings.ResetPlatforms("Android", "iOS", "Android");
            settings.SetKeys(0, "game-key", "secret-key");
            return settings;
        });
        AnalyticsSettings.ResetForTests();
    }

    // ---- the corpus ---------------------------------------------------------------------------

    /// <summary>The sound file, then <see cref="CasesPerMutation"/> cases of every mutation: whole files as bytes, or JSON texts that the kind writes as the game would.</summary>
    static List<(string What, byte[]? Json, byte[]? Bytes)> Corpus(byte[] sound, Random random)
    {
        var cases = new List<(string, byte[]?, byte[]?)> { ("the sound file", sound, null) };
        var values = ValueSpans(sound);
        for (var i = 0; i < CasesPerMutation; i++)
        {
            cases.Add(($"bit flips #{i}", null, FlipBits(sound, random)));
            // The length drawn is 0 to Length - 1, so at least one byte is lost and the file may
            // be empty.
            cases.Add(($"cut short #{i}", null, sound[..random.Next(sound.Length)]));
            cases.Add(($"random bytes #{i}", null, RandomBytes(random)));
            cases.Add(($"not UTF-8 #{i}", null, Insert(sound, random.Next(sound.Length + 1), [.. NotUtf8[i % NotUtf8.Length]])));

            // One member is drawn per round and shared by the four JSON mutations below. Each
            // starts again from the sound bytes, so these offsets stay valid.
            var (nameStart, valueStart, valueEnd) = values[random.Next(values.Count)];
            var member = sound[nameStart..valueEnd];
            // Turns "a":1 into "a":1,"a":1, which stays well-formed JSON with the name given
            // twice.
            cases.Add(($"duplicate key #{i}", Insert(sound, valueEnd, [.. ","u8, .. member]), null));
            cases.Add(($"wrong kind #{i}", Replace(sound, valueStart, valueEnd, WrongKinds[random.Next(WrongKinds.Length)]), null));
            cases.Add(($"huge number #{i}", Replace(sound, valueStart, valueEnd, HugeNumbers[random.Next(HugeNumbers.Length)]), null));
            // Gives 40 to 399 levels, on both sides of the 64 that System.Text.Json allows by
            // default.
            var depth = random.Next(40, 400);
            cases.Add(($"nested {depth} deep #{i}", Replace(sound, valueStart, valueEnd, new string('[', depth) + "1" + new string(']', depth)), null));
        }
        return cases;
    }

    /// <summary>
    /// The two dates lie at the ends of the DateTimeOffset range: they parse, but adding a day to
    /// the later one overflows.
    /// </summary>
    static readonly string[] WrongKinds = ["\"text\"", "\"\"", "true", "null", "[]", "{}", "[{}]", "-1", "0.5", "\"9999-12-31T23:59:59+00:00\"", "\"0001-01-01T00:00:00Z\""];

    /// <summary>
    /// Chosen around type limits: 1e308 fits a double but not a float, -2147483649 is one below the
    /// int range, 4294967296 one above uint, and 1e-400 underflows to zero.
    /// </summary>
    static readonly string[] HugeNumbers = ["1e308", "-1e308", "1e12", "-1e+308", "99999999999999999999", "-2147483649", "4294967296", "1e-400", "1.7976931348623157e309"];

    /// <summary>
    /// Taken in turn by index modulo five, so six rounds use each sequence once and the first one
    /// twice.
    /// </summary>
    static readonly byte[][] NotUtf8 = [[0xFF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xE2, 0x82]];

    /// <summary>
    /// Works on a clone because later cases need the sound bytes intact. Flips one to three bits;
    /// the input must not be empty.
    /// </summary>
    static byte[] FlipBits(byte[] bytes, Random random)
    {
        var copy = (byte[])bytes.Clone();
        for (var n = random.Next(1, 4); n > 0; n--)
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 300)];
        random.NextBytes(bytes);
        return bytes;
    }

    static byte[] Insert(byte[] bytes, int at, byte[] inserted) => [.. bytes[..at], .. inserted, .. bytes[at..]];

    /// <summary>
    /// The end is exclusive, as ValueSpans returns it: in {"a":1}, replacing 5 to 6 with null gives
    /// {"a":null}.
    /// </summary>
    static byte[] Replace(byte[] bytes, int start, int end, string value) => [.. bytes[..start], .. Encoding.UTF8.GetBytes(value), .. bytes[end..]];

    /// <summary>Every member of the JSON text: where its name starts and where its value starts and ends (bytes).</summary>
    static List<(int NameStart, int ValueStart, int ValueEnd)> ValueSpans(byte[] json)
    {
        var spans = new List<(int, int, int)>();
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
                continue;
            var nameStart = (int)reader.TokenStartIndex;
            // Nested members stay for their own turn: a copy of the reader skips over the value.
            var value = reader;
            // Read moves to the value's first token; Skip then runs to the matching end of an
            // object or array and does nothing on a scalar. For {"a":{"b":1}} the spans are (1, 5,
            // 12) and (6, 10, 11).
            value.Read();
            var valueStart = (int)value.TokenStartIndex;
            value.Skip();
            spans.Add((nameStart, valueStart, (int)value.BytesConsumed));
        }
        return spans;
    }

    sealed class SilentPresenter : INotificationPresenter
    {
        public void Present(string title, string body)
        {
        }
    }
}
