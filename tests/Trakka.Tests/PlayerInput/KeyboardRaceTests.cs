using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Content.Vehicles;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Mathematics;

namespace Trakka.Tests.PlayerInput;

/// <summary>
/// A whole race of the race scene driven through the keyboard, as a player would: a script that
/// only looks at the screen's world (the car and the road ahead) and holds W, A, S, D and Enter
/// in the host's devices, one frame at a time.
/// </summary>
public sealed class KeyboardRaceTests : EngineTest
{
    public KeyboardRaceTests()
    {
        Host.FrameTime = Time.DefaultFixedDeltaTime;
        SaveData.Instance = null;
    }

    public override void Dispose()
    {
        SaveData.Instance = null;
        base.Dispose();
    }

    [Fact]
    public void A_player_drives_a_whole_race_on_the_keyboard_against_the_AI()
    {
        Loom_SaveSystem.LoadProgress();
        var record = SaveData.Instance!;
        record.ResourceName = VehicleCatalog.Names[0];
        record.CurrentTrackIndex = 0;
        record.RaceData = new RaceData("Circuit", "Easy", 1, 1, 100);
        RaceScene.Register();
        RaceScene.Next = new RaceSetup(Seed: 3);
        SceneManager.LoadSceneNow(RaceScene.SceneName);

        var driver = new KeyDriver(Host.Devices);
        Host.InputPoll += driver.Press;
        Host.Step();
        var player = Objects.FindWithTag("Player")!;
        var stats = player.GetComponent<Statistics>()!;
        var control = player.GetComponent<PlayerControl>()!;
        Assert.Equal(InputTypes.Desktop, control.inputType);
        Assert.True(control.Enabled);
        Assert.False(player.GetComponent<OpponentControl>()!.Enabled);
        // The desktop needs no touch overlay.
        Assert.False(MobileControlManager.instance!.touchPanel!.ActiveInHierarchy);

        var start = player.Transform.Position;
        var finished = Host.RunUntil(() => stats.finishedRace, maxFrames: 60 * 50 * 6);

        Assert.True(finished, $"The player did not finish: lap {stats.lap}, {Vector3.Distance(start, player.Transform.Position):0} m from the start, {driver.Respawns} respawns.");
        Assert.True(RaceManager.instance!.raceCompleted);
        Assert.Equal(1, stats.lap - 1);
        Assert.InRange(stats.bestLapCounter, 20f, 300f);
        // Enter put the car back on the line once, on purpose, and whenever it was stuck.
        Assert.Equal(driver.Respawns, stats.respawns);
        Assert.True(stats.respawns >= 1);
        // The keys drove it: the AI never took the wheel before the line.
        Assert.True(driver.DroveAtFinish);
        Assert.Same(CameraManager.instance!.playerCamera, CameraManager.instance.ActiveCamera);
    }

    /// <summary>
    /// A scripted player: steers with A and D toward the point of the road 20 m ahead, holds W up to
    /// a speed the bend ahead allows and taps S above it, and presses Enter when stuck (and once,
    /// ten seconds into the race, to see it work).
    /// </summary>
    sealed class KeyDriver(InputSnapshot devices)
    {
        float stuckFor;
        float racing;
        bool enterHeld;

        public int Respawns { get; private set; }

        public bool DroveAtFinish { get; private set; }

        public void Press()
        {
            devices.KeysDown.Clear();
            var player = Objects.FindWithTag("Player");
            var tracker = player?.GetComponent<ProgressTracker>();
            var car = player?.GetComponent<Car_Controller>();
            var circuit = Objects.FindFirst<WaypointCircuit>();
            if (player == null || tracker == null || car == null || circuit == null || RaceManager.instance is not { raceStarted: true })
                return;
            var control = player.GetComponent<PlayerControl>()!;
            if (!player.GetComponent<Statistics>()!.finishedRace)
                DroveAtFinish = control.IsActiveAndEnabled && !player.GetComponent<OpponentControl>()!.Enabled;

            var position = player.Transform.Position;
            var aim = circuit.GetRoutePosition(tracker.progressDistance + 20f) - position;
            var heading = GameMath.SignedAngle(Flat(player.Transform.Forward), Flat(aim), Vector3.UnitY);
            if (heading > 3f)
                devices.KeysDown.Add(Key.D);
            else if (heading < -3f)
                devices.KeysDown.Add(Key.A);

            // The bend ahead: how far the road turns over the next 60 m sets the speed.
            var here = circuit.GetRoutePoint(tracker.progressDistance).direction;
            var ahead = circuit.GetRoutePoint(tracker.progressDistance + 60f).direction;
            var bend = GameMath.Angle(Flat(here), Flat(ahead));
            var allowed = MathF.Max(55f, 190f - bend * 2f);
            if (car.currentSpeed > allowed + 8f)
                devices.KeysDown.Add(Key.S);
            else if (car.currentSpeed < allowed)
                devices.KeysDown.Add(Key.W);

            stuckFor = car.currentSpeed < 5f ? stuckFor + Time.UnscaledDeltaTime : 0f;
            var tryOnce = racing < 10f && racing + Time.UnscaledDeltaTime >= 10f;
            racing += Time.UnscaledDeltaTime;
            if ((stuckFor > 3f || tryOnce) && !enterHeld)
            {
                devices.KeysDown.Add(Key.Enter);
                enterHeld = true;
                Respawns++;
                stuckFor = 0f;
            }
            else
            {
                enterHeld = false;
            }
        }

        static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }
}
