/*
 * Plays the controls screen against a scripted host: a test opens a wait on one slot, by clicking
 * its button or calling SlotPressed, then changes the devices and steps a frame so the screen
 * reads them. The results are read from the slot labels, the current dialog, the stored bindings
 * and the live input axis. The constructor leaves the screen open with the defaults, and the
 * static reset runs before and after each test so nothing carries over.
 */
using Trakka.Content.Boot;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Tests.PlayerInput;

/// <summary>The controls screen as the player works it: a control's button, then the key or pad control it should be.</summary>
public sealed class ControlsScreenTests : EngineTest
{
    readonly Loom_ControlsScreen screen;

    public ControlsScreenTests()
    {
        Loom_ControlsScreen.ResetForTests();
        screen = ControlsPanel.Create();
        Host.Step();
        screen.Open();
        Host.Step();
    }

    public override void Dispose()
    {
        Loom_ControlsScreen.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// One frame with the key down and one with it up, so a later tap is a fresh press.
    /// </summary>
    void Tap(Key key)
    {
        Host.Devices.KeysDown.Add(key);
        Host.Step();
        Host.Devices.KeysDown.Remove(key);
        Host.Step();
    }

    /// <summary>
    /// Labels and buttons share one flat order, action by action: slot 1 of the action numbered 3
    /// is at 3 * Slots + 1.
    /// </summary>
    static int Slot(ControlAction action, int slot) => (int)action * ControlBindings.Slots + slot;

    string Label(ControlAction action, int slot) => screen.SlotLabels[Slot(action, slot)].Value;

    [Fact]
    public void A_key_pressed_after_a_control_is_clicked_becomes_that_control_and_save_keeps_it()
    {
        Assert.Equal(("W", "↑"), (Label(ControlAction.Throttle, 0), Label(ControlAction.Throttle, 1)));

        screen.SlotButtons[Slot(ControlAction.Throttle, 0)].Click();
        Assert.True(screen.IsCapturing);
        // Keys the menus move with are keys to bind while the prompt waits.
        Tap(Key.Down);

        // Down already belongs to the brake's second slot, so the wait ends but a dialog asks
        // before anything moves.
        Assert.False(screen.IsCapturing);
        Assert.True(Dialogs.IsShowing);
        Dialogs.Current!.OkButton!.OnClick.Invoke();
        // Swapped: the brake takes W in the place of ↓.
        Assert.Equal(("↓", "W"), (Label(ControlAction.Throttle, 0), Label(ControlAction.Brake, 1)));

        screen.Save();
        Assert.False(screen.IsOpen);
        // Load reads what was stored, while the axis shows the running input changed too: throttle
        // keys positive, brake keys negative, in slot order.
        Assert.Equal(Key.Down, ControlBindings.Load().Get(ControlAction.Throttle, ControlDevice.Keyboard, 0).Key);
        Assert.Equal([Key.Down, Key.Up], Input.AxisBindingOf("Vertical")!.Positive);
        Assert.Equal([Key.S, Key.W], Input.AxisBindingOf("Vertical")!.Negative);
    }

    [Fact]
    public void A_conflict_can_be_refused_escape_cancels_the_wait_and_cancel_keeps_nothing()
    {
        screen.SlotPressed(Slot(ControlAction.Nitro, 1));
        Tap(Key.Q);
        Dialogs.Current!.CancelButton!.OnClick.Invoke();
        Assert.Equal(("—", "Q"), (Label(ControlAction.Nitro, 1), Label(ControlAction.LookLeft, 0)));

        screen.SlotPressed(Slot(ControlAction.Nitro, 1));
        Tap(Key.Escape);
        Assert.False(screen.IsCapturing);
        Assert.True(screen.IsOpen);

        screen.SlotPressed(Slot(ControlAction.Nitro, 1));
        // F11 is not accepted and leaves the wait open, so Right Ctrl answers the same
        // SlotPressed.
        Tap(Key.F11);
        Assert.True(screen.IsCapturing);
        Tap(Key.RightControl);
        Assert.Equal("Right Ctrl", Label(ControlAction.Nitro, 1));
        // With no wait open, Escape closes the screen instead, and the new nitro key is dropped
        // without being stored.
        Tap(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.False(Preferences.HasKey(ControlBindings.PreferenceKey(ControlDevice.Keyboard)));
    }

    [Fact]
    public void A_game_pad_control_is_taken_from_a_button_or_a_stick_pushed_out_and_defaults_come_back()
    {
        screen.ShowPad();
        Assert.Equal("Right trigger", Label(ControlAction.Throttle, 0));

        screen.SlotPressed(Slot(ControlAction.Handbrake, 1));
        Host.Devices.PadAxes[(int)PadAxis.RightY] = 0.9f;
        Host.Step();
        // Back at rest, so the stick cannot answer the next wait in place of the D-pad.
        Host.Devices.PadAxes[(int)PadAxis.RightY] = 0f;
        Assert.Equal("Right stick ↓", Label(ControlAction.Handbrake, 1));

        screen.SlotPressed(Slot(ControlAction.Respawn, 1));
        Host.Devices.PadDown.Add(PadButton.DpadLeft);
        Host.Step();
        Assert.Equal("D-pad ←", Label(ControlAction.Respawn, 1));

        screen.ResetToDefaults();
        Assert.Equal(("—", "—"), (Label(ControlAction.Handbrake, 1), Label(ControlAction.Respawn, 1)));
    }

    [Fact]
    public void Controls_stored_in_conflict_are_shown_as_such()
    {
        var stored = ControlBindings.Defaults();
        // V is the camera's key by default; Set and Save accept the duplicate without asking.
        stored.Set(ControlAction.Nitro, ControlDevice.Keyboard, 1, ControlInput.Of(Key.V));
        stored.Save();
        // The constructor opened the screen before this save, so it must open again to show the
        // stored keys.
        screen.Close();
        screen.Open();

        Assert.Equal(UITheme.Warning, screen.SlotLabels[Slot(ControlAction.Nitro, 1)].Color);
        Assert.Equal(UITheme.Warning, screen.SlotLabels[Slot(ControlAction.Camera, 0)].Color);
        Assert.Contains("does two things", screen.MessageText!.Value, StringComparison.Ordinal);
    }
}
