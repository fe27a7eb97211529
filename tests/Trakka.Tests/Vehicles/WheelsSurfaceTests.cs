/*
 * Checks how Wheels reads the surface beneath it and turns that into grip, drag, particles, skid
 * marks and sound. Cart builds a box on four wheels with a Wheels on each, Roll keeps it at a set
 * speed for some frames, and the tests read the results back from the wheels. The x position given
 * to a cart chooses its ground on the test surface: 0 is the road, 40 is off it, and 90 and 150
 * are the terrain's grass and dirt.
 */
using System.Numerics;
using Trakka.Content.TestTracks;
using Trakka.Content.Tracks;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Tests.Physics;

namespace Trakka.Tests.Vehicles;

public sealed class WheelsSurfaceTests : EngineTest
{
    public WheelsSurfaceTests() => Host.FrameTime = Time.DefaultFixedDeltaTime;

    /// <summary>A box on four wheels, each with its surface component and skid sound, and no controller: the test writes shouldEmit.</summary>
    static (PhysicsRig.Cart cart, Wheels[] wheels) Cart(Vector3 position)
    {
        var cart = PhysicsRig.FourWheeler(position, mass: 800f);
        var wheels = new Wheels[4];
        for (var i = 0; i < 4; i++)
        {
            cart.Wheels[i].GameObject.AddComponent<AudioSource>().Clip = new AudioClip("Skid", new float[100]);
            wheels[i] = cart.Wheels[i].GameObject.AddComponent<Wheels>();
        }
        return (cart, wheels);
    }

    static void Roll(HeadlessHost host, PhysicsRig.Cart cart, float speed, int frames, Wheels? emitting = null)
    {
        for (var i = 0; i < frames; i++)
        {
            // Forward speed is written anew each frame so that friction and drag cannot slow the
            // cart, while the vertical part is kept so that it still settles under gravity.
            cart.Body.Velocity = new Vector3(0f, cart.Body.Velocity.Y, speed);
            if (emitting != null)
                emitting.shouldEmit = true;
            host.Step();
        }
    }

    [Fact]
    public void A_material_instance_matches_its_row_by_name()
    {
        var surface = TestGrounds.BuildTestSurface();
        var instance = surface.Road.GetComponent<BoxCollider>()!.Material!;
        // The collider's material carries a suffix in its name, so finding its row by name has to
        // get past "(Instance)".
        Assert.Equal("Road (Instance)", instance.Name);
        var (cart, wheels) = Cart(new Vector3(0f, 0.05f, 10f));
        Roll(Host, cart, 3f, 20);
        Assert.Same(instance, wheels[0].currentPhysicMaterial);
        Assert.True(wheels[0].useSkidmarks);
        Assert.False(wheels[0].wheelOnPenaltySurface);
        Assert.Equal("TyreSmoke(Clone)", wheels[0].particleToEmit!.Name);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(4f, false)]
    public void Off_road_the_wheel_throws_dust_above_5_metres_per_second_without_any_slip(float speed, bool dust)
    {
        TestGrounds.BuildTestSurface();
        var (cart, wheels) = Cart(new Vector3(40f, 0.05f, 10f));
        Roll(Host, cart, speed, 30);
        var emitter = wheels[0].particleToEmit!;
        Assert.Equal("Dust(Clone)", emitter.Name);
        // The first 30 frames let the cart settle; counting from here keeps particles thrown while
        // landing out of the result.
        var before = emitter.EmittedCount;
        Roll(Host, cart, speed, 20);
        Assert.True(wheels[0].wheelOnPenaltySurface);
        Assert.False(wheels[0].useSkidmarks);
        Assert.Equal(dust, emitter.EmittedCount > before);
        cart.Wheels[0].GetGroundHit(out var hit);
        // Slip near zero shows that speed alone brings the dust; the test never sets shouldEmit
        // either.
        Assert.InRange(MathF.Abs(hit.ForwardSlip), 0f, 0.1f);
    }

    [Fact]
    public void Rows_sharing_an_emitter_template_make_one_instance_per_wheel()
    {
        TestGrounds.BuildTestSurface();
        var (_, wheels) = Cart(new Vector3(0f, 0.05f, 10f));
        Host.Step();
        foreach (var wheel in wheels)
        {
            Assert.Equal(["Dust(Clone)", "TyreSmoke(Clone)"], wheel.wheelParticleChildren);
            var dust = 0;
            // Counts the child objects themselves, so a second instance is caught even if the list
            // of names above shows the template once.
            foreach (var child in wheel.Transform.Children)
            {
                if (child.GameObject.Name == "Dust(Clone)")
                {
                    dust++;
                    Assert.False(child.GameObject.GetComponent<ParticleEmitter>()!.EmissionEnabled);
                }
            }
            Assert.Equal(1, dust);
        }
    }

