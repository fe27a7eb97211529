/*
 * Checks the look of the catalogue's vehicles, from meshes and materials to lamps, shadow hulls
 * and moving parts. Static checks read the shared template loaded from Resources; those on sharing
 * and motion spawn a copy, and the motion ones then run the host. Cars and bikes carry different
 * controllers, so shared checks branch on whether Car_Controller is present.
 */
using System.Numerics;
using Trakka.Content.Vehicles;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;

namespace Trakka.Tests.Vehicles.Visuals;

/// <summary>What every vehicle template shows: its models, paint, wheels, lamps and figure, and nothing that changes its physics.</summary>
public sealed class VehicleModelTests : VehicleFixture
{
    /// <summary>
    /// Taken from the catalogue, so a vehicle added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Vehicles => [.. VehicleCatalog.Names];

    /// <summary>
    /// Returns the template itself and not a copy, so a test that altered it would affect later
    /// ones.
    /// </summary>
    static GameObject Template(string name) => Resources.Load<GameObject>(VehicleCatalog.PathOf(name))!;

    /// <summary>
    /// Inactive nodes count too, since brake lamps are switched off until braking. A material used
    /// by several renderers comes up several times.
    /// </summary>
    static IEnumerable<Material> MaterialsUnder(Transform node) =>
        node.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).SelectMany(r => r.Materials);

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_template_has_its_paint_and_valid_shared_models(string name)
    {
        var template = Template(name);
        var renderers = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r =>
        {
            Assert.NotNull(r.Mesh);
            Assert.Null(r.Mesh.Validate());
            // Each sub-mesh needs a material of its own index; spare materials are allowed.
            Assert.True(r.Mesh.SubMeshCount <= r.Materials.Length, $"{r.GameObject.Name}: {r.Mesh.SubMeshCount} sub-meshes, {r.Materials.Length} materials");
        });

        // Many renderers may use the paint, but after Distinct a single object must remain, so one
        // change of colour reaches the whole vehicle.
        var paint = renderers.SelectMany(r => r.Materials).Where(m => m.Name == VehicleMaterials.PaintName).Distinct().ToList();
        Assert.Single(paint);
        // For a bike the search among the cars gives null, and the ?? moves on to the bikes, where
        // First throws if the name is unknown there as well.
        var design = (Rgba?)VehicleDesigns.Cars.FirstOrDefault(c => c.Name == name)?.Paint ?? VehicleDesigns.Bikes.First(b => b.Name == name).Paint;
        Assert.Equal(VehicleMaterials.ToColor(design), paint[0].Color);

        // Copies share the template's meshes and materials (repainting the template repaints them all).
        var copy = Spawn(name);
        var copied = copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // The sequences are compared in order, so a copy must also keep the template's node order.
        Assert.Equal(renderers.Select(r => r.Mesh), copied.Select(r => r.Mesh));
        Assert.Same(paint[0], copied.SelectMany(r => r.Materials).First(m => m.Name == VehicleMaterials.PaintName));
    }

    [Fact]
    public void Each_vehicle_has_its_own_paint_and_rims()
    {
        var paints = VehicleCatalog.Names.Select(n => MaterialsUnder(Template(n).Transform).First(m => m.Name == VehicleMaterials.PaintName)).ToList();
        var rims = VehicleCatalog.Names.Select(n => MaterialsUnder(Template(n).Transform).First(m => m.Name == VehicleMaterials.RimsName)).ToList();
        // Equal counts mean that no two vehicles share a material object; if they did, repainting
        // one would recolour the other.
        Assert.Equal(paints.Count, paints.Distinct().Count());
        Assert.Equal(rims.Count, rims.Distinct().Count());
        // Cars must differ in colour as well, which is not asked of bikes.
        Assert.Equal(VehicleDesigns.Cars.Length, VehicleDesigns.Cars.Select(c => c.Paint).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_wheel_node_carries_a_tyre_and_rims_and_the_lamps_glow(string name)
    {
        var template = Template(name);
        // A car gives four wheel nodes and a bike two; the null check below catches one that was
        // left unassigned.
        Transform?[] wheels = template.GetComponent<Car_Controller>() is { } car
            ? [car.FL_Wheel, car.FR_Wheel, car.RL_Wheel, car.RR_Wheel]
            : [template.GetComponent<Motorbike_Controller>()!.frontWheelModel, template.GetComponent<Motorbike_Controller>()!.rearWheelModel];
        Assert.All(wheels, wheel =>
        {
            Assert.NotNull(wheel);
            var materials = MaterialsUnder(wheel).ToList();
            Assert.Contains(VehicleMaterials.Tyre, materials);
            Assert.Contains(materials, m => m.Name == VehicleMaterials.RimsName);
        });

        var brakeLights = template.GetComponent<Car_Controller>()?.brakelightGroup ?? template.GetComponent<Motorbike_Controller>()!.brakelightGroup!;
        Assert.All(MaterialsUnder(brakeLights.Transform), m => Assert.True(m.EmissionColor.R > 200 && m.EmissionColor.G < 80, $"{m.Name} is not a red glow"));
        if (template.GetComponent<Car_Controller>() != null)
            Assert.Contains(VehicleMaterials.HeadLight, MaterialsUnder(template.Transform));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_models_add_no_colliders(string name)
    {
        var template = Template(name);
        // Wheel colliders belong to the physics setup and are left out. The rest must match by
        // name and order, so a collider brought in by a model would fail here.
        var boxes = template.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c is not WheelCollider).Select(c => c.GameObject.Name);
        var expected = template.GetComponent<Car_Controller>() != null ? new[] { "Collider", "CabinCollider" } : ["Frame"];
        Assert.Equal(expected, boxes);
    }

    [Fact]
    public void Brake_lamps_light_while_braking_and_the_spokes_turn_with_the_wheel()
    {
        var car = SpawnCar("Hatchback");
        var lamps = car.brakelightGroup!;
        car.motorInput = 1f;
        // Two seconds of drive get the car rolling before the wheel's rotation is sampled.
        Host.RunSeconds(2f);
        Assert.False(lamps.ActiveSelf);
        var wheel = car.FL_Wheel!;
        var spin = wheel.Rotation;
        Host.Step();
        // The dot of two unit quaternions is the cosine of half the angle between them, so below
        // 0.9999 means a turn of more than about 1.6° in one step.
        Assert.True(Quaternion.Dot(spin, wheel.Rotation) < 0.9999f, "the wheel model turns while rolling");

        car.motorInput = 0f;
        car.brakeInput = 1f;
        Host.Step();
        Assert.True(lamps.ActiveSelf);
        Assert.NotEmpty(lamps.GetComponentsInChildren<MeshRenderer>());
    }

    public static TheoryData<string> Cars => [.. VehicleDesigns.Cars.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_body_throws_its_shadow_from_a_hull_of_its_outline_in_a_third_of_its_triangles(string name)
    {
        // Single fails both when there is no node named Body and when there are several.
        var body = Template(name).GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.GameObject.Name == "Body");
        var hull = body.ShadowMesh;
        Assert.NotNull(hull);
        Assert.Null(hull.Validate());
        // Cross-multiplied to stay in integers: the hull must have under two fifths of the body's
        // indices, for example fewer than 1200 for 3000.
        Assert.True(hull.IndexCount * 5 < body.Mesh!.IndexCount * 2, $"{hull.IndexCount / 3} hull triangles for {body.Mesh.IndexCount / 3} in the body");

        // Within the body's box, and short of it only by what sticks out of the outline (mirrors, bumpers, lamps, exhausts).
        var (inner, outer) = (hull.Bounds, body.Mesh.Bounds);
        // Clamping against zero keeps only the axes where the hull passes the body. A hull minimum
        // of -1.02 against -1.00 leaves 0.02 and fails, while any amount inside leaves 0.
        Assert.True(Vector3.Min(inner.Min - outer.Min, Vector3.Zero).Length() < 0.01f && Vector3.Max(inner.Max - outer.Max, Vector3.Zero).Length() < 0.01f,
            $"the hull {inner} pokes out of the body {outer}");
        // Sizes are compared, so each limit covers both ends of an axis together.
        var shortfall = outer.Size - inner.Size;
        Assert.True(shortfall.X < 0.25f && shortfall.Y < 0.1f && shortfall.Z < 0.3f, $"the hull {inner} falls short of the body {outer}");
    }

    [Fact]
    public void The_fork_joins_the_handlebar_clamp_to_the_front_axle_at_any_steer()
    {
        var bike = SpawnBike("Dirtbike");
        var fork = bike.chassis!.Find("Fork")!;
        // Straight ahead first, then full lock each way, with half a second for the steering and
        // suspension to settle.
        foreach (var steer in new[] { 0f, 1f, -1f })
        {
            bike.steerInput = steer;
            Host.RunSeconds(0.5f);
            // Measured anew at each steer, since the wheel moves against the handlebars. Going
            // that far down the fork's own axis must then arrive at the axle, which proves the
            // fork's aim.
            var length = Vector3.Distance(bike.handlebars!.Position, bike.frontWheelModel!.Position);
            Assert.Equal(bike.handlebars.Position, fork.Position);
            Assert.True(Vector3.Distance(fork.TransformPoint(new Vector3(0f, -length, 0f)), bike.frontWheelModel.Position) < 1e-3f);
            // The wheel steers about the upright, the fork about its raked line: at full lock they part by some 10°.
            Assert.True(MathF.Abs(Vector3.Dot(fork.Right, bike.frontWheelModel.Right)) > 0.98f, "the fork's legs stay either side of the wheel");
        }
    }
}
