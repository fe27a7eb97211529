using System.Globalization;
using Trakka.Content.Race;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Tests.UI;

namespace Trakka.Tests.Hud;

/// <summary>
/// A race without a track: the race manager (its set-up finds no track and stays out of the way),
/// the live ranking and the real HUD layout, with racers made by hand. The ranking follows each
/// racer's share of the race, set by the test; positions are written by the ranking's timer.
/// Numbers are written in the en-US culture (grouped with commas).
/// </summary>
public abstract class HudTest : EngineTest
{
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected HudTest()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        GameLayers.Define();
        Screen = new RecordingCanvas();
        TextMetrics.Measurer = Screen;
        var managerObject = new GameObject("RaceManager");
        Manager = managerObject.AddComponent<RaceManager>();
        Ranking = new GameObject("RankManager").AddComponent<RankManager>();
        Hud = RaceHud.Build(Manager);
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    protected RecordingCanvas Screen { get; }

    protected RaceManager Manager { get; }

    protected RankManager Ranking { get; }

    protected RaceUI Hud { get; }

    /// <summary>A racer at <paramref name="completion"/> of the race (higher is ahead); the player carries the "Player" tag.</summary>
    protected Statistics AddRacer(string name, float completion, bool player = false, string vehicle = "Hatchback")
    {
        var go = new GameObject(name);
        if (player)
            go.Tag = "Player";
        var stats = go.AddComponent<Statistics>();
        stats.racerDetails.racerName = name;
        stats.racerDetails.vehicleName = vehicle;
        go.AddComponent<ProgressTracker>().raceCompletion = completion;
        return stats;
    }

    /// <summary>A player's car whose controller never runs (the test sets its figures).</summary>
    protected Car_Controller AddPlayerCar(Statistics player)
    {
        var car = player.GameObject.AddComponent<Car_Controller>();
        car.Enabled = false;
        return car;
    }

    /// <summary>Lets the ranking take the racers in and order them, and the HUD find the player.</summary>
    protected void Settle()
    {
        Ranking.RefreshRacerCount();
        Hud.RefreshInRaceStandings();
        Host.RunSeconds(0.7f);
    }

    protected void Switch(RaceState state) => Manager.SwitchRaceState(state);

    /// <summary>Draws every screen layer into the recording canvas.</summary>
    protected RecordingCanvas Draw()
    {
        Screen.Clear();
        ScreenLayers.DrawAll(Screen);
        return Screen;
    }
}
