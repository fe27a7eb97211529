/*
 * Checks which local lights are chosen for a picture, which of them reach a draw's box, and how
 * strongly one light reaches a point. Ahead gives a view frustum from the origin along +Z, and
 * Lamp places lights 5 m up at a given depth. Choose must run before the count, the fades or
 * MaskFor are read, because they describe the lights chosen last. The cone tests need no choosing
 * and ask a light directly.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Rendering.Gpu;

namespace Trakka.Tests.Rendering;

public sealed class LocalLightTests : EngineTest
{
    // A camera at the origin looking along +Z.
    static Frustum Ahead()
    {
        // The camera keeps its starting place and rotation; the 1280 by 720 target is set before
        // the projection matrix is read.
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(1280, 720);
        return new Frustum(camera.WorldToCameraMatrix * camera.ProjectionMatrix);
    }

    static LocalLight Lamp(float z, float range = 20f, bool headlamp = false, float x = 0f)
    {
        var light = new GameObject($"Lamp at {z}").AddComponent<LocalLight>();
        light.Transform.Position = new Vector3(x, 5f, z);
        light.Range = range;
        light.Headlamp = headlamp;
        return light;
    }

    [Fact]
    public void A_picture_is_lit_by_the_nearest_lights_in_view_and_the_last_chosen_fades_as_the_next_comes_near()
    {
        var frustum = Ahead();
        // A row of lamps 10 m apart ahead, more than a picture takes, and one behind the camera.
        var row = Enumerable.Range(1, LocalLight.SceneLimit + 4).Select(i => Lamp(i * 10f)).ToList();
        // This lamp is nearer than most of the row but behind the camera, so it must not take a
        // place among the chosen.
        Lamp(-40f);
        var lights = new LocalLights();
        lights.Choose(Vector3.Zero, frustum);

        Assert.Equal(LocalLight.SceneLimit, lights.Count);
        Assert.Equal(row.Take(LocalLight.SceneLimit), Enumerable.Range(0, lights.Count).Select(i => lights[i].Light));
        Assert.Equal(1f, lights[0].Fade);
        // The last chosen is as near (for its reach) as the first left out, 10 m on: half a range, twice the fade's width.
        Assert.Equal(1f, lights[LocalLight.SceneLimit - 1].Fade, 3);
        // The fade is a quarter of the 20 m range wide, 5 m. With the first lamp left out only 2 m
        // beyond the last chosen, the fade is about 2 / 5 = 0.4.
        row[LocalLight.SceneLimit].Transform.Position = row[LocalLight.SceneLimit - 1].Transform.Position + new Vector3(0f, 0f, 2f);
        lights.Choose(Vector3.Zero, frustum);
        Assert.InRange(lights[LocalLight.SceneLimit - 1].Fade, 0.3f, 0.5f);
    }

    [Fact]
    public void Headlamps_shine_only_when_the_scene_asks_for_them()
    {
        var frustum = Ahead();
        Lamp(10f, headlamp: true);
        var lights = new LocalLights();
        // The setting is global, so it is set explicitly before each choice and reset at the end
        // for the tests that follow.
        RenderSettings.Headlights = false;
        lights.Choose(Vector3.Zero, frustum);
        Assert.Equal(0, lights.Count);
        RenderSettings.Headlights = true;
        lights.Choose(Vector3.Zero, frustum);
        Assert.Equal(1, lights.Count);
        RenderSettings.Reset();
    }

    [Fact]
    public void A_draw_is_lit_only_by_the_lights_that_reach_its_box()
    {
        var frustum = Ahead();
        Lamp(10f, range: 8f);
        Lamp(60f, range: 8f);
        var lights = new LocalLights();
        lights.Choose(Vector3.Zero, frustum);
        var near = new Bounds(new Vector3(0f, 0f, 12f), new Vector3(2f));
        var between = new Bounds(new Vector3(0f, 0f, 35f), new Vector3(2f));
        // Bits follow the order of choosing, so the lamp at 10 m is bit 0. With a range of 8 m the
        // lamps reach at most z = 18 and from z = 52 on, which leaves the box round z = 35 without
        // light.
        Assert.Equal(0b01, lights.MaskFor(near));
        Assert.Equal(0, lights.MaskFor(between));
    }

    [Theory]
    [InlineData(0f, 10f, 0.5625f)] // along the beam, half its range off: (1 - 1/4)²
    [InlineData(0f, 20f, 0f)]      // at its range: nothing
    [InlineData(45f, 5f, 0f)]      // outside a 60° cone
    [InlineData(20f, 5f, 0.8789f)] // inside the cone's full part: the falloff alone, (1 - 1/16)²
    public void A_cone_lights_what_lies_along_it_and_falls_to_nothing_at_its_range(float degreesOff, float distance, float expected)
    {
        var light = Lamp(0f);
        light.SpotAngle = 60f;
        // Turning the lamp while the point stays straight ahead is the same as moving the point
        // off the beam. A 60° cone reaches 30° to each side, so 45° is outside and 20° is inside.
        light.Transform.Rotation = Rotations.Euler(0f, degreesOff, 0f);
        Assert.Equal(expected, light.Reaching(light.Transform.Position + Vector3.UnitZ * distance), 3);
    }

    [Fact]
    public void A_cone_softens_over_its_outer_quarter()
    {
        var light = Lamp(0f);
        light.SpotAngle = 60f;
        var full = light.Reaching(light.Transform.Position + Vector3.UnitZ * 5f);
        // The soft edge covers the outer quarter of the 30° half angle, from 22.5° to 30°. At 26°
        // the light must be partly dimmed, and dividing by the full value at the same distance
        // leaves the falloff out of it.
        light.Transform.Rotation = Rotations.Euler(0f, 26f, 0f);
        Assert.InRange(light.Reaching(light.Transform.Position + Vector3.UnitZ * 5f), 0.05f * full, 0.95f * full);
    }
}
