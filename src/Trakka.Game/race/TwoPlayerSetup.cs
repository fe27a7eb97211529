using System.Globalization;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>What the two-player screen lets the players change.</summary>
public enum TwoPlayerSetting
{
    Track,
    RaceType,
    Laps,
    Opponents,
    Difficulty,
    FirstVehicle,
    SecondVehicle,
}

/// <summary>
/// The two-player screen's behaviour: a quick race's settings (track, race type, laps, opponents,
/// difficulty), each player's vehicle, and the second player's joining. The first player picks a
/// vehicle with A and D, the second with the arrows or the game pad's stick, which also make the
/// second player join; START (Enter, or the pad's south button) races once both are in. Escape
/// goes back. The choice is kept in the preferences for the next visit; nothing of the career
/// (the save record's vehicle, track or race) changes.
/// </summary>
public sealed class TwoPlayerSetup : Component
{
    /// <summary>Preference holding the last choice ("track;type;laps;opponents;difficulty;first;second", by name).</summary>
    public const string ChoiceKey = "TwoPlayers.Choice";

    /// <summary>The tracks on offer (content names) and as the players read them; their index is the race's track index.</summary>
    public List<string> trackNames = [], trackLabels = [];

    /// <summary>The vehicles on offer: template resource names and display names.</summary>
    public List<string> vehicleNames = [], vehicleLabels = [];

    public int track;
    public int raceType;
    public int laps = 3;
    public int opponents = 4;
    public int difficulty = 1;
    public int firstVehicle;
    public int secondVehicle;

    /// <summary>True once the second player has pressed one of their keys or the game pad (or chosen a vehicle).</summary>
    public bool secondJoined;

    public Text? trackText, raceTypeText, lapsText, opponentsText, difficultyText, firstVehicleText, secondVehicleText, secondStatusText, messageText;

    /// <summary>Starts the race (the scene's hand-off to the race scene).</summary>
    [NonSerialized]
    public Action<TwoPlayerRace>? start;

    /// <summary>Goes back to the main menu.</summary>
    [NonSerialized]
    public Action? back;

    [NonSerialized]
    bool leaving;

    [NonSerialized]
    int lastStickPush;

    /// <summary>The race as chosen.</summary>
    public TwoPlayerRace Race => new TwoPlayerRace(
        track,
        TwoPlayerRace.RaceTypes[Math.Clamp(raceType, 0, TwoPlayerRace.RaceTypes.Count - 1)],
        laps,
        opponents,
        TwoPlayerRace.Difficulties[Math.Clamp(difficulty, 0, TwoPlayerRace.Difficulties.Count - 1)],
        VehicleAt(firstVehicle),
        VehicleAt(secondVehicle)).Checked();

    string VehicleAt(int index) => vehicleNames.Count == 0 ? "" : vehicleNames[Math.Clamp(index, 0, vehicleNames.Count - 1)];

    /// <inheritdoc/>
    protected override void Start()
    {
        LoadChoice();
        Refresh();
    }

    /// <summary>Moves a setting by <paramref name="by"/> steps (round for lists, clamped for counts) and shows the result.</summary>
    public void Step(TwoPlayerSetting setting, int by)
    {
        switch (setting)
        {
            case TwoPlayerSetting.Track:
                track = Wrap(track + by, trackNames.Count);
                break;
            case TwoPlayerSetting.RaceType:
                raceType = Wrap(raceType + by, TwoPlayerRace.RaceTypes.Count);
                break;
            case TwoPlayerSetting.Laps:
                laps = Math.Clamp(laps + by, 1, TwoPlayerRace.MaxLaps);
                break;
            case TwoPlayerSetting.Opponents:
                opponents = Math.Clamp(opponents + by, 0, TwoPlayerRace.MaxOpponents);
                break;
            case TwoPlayerSetting.Difficulty:
                difficulty = Math.Clamp(difficulty + by, 0, TwoPlayerRace.Difficulties.Count - 1);
                break;
            case TwoPlayerSetting.FirstVehicle:
                firstVehicle = Wrap(firstVehicle + by, vehicleNames.Count);
                break;
            case TwoPlayerSetting.SecondVehicle:
                secondVehicle = Wrap(secondVehicle + by, vehicleNames.Count);
                secondJoined = true;
                break;
        }
        Refresh();
    }

