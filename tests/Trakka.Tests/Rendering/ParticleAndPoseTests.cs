/*
 * Checks the life and number of particles, and the pose at which renderers draw between physics
 * steps. Emitter gives a particle source with its own emission off, so a test decides when
 * particles appear, by Emit, by rate or by distance moved. The counts are read after host time or
 * direct Simulate calls. The pose test uses FakeBody, a parent whose blended pose is simple to
 * work out by hand.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Rendering;

public sealed class ParticleAndPoseTests : EngineTest
{
    ParticleEmitter Emitter()
    {
        var emitter = new GameObject("Emitter").AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        emitter.StartLifetime = 1f;
        emitter.MaxParticles = 50;
        return emitter;
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_and_stop_at_the_maximum()
    {
        var emitter = Emitter();

        emitter.Emit(10);
        Assert.Equal(10, emitter.ParticleCount);
        emitter.Emit(100);
        // The limit is the emitter's capacity, which may lie below the 50 asked for, so the count
        // is compared with it and the range is checked apart.
        Assert.Equal(emitter.Capacity, emitter.ParticleCount);
        Assert.InRange(emitter.Capacity, 11, 50);

        // The lifetime is 1 second: at 0.9 the particles are still there, and at 1.1 they are
        // gone.
        Host.RunSeconds(0.9f);
        Assert.Equal(emitter.Capacity, emitter.ParticleCount);
        Host.RunSeconds(0.2f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_rate_over_time_and_over_distance()
    {
        var emitter = Emitter();
        emitter.RateOverTime = 20f;
        // Ten seconds outlast the whole test, so no particle dies and the count equals the number
        // emitted: 20 a second for one second, give or take one.
        emitter.StartLifetime = 10f;
        emitter.MaxParticles = 1000;
        emitter.EmissionEnabled = true;
        Host.RunSeconds(1f);
        Assert.InRange(emitter.ParticleCount, 19, 21);

        emitter.RateOverTime = 0f;
        emitter.RateOverDistance = 2f;
        var before = emitter.ParticleCount;
        // Ten moves of one unit at 2 particles a unit give 20. The step after each move lets the
        // emitter notice the distance.
        for (var i = 1; i <= 10; i++)
        {
            emitter.Transform.Position = new Vector3(i, 0f, 0f);
            Host.Step();
        }
        Assert.InRange(emitter.ParticleCount - before, 19, 21);
    }

    [Fact]
    public void Quality_budget_caps_the_particles_alive()
    {
        var before = QualitySettings.CurrentLevel;
        try
        {
            var emitter = Emitter();
            emitter.MaxParticles = 100;
            QualitySettings.SetQualityLevel(QualitySettings.IndexOf("Very Low"));
            emitter.Emit(100);
            // At the lowest quality level a quarter of the 100 particles asked for may live.
            Assert.Equal(25, emitter.ParticleCount);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }

    [Fact]
    public void Simulating_particles_allocates_nothing()
    {
        var emitter = Emitter();
        emitter.EmissionEnabled = true;
        emitter.RateOverTime = 500f;
        emitter.GravityModifier = 1f;
        emitter.Drag = 0.5f;
        emitter.MaxParticles = 400;
        // The first second is a warm-up, so that one-time allocations fall outside the measured
        // part.
        for (var i = 0; i < 60; i++)
            emitter.Simulate(1f / 60f);

        // Counts the bytes of the current thread, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            emitter.Simulate(1f / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured steps had particles to move; an empty emitter would pass the
        // allocation check without proving anything.
        Assert.True(emitter.ParticleCount > 100);
    }

    /// <summary>
    /// Blends the position between two given points and turns by 90 degrees times alpha, so alpha
    /// 0.5 means halfway and 45 degrees.
    /// </summary>
    sealed class FakeBody : Component, IInterpolatedPose
    {
        public Vector3 Previous;
        public Vector3 Current;

        public bool TryGetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
        {
            position = Vector3.Lerp(Previous, Current, alpha);
            rotation = Rotations.Euler(0f, 90f * alpha, 0f);
            return true;
        }
    }

    [Fact]
    public void Renderers_under_an_interpolating_body_draw_at_its_blended_pose()
    {
        var car = new GameObject("Car");
        var body = car.AddComponent<FakeBody>();
        body.Previous = new Vector3(0f, 0f, 0f);
        body.Current = new Vector3(10f, 0f, 0f);
        // The transform stands at the newest position, so a renderer that ignored the blend would
        // be 10 units off at alpha 0.
        car.Transform.Position = body.Current;
        var wheel = new GameObject("Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var renderer = wheel.AddComponent<MeshRenderer>();
        // The tree has no body above it, so its matrix must keep its own position at alpha 0.5.
        var plain = new GameObject("Tree").AddComponent<MeshRenderer>();
        plain.Transform.Position = new Vector3(3f, 0f, 3f);

        var halfway = renderer.GetRenderMatrix(0.5f);
        var start = renderer.GetRenderMatrix(0f);

        // Halfway: 5 units along and turned 45°, the wheel 1 unit ahead along the turned forward.
        var expected = new Vector3(5f, 0f, 0f) + Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 45f, 0f));
        Assert.True(Vector3.Distance(halfway.Translation, expected) < 1e-4f, $"{halfway.Translation} is not {expected}.");
        Assert.True(Vector3.Distance(start.Translation, new Vector3(0f, 0f, 1f)) < 1e-4f);
        Assert.Equal(new Vector3(3f, 0f, 3f), plain.GetRenderMatrix(0.5f).Translation);
    }
}
