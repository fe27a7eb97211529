/*
 * Plays the two free-drive modes headless, from loading the game-play scene to the win panel.
 * Start sets the mode and vehicle on the shared GameManager, loads the scene and hands back its
 * controller, which the tests then drive and read. Gates are passed by placing the vehicle inside
 * them, so the outcome does not hang on steering; the keyboard test alone drives with real input.
 * Each test hides the level brief before it drives.
 */
using System.Numerics;
using Trakka.Content;
using Trakka.Content.Scenes;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Career;

/// <summary>The survival and sandbox modes: free drives on a track run by the kit's controller.</summary>
public sealed class FreeDriveTests : CareerTest
{
    Loom_GameController Start(GameMode mode, int player)
    {
        // The scenes must be registered before one can be loaded, and mode and vehicle chosen
        // before the load, because the controller found afterwards already carries them. Vehicles
        // count from 1: 1 gives the Hatchback, 2 the Dirtbike.
        GameContent.RegisterScenes();
        var manager = GameManager.Instance;
        manager.CurrentGameMode = mode;
        manager.CurrentPlayer = player;
        manager.SessionStartScene = Scenes.PlayerSelection;
        SceneManager.LoadSceneNow(nameof(Scenes.GamePlay));
        Host.Run(2);
        return Objects.FindFirst<Loom_GameController>()!;
    }

    /// <summary>Puts the player's vehicle at rest in the middle of <paramref name="gate"/> and lets the physics see it.</summary>
    void DriveThrough(Loom_GameController controller, GameObject gate)
    {
        var vehicle = controller.MainPlayer!;
        var body = vehicle.GetComponent<Rigidbody>()!;
        // Speed left from before would carry the vehicle on out of the gate during the three steps
        // that follow.
        body.Velocity = Vector3.Zero;
        vehicle.Transform.SetPositionAndRotation(gate.Transform.Position + gate.Transform.Up * 0.5f, gate.Transform.Rotation);
        Host.Run(3);
    }

    [Fact]
    public void A_survival_run_drives_the_chosen_vehicle_through_gates_that_add_time()
    {
        var controller = Start(GameMode.SurvivalMode, player: 2);
        Assert.Equal(GameMode.SurvivalMode, GameManager.Instance.CurrentGameMode);
        Assert.Equal("Dirtbike", controller.MainPlayer!.Name);
        Assert.Single(controller.Players, p => p.PlayerObject!.ActiveSelf);
        Assert.True(controller.MainPlayer.GetComponent<Motorbike_Controller>()!.controllable);
        Assert.True(controller.Interface.LevelBrief!.ActiveSelf);
        controller.HideLevelBrief();

        var gates = controller.SurvivalLevel.Objectives;
        Assert.Equal(FreeDrive.SurvivalGates, gates.Count);
        Assert.Equal([true, false], gates.Take(2).Select(g => g.ObjectiveMarker!.ActiveSelf));
        // Read just before the gate, which adds 30 seconds. The steps run inside DriveThrough use
        // up a fraction of a second, so the gain lies between 29 and 30.
        var left = controller.LevelTime;
        DriveThrough(controller, gates[0].ObjectiveMarker!);
        Assert.Equal((1, FreeDrive.SurvivalGates - 1), (controller.CompletedObjectives, GameManager.Instance.Objectives));
        Assert.InRange(controller.LevelTime, left + 29, left + 30);
        Assert.Equal([false, true], gates.Take(2).Select(g => g.ObjectiveMarker!.ActiveSelf));

        // Starts at 1 because gate 0 is already passed. The coins are there right after the last
        // gate, while the panels are given four more seconds to appear.
        for (var i = 1; i < gates.Count; i++)
            DriveThrough(controller, gates[i].ObjectiveMarker!);
        Assert.Equal(500, Record.Coins);
        Host.RunSeconds(4f);
        Assert.True(controller.Interface.LevelComplete!.ActiveSelf);
        Assert.True(controller.Interface.RewardsPanel!.ActiveSelf);
    }

    [Fact]
    public void A_sandbox_day_runs_its_tasks_in_order_and_ends_at_midnight()
    {
        var controller = Start(GameMode.SandboxMode, player: 1);
        Assert.Equal("Hatchback", controller.MainPlayer!.Name);
        controller.HideLevelBrief();
        var tasks = controller.SandboxLevel.TaskData;
        Assert.Equal(1, controller.currentSandboxLevel);
        Host.Step();
        Assert.Equal("Task 1 of 5: the gate past the first bend", controller.Interface.ObjectiveText!.Value);
        DriveThrough(controller, tasks[0].TaskObject!);
        Assert.Equal(2, controller.currentSandboxLevel);
        Assert.StartsWith("Task 2 of 5: ", controller.Interface.ObjectiveText.Value, StringComparison.Ordinal);
        // Only the current task's gate stands: the first is gone once done, and the third stays
        // hidden until its turn.
        Assert.Equal([false, true, false], tasks.Take(3).Select(t => t.TaskObject!.ActiveSelf));
        controller.HideLevelBrief();

        // 86399 is one second short of midnight, so 1.2 seconds of running crosses it. Just one of
        // the five tasks is done by then, which shows that the clock wins the day without the
        // rest.
        controller.SandboxLevel.totalGameSeconds = 24 * 3600 - 1;
        Host.RunSeconds(1.2f);
        Assert.Equal(GameState.GameWin, GameManager.Instance.CurrentGameState);
        Host.RunSeconds(4f);
        Assert.True(controller.Interface.LevelComplete!.ActiveSelf);
    }

    void Tap(Key key)
    {
        // The key is held for one step and up for the next, so a second Tap counts as a new press
        // and not as the same one held.
        Host.Devices.KeysDown.Add(key);
        Host.Step();
        Host.Devices.KeysDown.Remove(key);
        Host.Step();
    }

    [Fact]
    public void The_player_drives_a_free_drive_with_the_keys_and_Escape_pauses_it()
    {
        var controller = Start(GameMode.SandboxMode, player: 1);
        controller.HideLevelBrief();
        var car = controller.MainPlayer!;
        var from = car.Transform.Position;
        Host.Devices.KeysDown.Add(Key.W);
        Host.RunSeconds(2f);
        Host.Devices.KeysDown.Remove(Key.W);
        Assert.True(Vector3.Distance(from, car.Transform.Position) > 5f, "the keyboard did not drive the car");

        Tap(Key.Escape);
        Assert.True(controller.IsPaused);
        Tap(Key.Escape);
        Assert.False(controller.IsPaused);
        // Resuming has to bring back the kit's default time scale, not merely some value above
        // zero.
        Assert.Equal(LoomSettings.GetDefaultTimeScale(), Time.TimeScale);
    }
}