    static int Wrap(int value, int count) => count <= 0 ? 0 : ((value % count) + count) % count;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (leaving || UIInput.IsKeyboardCaptured || Dialogs.IsShowing)
            return;
        // A pad's first press only joins its player; the next one starts.
        var joinedBefore = secondJoined;
        if (Input.GetKeyDown(Key.A))
            Step(TwoPlayerSetting.FirstVehicle, -1);
        if (Input.GetKeyDown(Key.D))
            Step(TwoPlayerSetting.FirstVehicle, 1);
        // The pad's stick steps once per push past half way.
        var stick = Input.GetAxisRaw("LeftAnalogHorizontal");
        var push = stick <= -0.5f ? -1 : stick >= 0.5f ? 1 : 0;
        var pushed = push != 0 && push != lastStickPush ? push : 0;
        lastStickPush = push;
        if (Input.GetKeyDown(Key.Left) || pushed < 0)
            Step(TwoPlayerSetting.SecondVehicle, -1);
        if (Input.GetKeyDown(Key.Right) || pushed > 0)
            Step(TwoPlayerSetting.SecondVehicle, 1);
        if (!secondJoined && SecondPlayerPressed())
        {
            secondJoined = true;
            Refresh();
        }
        var padStart = Input.GetButtonDown("A") || Input.GetButtonDown("Start");
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || (padStart && joinedBefore))
            StartRace();
        else if (Input.GetKeyDown(Key.Escape) && !UIInput.EscapeConsumed)
            Back();
    }

    // The second player's keys (the arrows and the right-hand keys) or any button of the game pad.
    static bool SecondPlayerPressed()
    {
        foreach (var key in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right, Key.RightControl, Key.RightShift, Key.Keypad0])
        {
            if (Input.GetKeyDown(key))
                return true;
        }
        for (var button = 0; button < 14; button++)
        {
            if (Input.GetJoystickButton(button))
                return true;
        }
        return false;
    }

    /// <summary>Races the choice, once the second player is in; says what is missing otherwise.</summary>
    public void StartRace()
    {
        if (leaving)
            return;
        if (!secondJoined)
        {
            Say("Player 2: press an arrow key or the game pad to join.");
            return;
        }
        if (vehicleNames.Count == 0 || trackNames.Count == 0)
        {
            Say("There is no vehicle or track to race.");
            return;
        }
        leaving = true;
        SaveChoice();
        start?.Invoke(Race);
    }

    /// <summary>Back to the main menu.</summary>
    public void Back()
    {
        if (leaving)
            return;
        leaving = true;
        SaveChoice();
        back?.Invoke();
    }

    void Say(string text)
    {
        if (messageText != null)
            messageText.Value = text;
    }

    /// <summary>Writes every choice on the screen.</summary>
    public void Refresh()
    {
        Write(trackText, trackLabels.Count > 0 ? trackLabels[Wrap(track, trackLabels.Count)] : "");
        Write(raceTypeText, RaceTypeLabel(TwoPlayerRace.RaceTypes[Wrap(raceType, TwoPlayerRace.RaceTypes.Count)]));
        Write(lapsText, laps.ToString(CultureInfo.InvariantCulture));
        Write(opponentsText, opponents.ToString(CultureInfo.InvariantCulture));
        Write(difficultyText, TwoPlayerRace.Difficulties[Math.Clamp(difficulty, 0, TwoPlayerRace.Difficulties.Count - 1)] switch
        {
            AiDifficulty.Easy => "Easy",
            AiDifficulty.Hard => "Hard",
            _ => "Medium",
        });
        Write(firstVehicleText, vehicleLabels.Count > 0 ? vehicleLabels[Wrap(firstVehicle, vehicleLabels.Count)] : "");
        Write(secondVehicleText, vehicleLabels.Count > 0 ? vehicleLabels[Wrap(secondVehicle, vehicleLabels.Count)] : "");
        Write(secondStatusText, secondJoined ? "READY" : "Press an arrow key or the game pad to join");
        if (secondJoined && messageText is { Value.Length: > 0 })
            messageText.Value = "";
    }

    /// <summary>The race type as the players read it.</summary>
    public static string RaceTypeLabel(RaceType type) => type switch
    {
        RaceType.LapKnockout => "Lap Knockout",
        RaceType.SpeedTrap => "Speed Trap",
        _ => type.ToString(),
    };

    static void Write(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    void SaveChoice()
    {
        var race = Race;
        Platform.Foundation.Preferences.SetString(ChoiceKey, string.Join(';',
            trackNames.Count > 0 ? trackNames[Wrap(track, trackNames.Count)] : "",
            race.RaceType, race.Laps.ToString(CultureInfo.InvariantCulture), race.Opponents.ToString(CultureInfo.InvariantCulture),
            race.Difficulty, race.FirstVehicle, race.SecondVehicle));
    }

    // A stored choice that names a track or vehicle no longer on offer keeps the default for it.
    void LoadChoice()
    {
        var parts = Platform.Foundation.Preferences.GetString(ChoiceKey, "").Split(';');
        if (parts.Length != 7)
            return;
        if (trackNames.IndexOf(parts[0]) is >= 0 and var t)
            track = t;
        if (Enum.TryParse<RaceType>(parts[1], out var type) && TwoPlayerRace.RaceTypes.Contains(type))
            raceType = IndexOf(TwoPlayerRace.RaceTypes, type);
        if (int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var storedLaps))
            laps = Math.Clamp(storedLaps, 1, TwoPlayerRace.MaxLaps);
        if (int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var storedOpponents))
            opponents = Math.Clamp(storedOpponents, 0, TwoPlayerRace.MaxOpponents);
        if (Enum.TryParse<AiDifficulty>(parts[4], out var level) && TwoPlayerRace.Difficulties.Contains(level))
            difficulty = IndexOf(TwoPlayerRace.Difficulties, level);
        if (vehicleNames.IndexOf(parts[5]) is >= 0 and var first)
            firstVehicle = first;
        if (vehicleNames.IndexOf(parts[6]) is >= 0 and var second)
            secondVehicle = second;
    }

    static int IndexOf<T>(IReadOnlyList<T> list, T item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], item))
                return i;
        }
        return 0;
    }
}
