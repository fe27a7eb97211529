/*
 * Checks the game's vehicles in two ways, with most case names taken from VehicleDesigns so that a
 * newly listed design is tested too. VehicleContentTests registers the catalog, loads each
 * template and looks for the parts a car or a bike needs. VehicleTuningTests builds nothing
 * itself: it asks DrivingTrials to drive a vehicle by name and holds the returned figures against
 * limits. Several of those limits are relative to the vehicle's own design or to its own run on
 * the road.
 */
using Trakka.Content.TestTracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Tests.Vehicles;

/// <summary>Every vehicle template loads with the parts the controllers, cameras and effects need.</summary>
public sealed class VehicleContentTests : EngineTest
{
    /// <summary>
    /// Each name is also the end of a resource path, so a design without a template of the same
    /// name fails the test.
    /// </summary>
    public static TheoryData<string> Vehicles => [.. VehicleDesigns.Cars.Select(c => c.Name), .. VehicleDesigns.Bikes.Select(b => b.Name)];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_template_has_its_parts(string name)
    {
        // Has to come before the load, which looks the template up by its path.
        VehicleCatalog.Register();
        var template = Resources.Load<GameObject>("PlayerVehicles/" + name);
        Assert.NotNull(template);
        Assert.NotNull(template.GetComponent<Rigidbody>());
        Assert.NotNull(template.Transform.Find("CameraViews/Fixed"));
        Assert.NotNull(template.Transform.Find("CameraViews/FirstPerson"));
        Assert.NotEmpty(template.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        var wheels = template.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        // Assert.All passes on an empty array, so it is the counts below, 4 for a car and 2 for a
        // bike, that prove there are wheels.
        Assert.All(wheels, w => Assert.NotNull(w.GetComponent<Wheels>()));

        // The controller found decides which parts are required; a template without a
        // Car_Controller must have a Motorbike_Controller.
        if (template.GetComponent<Car_Controller>() is { } car)
        {
            Assert.Equal(4, wheels.Length);
            Assert.All(new[] { car.FL_Wheel, car.FR_Wheel, car.RL_Wheel, car.RR_Wheel }, Assert.NotNull);
            Assert.All(new[] { car.FL_WheelPhysics, car.FR_WheelPhysics, car.RL_WheelPhysics, car.RR_WheelPhysics }, Assert.NotNull);
            Assert.NotNull(car.steeringWheel);
            Assert.NotNull(car.brakelightGroup);
            // Inactive children are searched too, so emitters that are switched off in the
            // template still count.
            Assert.NotEmpty(car.nitroGroup!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true));
            Assert.NotNull(car.engineAudioSource);
            Assert.NotEmpty(car.crashSounds);
        }
        else
        {
            var bike = template.GetComponent<Motorbike_Controller>();
            Assert.NotNull(bike);
            Assert.Equal(2, wheels.Length);
            Assert.NotNull(bike.frontWheelModel);
            Assert.NotNull(bike.rearWheelModel);
            Assert.NotNull(bike.chassis);
            Assert.NotNull(bike.handlebars);
            Assert.NotNull(bike.brakelightGroup);
            Assert.NotEmpty(bike.nitroGroup!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true));
        }
    }

    [Fact]
    public void The_cars_have_distinct_designs()
    {
        var cars = VehicleDesigns.Cars;
        Assert.True(cars.Length >= 4);
        // Two cars may share some of the four figures but not all: equal mass and torque with a
        // different top speed still count as distinct.
        Assert.Equal(cars.Length, cars.Select(c => (c.Mass, c.EngineTorque, c.TopSpeed, c.SideGrip)).Distinct().Count());
        Assert.True(VehicleDesigns.Bikes.Length >= 2);
    }
}

/// <summary>
/// The tuning figures every vehicle must meet, driven in game time on the test grounds (each trial
/// runs on its own host).
/// </summary>
public sealed class VehicleTuningTests
{
    public static TheoryData<string> Cars => [.. VehicleDesigns.Cars.Select(c => c.Name)];

