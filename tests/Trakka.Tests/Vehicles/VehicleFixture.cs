using System.Numerics;
using Trakka.Content.TestTracks;
using Trakka.Content.Vehicles;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Services;

namespace Trakka.Tests.Vehicles;

/// <summary>A flat road and the game's vehicle templates; one physics step per frame.</summary>
public abstract class VehicleFixture : EngineTest
{
    protected VehicleFixture()
    {
        VehicleCatalog.Register();
        Host.FrameTime = Time.DefaultFixedDeltaTime;
    }

    protected GameObject Spawn(string name, Vector3? position = null)
    {
        var template = Resources.Load<GameObject>(VehicleCatalog.PathOf(name))!;
        return Objects.Instantiate(template, position ?? Vector3.Zero, Quaternion.Identity);
    }

    protected Car_Controller SpawnCar(string name = "Roadster", bool controllable = true)
    {
        TestGrounds.BuildFlatGround();
        var car = Spawn(name).GetComponent<Car_Controller>()!;
        Host.Step();
        car.controllable = controllable;
        return car;
    }

    protected Motorbike_Controller SpawnBike(string name = "Streetbike")
    {
        TestGrounds.BuildFlatGround();
        var bike = Spawn(name).GetComponent<Motorbike_Controller>()!;
        Host.Step();
        bike.controllable = true;
        return bike;
    }

    /// <summary>A race in the scene, as the vehicles see it.</summary>
    protected sealed class TestRace : Component, IRaceRules
    {
        public bool Drift;

        public bool IsDriftRace => Drift;

        // The vehicle tests drive outside a race's timeline: never started, nothing to pause or respawn.
        public bool IsRacing => false;

        public bool HasStarted => false;

        public void RequestPause()
        {
        }

        public void PauseRace()
        {
        }

        public void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime)
        {
        }
    }

    /// <summary>The race's sound manager, as the vehicles see it: records what it was asked to play.</summary>
    protected sealed class TestSounds : Component, IPositionalSoundPlayer
    {
        public readonly List<(AudioClip clip, Vector3 position, float volume, float minDistance)> Played = [];

        public void PlayClip(AudioClip clip, Vector3 position, float volume, float minDistance) => Played.Add((clip, position, volume, minDistance));
    }
}
