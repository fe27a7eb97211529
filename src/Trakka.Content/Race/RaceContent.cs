using Trakka.Content.Vehicles;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Content.Race;

/// <summary>
/// The race's design content: the racers made from the vehicle templates (the player's, under
/// "PlayerVehicles/NAME", and the AI's, under "OpponentVehicles/NAME"), the AI drivers' design
/// values, the names of the AI racers ("RacerNames") and the rewards per finishing position.
/// </summary>
public static class RaceContent
{
    /// <summary>Resource folder of the AI racer templates.</summary>
    public const string OpponentFolder = "OpponentVehicles";

    /// <summary>Resource folder of the players' vehicle templates, with the trailing slash.</summary>
    public const string PlayerFolder = "PlayerVehicles/";

    /// <summary>The names the AI racers are given, one per line.</summary>
    public static readonly string[] RacerNames =
    [
        "Alba Moreno", "Bruno Keller", "Chen Wei", "Dario Russo", "Elin Berg", "Farid Haddad", "Greta Novak", "Hiro Tanaka",
        "Ines Duarte", "Jonas Lind", "Kira Volkova", "Luca Bianchi", "Maya Okafor", "Niko Laine", "Olga Petrova", "Pablo Serra",
        "Quinn Harper", "Rosa Almeida", "Sami Nieminen", "Tess Walker", "Ugo Ferri", "Vera Kovac", "Wim de Vries", "Yara Salem",
        "Zane Cooper", "Ayla Demir", "Boris Ivanov", "Clara Dubois",
    ];

    /// <summary>Share of the level's coin reward per finishing position (first place first).</summary>
    public static readonly float[] RewardShares = [1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.15f, 0.1f, 0.05f];

    /// <summary>The rewards per finishing position.</summary>
    public static List<RaceRewards> CreateRewards() => [.. RewardShares.Select(share => new RaceRewards { currency = share })];

    /// <summary>
    /// Registers the vehicles (<see cref="VehicleCatalog"/>), then replaces each "PlayerVehicles/NAME"
    /// with the player's racer of that vehicle and adds the AI racer "OpponentVehicles/NAME", and
    /// the "RacerNames" text.
    /// </summary>
    public static void Register()
    {
        VehicleCatalog.Register();
        foreach (var car in VehicleDesigns.Cars)
        {
            Resources.Register(VehicleCatalog.PathOf(car.Name), () => MakeRacer(VehicleCatalog.BuildCar(car), car.Name, player: true));
            Resources.Register(OpponentFolder + "/" + car.Name, () => MakeRacer(VehicleCatalog.BuildCar(car), car.Name, player: false));
        }
        foreach (var bike in VehicleDesigns.Bikes)
        {
            Resources.Register(VehicleCatalog.PathOf(bike.Name), () => MakeRacer(VehicleCatalog.BuildBike(bike), bike.Name, player: true));
            Resources.Register(OpponentFolder + "/" + bike.Name, () => MakeRacer(VehicleCatalog.BuildBike(bike), bike.Name, player: false));
        }
        Resources.RegisterText("RacerNames", string.Join("\n", RacerNames));
    }

    /// <summary>Every AI racer template, cars first.</summary>
    public static List<GameObject> OpponentTemplates() =>
        [.. VehicleCatalog.Names.Select(name => Resources.Load<GameObject>(OpponentFolder + "/" + name)).OfType<GameObject>()];

    /// <summary>
    /// Adds the race parts to a vehicle template: the statistics and progress tracker of a racer,
    /// the AI driver with its design values, and for the player the human driver, the direction arrow and the tag
    /// "Player" (the AI driver then waits switched off for the race to hand it the vehicle).
    /// </summary>
    public static GameObject MakeRacer(GameObject vehicle, string vehicleName, bool player)
    {
        var stats = vehicle.AddComponent<Statistics>();
        stats.racerDetails.vehicleName = vehicleName;
        // The steering point runs further ahead at speed than the tracker's default (0.1 s of
        // travel), so the driver's steering calms down on fast bends instead of weaving.
        vehicle.AddComponent<ProgressTracker>().lookAheadForTargetFactor = LookAheadForTargetFactor;
        var ai = vehicle.AddComponent<OpponentControl>();
        TuneDriver(ai, vehicle.GetComponent<Motorbike_Controller>() != null);
        if (player)
        {
            vehicle.Tag = "Player";
            vehicle.AddComponent<PlayerControl>();
            vehicle.AddComponent<WaypointArrow>();
            ai.Enabled = false;
        }
        return vehicle;
    }

    // The AI driver's design values on these circuits (see TuneDriver).
    const float CautionAngle = 90f;
    const float CautionSpeed = 0.5f;
    const float OvertakeStrength = 3f;
    const float AvoidanceSensitivity = 0.25f;
    const float MaxWanderDistance = 2f;
    const float LookAheadForTargetFactor = 0.5f;

    /// <summary>The AI driver's design values for a car or a motorbike.</summary>
    public static void TuneDriver(OpponentControl ai, bool motorbike)
    {
        // Probes from mid-body height: the vehicles' origins sit on the ground.
        ai.sensorHeight = motorbike ? 0.75f : 0.6f;
        // The brake zones already hold each corner's speed; caution is kept for real trouble
        // (a spin, a target far off the nose) instead of halving every bend once more.
        ai.cautionAngle = CautionAngle;
        ai.cautionSpeed = CautionSpeed;
        // Room in traffic: pass a racer ahead with a wider berth, steer harder away from one
        // alongside, and wander less from the line on roads 12 m wide.
        ai.overtakeStrength = OvertakeStrength;
        ai.avoidanceSensitivity = AvoidanceSensitivity;
        ai.maxWanderDistance = MaxWanderDistance;
    }
}
