/*
 * Turns the save record into JSON text with a small hand-made writer and reads it back through
 * System.Text.Json elements. Writing walks the record member by member and lets the nested writer
 * place commas, so the order of the calls is the order of the text. Reading parses once, then
 * matches member names in a switch and hands nested objects and lists to their own readers. Both
 * directions list the members by hand and take the keys from the C# names, so a new field needs a
 * line in each, and a renamed field no longer matches text stored earlier.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Trakka.Platform.Foundation;

namespace Trakka.Game.Core;

/// <summary>
/// The JSON text of the save record: one line, no white space, members in declared order.
/// Reading fills an existing record: a member the text lacks keeps its value, an unknown member
/// is ignored, and a member of the wrong kind makes the whole text invalid.
/// </summary>
internal static class SaveDataJson
{
    /// <summary>
    /// The record's lists and their entries must not be null, since they are walked without a
    /// check. A null text or a null race is tolerated and written as an empty one.
    /// </summary>
    public static string Write(SaveData record)
    {
        var json = new Writer();
        json.BeginObject();
        json.Member(nameof(SaveData.ResourceName)).Value(record.ResourceName);
        json.Member(nameof(SaveData.PlayerName)).Value(record.PlayerName);
        json.Member(nameof(SaveData.SelectedVehicleIndex)).Value(record.SelectedVehicleIndex);
        // The key goes out alone because the overload below writes its value. With no race, a
        // default one is written (empty names, zero counts), so after a round trip RaceData is an
        // object and no longer null.
        json.Member(nameof(SaveData.RaceData));
        Write(json, record.RaceData ?? new RaceData());
        json.Member(nameof(SaveData.TrackDataList)).BeginArray();
        foreach (var track in record.TrackDataList)
            Write(json, track);
        json.EndArray();
        json.Member(nameof(SaveData.CurrentTrackIndex)).Value(record.CurrentTrackIndex);
        json.Member(nameof(SaveData.MusicVolume)).Value(record.MusicVolume);
        json.Member(nameof(SaveData.SFXVolume)).Value(record.SFXVolume);
        json.Member(nameof(SaveData.GraphicsQuality)).Value(record.GraphicsQuality);
        json.Member(nameof(SaveData.Level)).Value(record.Level);
        json.Member(nameof(SaveData.Coins)).Value(record.Coins);
        json.Member(nameof(SaveData.Gems)).Value(record.Gems);
        json.Member(nameof(SaveData.PlayersData)).BeginArray();
        // Entries carry no id: the position in the array alone tells which entry is which, so the
        // list order must be kept.
        foreach (var player in record.PlayersData)
        {
            json.BeginObject();
            json.Member(nameof(PlayerData.isUnlocked)).Value(player.isUnlocked);
            json.EndObject();
        }
        json.EndArray();
        json.Member(nameof(SaveData.TamberAdsCounter)).Value(record.TamberAdsCounter);
        json.Member(nameof(SaveData.TamberAdsConditionalCounter)).Value(record.TamberAdsConditionalCounter);
        // The hash is written as the record holds it; nothing is computed here, so a caller that
        // wants a fresh value must set it before calling.
        json.Member(nameof(SaveData.hashOfSaveData)).Value(record.hashOfSaveData);
        json.EndObject();
        return json.ToString();
    }

    static void Write(Writer json, RaceData race)
    {
        json.BeginObject();
        json.Member(nameof(RaceData.raceType)).Value(race.raceType);
        json.Member(nameof(RaceData.difficulty)).Value(race.difficulty);
        json.Member(nameof(RaceData.opponentCount)).Value(race.opponentCount);
        json.Member(nameof(RaceData.lapCount)).Value(race.lapCount);
        json.Member(nameof(RaceData.reward)).Value(race.reward);
        json.EndObject();
    }

    /// <summary>
    /// Gives, for example,
    /// {"isUnlocked":true,"currentLevelIndex":0,"levelsUnlocked":1,"BestLapTimesList":[61.5,0]}.
    /// </summary>
    static void Write(Writer json, TrackData track)
    {
        json.BeginObject();
        json.Member(nameof(TrackData.isUnlocked)).Value(track.isUnlocked);
        json.Member(nameof(TrackData.currentLevelIndex)).Value(track.currentLevelIndex);
        json.Member(nameof(TrackData.levelsUnlocked)).Value(track.levelsUnlocked);
        json.Member(nameof(TrackData.BestLapTimesList)).BeginArray();
        // A time that is not finite comes out as 0, which for a lap time means no time yet.
        foreach (var time in track.BestLapTimesList)
            json.Value(time);
        json.EndArray();
        json.EndObject();
    }

    /// <summary>
    /// Fills <paramref name="record"/> from <paramref name="json"/>. Throws <see cref="InvalidDataException"/>
    /// (or <see cref="JsonException"/>) when the text is not a save record; the record is then unchanged.
    /// </summary>
    public static void Fill(SaveData record, string json)
    {
        // The elements are views into this document, so both passes must finish before it is
        // disposed at the end of the method.
        using var document = StoredJson.Parse(json);
        // A dry run on a throwaway record first, so that a text that turns out invalid
        // half-way leaves the real record as it was.
        Fill(new SaveData(), document.RootElement);
        Fill(record, document.RootElement);
    }

    /// <summary>Throws as <see cref="Fill(SaveData, string)"/> does when <paramref name="json"/> is not a save record; changes nothing.</summary>
    public static void Check(string json)
    {
        using var document = StoredJson.Parse(json);
        // The filled record is dropped; only whether the reading throws matters.
        Fill(new SaveData(), document.RootElement);
    }

    /// <summary>
    /// Assigns each member as soon as it is read, so an exception half-way leaves the earlier ones
    /// changed. Callers that must not see a half-filled record run it on a throwaway first. The
    /// switch has no default case, which is what lets unknown names pass; names match by exact
    /// case.
    /// </summary>
    static void Fill(SaveData record, JsonElement json)
    {
        foreach (var member in StoredJson.Members(json, nameof(SaveData)))
        {
            var value = member.Value;
            switch (member.Name)
            {
                case nameof(SaveData.ResourceName): record.ResourceName = StoredJson.Text(value, member.Name); break;
                case nameof(SaveData.PlayerName): record.PlayerName = StoredJson.Text(value, member.Name); break;
                case nameof(SaveData.SelectedVehicleIndex): record.SelectedVehicleIndex = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.RaceData):
                    // The race is merged into the one the record already has: with lapCount 3 in
                    // the record and only "reward":50 in the text, lapCount stays 3.
                    record.RaceData ??= new RaceData();
                    Fill(record.RaceData, value);
                    break;
                // A list is replaced as a whole, not merged by index, so a shorter array in the
                // text also shortens the record's list.
                case nameof(SaveData.TrackDataList): record.TrackDataList = ReadList(value, member.Name, ReadTrack); break;
                case nameof(SaveData.CurrentTrackIndex): record.CurrentTrackIndex = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.MusicVolume): record.MusicVolume = StoredJson.FiniteNumber(value, member.Name); break;
                case nameof(SaveData.SFXVolume): record.SFXVolume = StoredJson.FiniteNumber(value, member.Name); break;
                case nameof(SaveData.GraphicsQuality): record.GraphicsQuality = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.Level): record.Level = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.Coins): record.Coins = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.Gems): record.Gems = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.PlayersData): record.PlayersData = ReadList(value, member.Name, ReadPlayer); break;
                case nameof(SaveData.TamberAdsCounter): record.TamberAdsCounter = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.TamberAdsConditionalCounter): record.TamberAdsConditionalCounter = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(SaveData.hashOfSaveData): record.hashOfSaveData = StoredJson.Text(value, member.Name); break;
            }
        }
    }

    static void Fill(RaceData race, JsonElement json)
    {
        foreach (var member in StoredJson.Members(json, nameof(RaceData)))
        {
            var value = member.Value;
            switch (member.Name)
            {
                case nameof(RaceData.raceType): race.raceType = StoredJson.Text(value, member.Name); break;
                case nameof(RaceData.difficulty): race.difficulty = StoredJson.Text(value, member.Name); break;
                case nameof(RaceData.opponentCount): race.opponentCount = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(RaceData.lapCount): race.lapCount = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(RaceData.reward): race.reward = StoredJson.WholeNumber(value, member.Name); break;
            }
        }
    }

    /// <summary>
    /// Starts from a new track, so members the entry lacks get the type's defaults and not the
    /// values of the track formerly at that index. The signature is the one ReadList expects of its
    /// reader.
    /// </summary>
    static TrackData ReadTrack(JsonElement json, string name)
    {
        var track = new TrackData();
        foreach (var member in StoredJson.Members(json, name))
        {
            var value = member.Value;
            switch (member.Name)
            {
                case nameof(TrackData.isUnlocked): track.isUnlocked = StoredJson.Bool(value, member.Name); break;
                case nameof(TrackData.currentLevelIndex): track.currentLevelIndex = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(TrackData.levelsUnlocked): track.levelsUnlocked = StoredJson.WholeNumber(value, member.Name); break;
                case nameof(TrackData.BestLapTimesList): track.BestLapTimesList = ReadList(value, member.Name, StoredJson.FiniteNumber); break;
            }
        }
        return track;
    }

    /// <summary>
    /// An entry without isUnlocked gives a locked vehicle, the default of the field.
    /// </summary>
    static PlayerData ReadPlayer(JsonElement json, string name)
    {
        var player = new PlayerData();
        foreach (var member in StoredJson.Members(json, name))
        {
            if (member.Name == nameof(PlayerData.isUnlocked))
                player.isUnlocked = StoredJson.Bool(member.Value, member.Name);
        }
        return player;
    }

    /// <summary>
    /// Builds a new list in array order by calling the reader once per element. If one element
    /// throws, the caller's assignment never happens and its old list stays.
    /// </summary>
    static List<T> ReadList<T>(JsonElement json, string name, Func<JsonElement, string, T> read)
    {
        // GetArrayLength throws InvalidOperationException on anything but an array, so the length
        // is asked only of an array; another kind gets capacity 0 and is left to StoredJson.Items.
        var list = new List<T>(json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : 0);
        // The label passed on names the list, for example "BestLapTimesList entry", since an
        // element has no name of its own.
        foreach (var item in StoredJson.Items(json, name))
            list.Add(read(item, name + " entry"));
        return list;
    }

    /// <summary>Writes compact JSON; commas are placed from the nesting state.</summary>
    sealed class Writer
    {
        /// <summary>
        /// 512 is only the starting capacity; the builder grows when the text is longer. It is
        /// never cleared, so each document needs its own Writer.
        /// </summary>
        readonly StringBuilder text = new(512);

        // True right after a value or a closed container, when the next item needs a comma first.
        bool afterItem;

        /// <summary>
        /// The caller must pair each Begin with its End; the writer keeps no stack and checks no
        /// nesting.
        /// </summary>
        public void BeginObject() => Open('{');
        public void EndObject() => Close('}');
        public void BeginArray() => Open('[');
        public void EndArray() => Close(']');

        /// <summary>
        /// Must be followed by exactly one value, object or array. Returns the writer so that the
        /// value can be chained.
        /// </summary>
        public Writer Member(string name)
        {
            Separate();
            AppendString(name);
            text.Append(':');
            return this;
        }

        public void Value(string? value)
        {
            Separate();
            AppendString(value ?? "");
            afterItem = true;
        }

        public void Value(int value)
        {
            Separate();
            // The invariant culture keeps a negative number's sign a plain minus, as JSON
            // requires.
            text.Append(value.ToString(CultureInfo.InvariantCulture));
            afterItem = true;
        }

        // The shortest text that reads back to the same float. JSON has no NaN or infinity;
        // such a value is garbage in every member (volumes, lap times) and is written as 0.
        public void Value(float value)
        {
            Separate();
            // The invariant culture matters here: with a decimal comma, 61.5 in an array would
            // read as the two numbers 61 and 5. An exponent form such as 1E-05 is valid JSON.
            text.Append(float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0");
            afterItem = true;
        }

        public void Value(bool value)
        {
            Separate();
            // Spelled out because bool.ToString gives "True" and "False", which JSON does not
            // accept.
            text.Append(value ? "true" : "false");
            afterItem = true;
        }

        public override string ToString() => text.ToString();

        void Open(char bracket)
        {
            Separate();
            text.Append(bracket);
            afterItem = false;
        }

        /// <summary>
        /// Does not call Separate, which would leave a comma before the bracket, as in [1,]. The
        /// closed container then counts as an item, so its next sibling gets one.
        /// </summary>
        void Close(char bracket)
        {
            text.Append(bracket);
            afterItem = true;
        }

        // A member name sets afterItem false through its ':' so its value gets no comma.
        void Separate()
        {
            // For {"Coins":5,"Gems":2}: the brace clears the flag, so "Coins" gets no comma; the 5
            // sets it, so "Gems" gets one and clears it again, and the 2 follows its colon
            // directly.
            if (afterItem)
                text.Append(',');
            afterItem = false;
        }

        // Everything but quotes, backslashes and control characters is written as it is. A lone
        // surrogate cannot be read back by System.Text.Json, raw or escaped, and would make the
        // next load discard the whole save, so it is written as U+FFFD.
        void AppendString(string value)
        {
            text.Append('"');
            for (var i = 0; i < value.Length; i++)
            {
                var c = value[i];
                switch (c)
                {
                    case '"': text.Append("\\\""); break;
                    case '\\': text.Append("\\\\"); break;
                    case '\n': text.Append("\\n"); break;
                    case '\r': text.Append("\\r"); break;
                    case '\t': text.Append("\\t"); break;
                    case '\b': text.Append("\\b"); break;
                    case '\f': text.Append("\\f"); break;
                    default:
                        if (c < 0x20)
                        {
                            text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                        }
                        else if (char.IsSurrogate(c))
                        {
                            // The length test comes first so that a high surrogate at the end of
                            // the text is not read past. A valid pair is copied whole and the
                            // index moves over its low half, which would otherwise be taken for a
                            // lone surrogate in the next round.
                            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                                text.Append(c).Append(value[++i]);
                            else
                                text.Append('\uFFFD');
                        }
                        else
                        {
                            text.Append(c);
                        }
                        break;
                }
            }
            text.Append('"');
        }
    }
}
