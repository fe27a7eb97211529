using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;

namespace Trakka.Content.Vehicles;

/// <summary>
/// The design values of one car. Speeds are in km/h (the cars show km/h). The handling model
/// forces the steer lock to 20° and the speed limit to 400, so a car's top speed comes from its
/// torque against its air drag, which the builder sizes so that the car tops out just above
/// <see cref="TopSpeed"/>. <see cref="LooseSurfaceGrip"/> and <see cref="LooseSurfaceDrag"/> scale
/// the grip and the rolling drag of its tyres on grass, dirt and sand.
/// </summary>
public sealed record CarDesign(
    string Name,
    float Mass,
    float EngineTorque,
    float BrakeTorque,
    float TopSpeed,
    Car_Controller.Propulsion Propulsion,
    Vector3 BodySize,
    float WheelBase,
    float Track,
    float WheelRadius,
    float ForwardGrip,
    float SideGrip,
    float CenterOfMassHeight,
    float CenterOfMassForward,
    Rgba Paint,
    float Traction = 0.5f,
    float LooseSurfaceGrip = 1f,
    float LooseSurfaceDrag = 1f,
    EngineNote Engine = EngineNote.Four);

/// <summary>The design values of one motorbike (speeds in km/h; the bike's own limiter holds <see cref="TopSpeed"/>).</summary>
public sealed record BikeDesign(
    string Name,
    float Mass,
    float EngineTorque,
    float BrakeTorque,
    float Boost,
    float TopSpeed,
    float MaxSteerAngle,
    float WheelBase,
    float WheelRadius,
    float ForwardGrip,
    float SideGrip,
    float CenterOfMassHeight,
    Rgba Paint,
    EngineNote Engine = EngineNote.Four);

/// <summary>The vehicles of the game.</summary>
public static class VehicleDesigns
{
    /// <summary>The cars, from the gentlest to the fastest.</summary>
    public static readonly CarDesign[] Cars =
    [
        // A light front-driven hatchback: modest power, sure-footed. Its rear wheels keep SideGrip
        // while the driven front ones take the traction setting (1 + Traction): a rear grippier
        // than the front keeps it from spinning under power in a bend.
        new("Hatchback", Mass: 1080f, EngineTorque: 1150f, BrakeTorque: 1600f, TopSpeed: 185f, Car_Controller.Propulsion.FWD,
            BodySize: new Vector3(1.72f, 0.62f, 3.95f), WheelBase: 2.5f, Track: 1.5f, WheelRadius: 0.31f,
            ForwardGrip: 1.6f, SideGrip: 2.5f, CenterOfMassHeight: 0.42f, CenterOfMassForward: 0.15f, Paint: new Rgba(40, 120, 220)),
        // A nimble rear-driven roadster.
        new("Roadster", Mass: 1150f, EngineTorque: 1300f, BrakeTorque: 1800f, TopSpeed: 220f, Car_Controller.Propulsion.RWD,
            BodySize: new Vector3(1.76f, 0.55f, 4.0f), WheelBase: 2.45f, Track: 1.52f, WheelRadius: 0.32f,
            ForwardGrip: 1.7f, SideGrip: 1.4f, CenterOfMassHeight: 0.40f, CenterOfMassForward: 0.05f, Paint: new Rgba(210, 30, 40), Traction: 1.5f),
        // A heavy muscle car: big torque, long and less keen to turn.
        new("Muscle", Mass: 1600f, EngineTorque: 1800f, BrakeTorque: 2200f, TopSpeed: 245f, Car_Controller.Propulsion.RWD,
            BodySize: new Vector3(1.9f, 0.66f, 4.8f), WheelBase: 2.9f, Track: 1.6f, WheelRadius: 0.35f,
            ForwardGrip: 1.6f, SideGrip: 1.6f, CenterOfMassHeight: 0.45f, CenterOfMassForward: 0.2f, Paint: new Rgba(30, 30, 30), Traction: 2f),
        // A low, wide supercar.
        new("Supercar", Mass: 1350f, EngineTorque: 1750f, BrakeTorque: 2400f, TopSpeed: 300f, Car_Controller.Propulsion.RWD,
            BodySize: new Vector3(1.98f, 0.5f, 4.5f), WheelBase: 2.7f, Track: 1.68f, WheelRadius: 0.34f,
            ForwardGrip: 1.9f, SideGrip: 1.5f, CenterOfMassHeight: 0.36f, CenterOfMassForward: -0.05f, Paint: new Rgba(250, 190, 20), Traction: 1.5f),
        // A front-driven rally hatch on gravel tyres: it bites on grass, dirt and sand and rides
        // over their drag, and gives away a little grip on tarmac for it. Stiffer, taller, turbo.
        new("Rally", Mass: 1230f, EngineTorque: 1400f, BrakeTorque: 1900f, TopSpeed: 205f, Car_Controller.Propulsion.FWD,
            BodySize: new Vector3(1.8f, 0.64f, 4.05f), WheelBase: 2.52f, Track: 1.56f, WheelRadius: 0.33f,
            ForwardGrip: 1.6f, SideGrip: 2.3f, CenterOfMassHeight: 0.44f, CenterOfMassForward: 0.12f, Paint: new Rgba(245, 245, 242),
            LooseSurfaceGrip: 1.4f, LooseSurfaceDrag: 0.4f, Engine: EngineNote.Turbo),
    ];

    /// <summary>The motorbikes.</summary>
    public static readonly BikeDesign[] Bikes =
    [
        // A road sports bike.
        new("Streetbike", Mass: 230f, EngineTorque: 420f, BrakeTorque: 900f, Boost: 900f, TopSpeed: 200f, MaxSteerAngle: 30f,
            WheelBase: 1.42f, WheelRadius: 0.31f, ForwardGrip: 1.6f, SideGrip: 1.8f, CenterOfMassHeight: 0.55f, Paint: new Rgba(20, 160, 80)),
        // A light off-road bike: quick off the line, lower top speed, wide lock.
        new("Dirtbike", Mass: 180f, EngineTorque: 300f, BrakeTorque: 700f, Boost: 850f, TopSpeed: 150f, MaxSteerAngle: 35f,
            WheelBase: 1.45f, WheelRadius: 0.34f, ForwardGrip: 1.5f, SideGrip: 1.7f, CenterOfMassHeight: 0.6f, Paint: new Rgba(240, 110, 20)),
        // A sport-touring bike: heavier, with side cases and a tall screen, a big twin with a broad
        // pull, calm and stable rather than sharp.
        new("Tourer", Mass: 265f, EngineTorque: 440f, BrakeTorque: 950f, Boost: 820f, TopSpeed: 210f, MaxSteerAngle: 28f,
            WheelBase: 1.52f, WheelRadius: 0.32f, ForwardGrip: 1.6f, SideGrip: 1.8f, CenterOfMassHeight: 0.58f, Paint: new Rgba(40, 56, 96),
            Engine: EngineNote.Twin),
    ];
}