    public static TheoryData<string> All => [.. VehicleDesigns.Cars.Select(c => c.Name), .. VehicleDesigns.Bikes.Select(b => b.Name)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void Cars_drive_like_an_arcade_racer(string name)
    {
        var r = DrivingTrials.Run(name);
        Assert.InRange(r.ZeroToHundred, 3f, 6f);
        Assert.True(r.TopSpeedReached >= r.DesignTopSpeed, $"top {r.TopSpeedReached} of {r.DesignTopSpeed}");
        // The limits on stopping time and yaw below are meant for a stop from 150, so a trial that
        // began braking at another speed must fail.
        Assert.Equal(150f, r.BrakeStartSpeed);
        Assert.True(r.BrakeTime < 5f, $"stop in {r.BrakeTime}");
        Assert.True(r.BrakeYawChange < 5f, $"turned {r.BrakeYawChange} while stopping");
        Assert.True(r.CorneringSpeed >= 100f, $"corner {r.CorneringSpeed}");
        Assert.True(r.DriftSlip > 0.35f, $"handbrake slip {r.DriftSlip}");
        Assert.True(r.ParkedCreep < 1f, $"creep {r.ParkedCreep} cm");
        Assert.True(r.BarrierHeld);
    }

    [Theory]
    [InlineData("Hatchback")]
    [InlineData("Supercar")]
    [InlineData("Streetbike")]
    [InlineData("Dirtbike")]
    public void Grass_and_sand_are_clearly_slower_than_the_road(string name)
    {
        var road = DrivingTrials.SurfaceRun(name, DrivingTrials.RoadLane);
        var grass = DrivingTrials.SurfaceRun(name, DrivingTrials.GrassLane);
        var sand = DrivingTrials.SurfaceRun(name, DrivingTrials.SandLane);
        // Dividing by the same vehicle's road figure lets one band serve slow and fast vehicles.
        // With 200 on the road, grass must give 80 to 140 and sand 60 to 110.
        Assert.InRange(grass / road, 0.4f, 0.7f);
        Assert.InRange(sand / road, 0.3f, 0.55f);
    }

    [Fact]
    public void The_rally_car_keeps_more_of_its_road_speed_on_grass_and_sand_than_a_road_car()
    {
        float Share(string name, float lane) => DrivingTrials.SurfaceRun(name, lane) / DrivingTrials.SurfaceRun(name, DrivingTrials.RoadLane);
        // The margin is a tenth of the road speed: if the hatchback keeps 0.50 of it, the rally
        // car must keep more than 0.60.
        Assert.True(Share("Rally", DrivingTrials.GrassLane) > Share("Hatchback", DrivingTrials.GrassLane) + 0.1f, $"grass: {Share("Rally", DrivingTrials.GrassLane):0.00} against {Share("Hatchback", DrivingTrials.GrassLane):0.00}");
        Assert.True(Share("Rally", DrivingTrials.SandLane) > Share("Hatchback", DrivingTrials.SandLane) + 0.1f, $"sand: {Share("Rally", DrivingTrials.SandLane):0.00} against {Share("Hatchback", DrivingTrials.SandLane):0.00}");
        // Still slower off the road than on it.
        Assert.InRange(Share("Rally", DrivingTrials.SandLane), 0.4f, 0.95f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_with_two_wheels_on_the_grass_slows_without_turning(string name)
    {
        var (yaw, end) = DrivingTrials.EdgeRun(name, 120f);
        // The same run in the road lane is the yardstick, so speed lost for reasons other than the
        // grass does not count.
        var (_, onRoad) = DrivingTrials.EdgeRun(name, 120f, DrivingTrials.RoadLane);
        Assert.True(yaw < 6f, $"turned {yaw}°");
        // Gravel tyres feel less of the grass's drag, and slow less.
        var drag = VehicleDesigns.Cars.Single(c => c.Name == name).LooseSurfaceDrag;
        // With a drag factor of 1 the car must end more than 10 km/h below its road run; with 0.4,
        // more than 4.
        Assert.True(end < onRoad - 10f * drag, $"{end} km/h with two wheels on the grass, {onRoad} on the road");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Vehicles_stay_upright_in_a_corner_and_bikes_lean_into_it(string name)
    {
        var (held, lean, roll) = DrivingTrials.HoldCircle(name, 90f);
        Assert.True(held);
        Assert.True(roll < 10f, $"body roll {roll}");
        var bike = VehicleDesigns.Bikes.FirstOrDefault(b => b.Name == name);
        // A name that no bike has is a car's, and cars are done here: their parking and barrier
        // checks are in Cars_drive_like_an_arcade_racer.
        if (bike == null)
            return;
        Assert.True(lean > 10f, $"lean {lean}");
        Assert.True(DrivingTrials.Parked(name) < 1f);
        Assert.True(DrivingTrials.Barrier(name, bike.TopSpeed));
    }
}