    [Fact]
    public void Skidding_lays_a_trail_that_breaks_in_the_air_while_the_sound_fades()
    {
        var surface = TestGrounds.BuildTestSurface();
        var (cart, wheels) = Cart(new Vector3(0f, 0.05f, 10f));
        Roll(Host, cart, 10f, 30, emitting: wheels[0]);
        Assert.True(wheels[0].lastSkid >= 0);
        Assert.True(surface.Skidmarks.markIndex > 3);
        var skid = wheels[0].GetComponent<AudioSource>()!;
        Assert.True(skid.IsPlaying);
        Assert.True(skid.Volume >= 0.5f);

        // Lifts the cart clear of the ground while shouldEmit stays true, so the loss of contact
        // is what ends the trail.
        cart.Root.Transform.Position += new Vector3(0f, 5f, 0f);
        var volume = skid.Volume;
        wheels[0].shouldEmit = true;
        Host.Step();
        Assert.False(cart.Wheels[0].IsGrounded);
        Assert.Equal(-1, wheels[0].lastSkid);
        // Each step takes its own length in seconds off the volume, so the sound fades by 1 per
        // second: from 0.5 it would last half a second.
        Assert.Equal(volume - Time.DefaultFixedDeltaTime, skid.Volume, 4);
    }

    [Fact]
    public void The_dominant_terrain_layer_picks_the_row()
    {
        var surface = TestGrounds.BuildTestSurface();
        // Row 1 is the dirt. A grip other than 1 is needed to tell, further down, that the row's
        // value reached the wheel.
        surface.Surfaces.terrainSurfaceTypes[1].grip = 0.8f;
        var (grassCart, onGrass) = Cart(new Vector3(90f, 0.3f, 50f));
        var (dirtCart, onDirt) = Cart(new Vector3(150f, 0.3f, 50f));
        // At speed 0 the carts just drop from their height of 0.3 and settle, which gives the
        // wheels time to touch the terrain.
        Roll(Host, grassCart, 0f, 30);
        Assert.Same(TestGrounds.GrassTexture, onGrass[0].currentTexture);
        Assert.True(onGrass[0].wheelOnPenaltySurface);
        Assert.Same(TestGrounds.DirtTexture, onDirt[0].currentTexture);
        Assert.True(onDirt[0].useSkidmarks);
        Assert.False(onDirt[0].wheelOnPenaltySurface);
        // The row's drag is the controller's to apply; its grip scale goes to the wheel at once.
        Assert.Equal((SurfaceDrag.Grass, 1f), (onGrass[0].surfaceDrag, grassCart.Wheels[0].GripScale));
        Assert.Equal((SurfaceDrag.Dirt, 0.8f), (onDirt[0].surfaceDrag, dirtCart.Wheels[0].GripScale));
    }

    [Theory]
    [InlineData(90f, SurfaceDrag.Grass, 1f)]
    [InlineData(150f, SurfaceDrag.Dirt, 0.8f)]
    public void A_loose_surface_tyre_bites_harder_and_drags_less_off_the_road_only(float x, float drag, float grip)
    {
        var surface = TestGrounds.BuildTestSurface();
        surface.Surfaces.terrainSurfaceTypes[1].grip = 0.8f;
        var (offRoad, tyres) = Cart(new Vector3(x, 0.3f, 50f));
        var (onRoad, roadTyres) = Cart(new Vector3(0f, 0.3f, 50f));
        foreach (var tyre in tyres.Concat(roadTyres))
            (tyre.looseSurfaceGrip, tyre.looseSurfaceDrag) = (1.4f, 0.4f);
        Roll(Host, offRoad, 0f, 30);
        Roll(Host, onRoad, 0f, 30);
        // The tyre's factors multiply the row's figures: the drag is 0.4 of the row's, and the
        // grip is 1 * 1.4 = 1.4 on grass and 0.8 * 1.4 = 1.12 on dirt.
        Assert.Equal(drag * 0.4f, tyres[0].surfaceDrag, 5);
        Assert.Equal(grip * 1.4f, offRoad.Wheels[0].GripScale, 5);
        // The road is the road, whatever the tyre.
        Assert.Equal((0f, 1f), (roadTyres[0].surfaceDrag, onRoad.Wheels[0].GripScale));
    }

    [Fact]
    public void Without_a_surface_table_a_wheel_makes_no_sound_no_particles_and_no_marks()
    {
        TestGrounds.BuildFlatGround();
        // With a Skidmark in the scene, an index still at 0 comes from the missing surface table
        // and not from having nowhere to lay marks.
        var marks = new GameObject("Skidmarks").AddComponent<Skidmark>();
        var (cart, wheels) = Cart(new Vector3(0f, 0.05f, 0f));
        Roll(Host, cart, 10f, 30, emitting: wheels[0]);
        Assert.Null(wheels[0].surfaceManager);
        Assert.False(wheels[0].GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(wheels[0].wheelParticleChildren);
        Assert.Equal(0, marks.markIndex);
    }
}
