/*
 * Checks how a car's detail changes with its distance from the main camera: merged parts and no
 * driver when far away, the modelled parts again when near. The test notes the near state first,
 * moves the camera out and back, and runs one frame after each move so that VehicleDetail can
 * react.
 */
using System.Numerics;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Tests.Vehicles;

namespace Trakka.Tests.Cameras;

public sealed class RacerDetailTests : VehicleFixture
{
    [Fact]
    public void A_car_far_from_the_camera_draws_each_part_in_one_piece_without_its_driver()
    {
        var car = SpawnCar();
        var detail = car.GameObject.AddComponent<VehicleDetail>();
        var eye = new GameObject("Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 2f, -8f);
        Host.Step();

        var body = car.Transform.Find("Visuals/Body")!.GetComponentInChildren<MeshRenderer>()!;
        var figure = car.GetComponentInChildren<IKRacer>(includeInactive: true)!.GameObject;
        var wheel = car.Transform.Find("SteeringWheel")!.GameObject;
        // Noted while the car is near, because the renderer's mesh and materials are replaced once
        // it is far away.
        var modelled = (body.Mesh, body.Materials.Length);
        var materials = body.Materials;
        // A body with a single material would pass the merging checks below without any merging.
        Assert.True(modelled.Length > 2);
        Assert.All(figure.GetComponentsInChildren<MeshRenderer>(), part => Assert.False(part.CastShadows));
        Assert.True(body.CastShadows);

        eye.Transform.Position = new Vector3(0f, 2f, -80f);
        Host.Step();
        Assert.Single(body.Materials);
        Assert.Equal(1, body.Mesh!.SubMeshCount);
        // An equal index count shows that the triangles were merged and none were dropped.
        Assert.Equal(modelled.Mesh!.IndexCount, body.Mesh.IndexCount);
        // The paint's colour went into the vertices.
        var paint = Array.FindIndex(materials, m => m.Name == "Paint");
        var vertex = modelled.Mesh.GetTriangles(paint)[0];
        // The vertex colour takes the paint's red, green and blue, but its alpha is always 255.
        Assert.Equal(materials[paint].Color with { A = 255 }, body.Mesh.Colors[vertex]);
        Assert.False(figure.ActiveSelf);
        Assert.False(wheel.ActiveSelf);

        // Just inside the reach again, everything is back as modelled.
        eye.Transform.Position = new Vector3(0f, 2f, -(detail.DetailReach - 2f));
        Host.Step();
        Assert.Same(modelled.Mesh, body.Mesh);
        Assert.Equal(modelled.Length, body.Materials.Length);
        Assert.True(figure.ActiveSelf);
        Assert.True(wheel.ActiveSelf);
    }
}
