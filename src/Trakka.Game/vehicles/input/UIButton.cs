using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Vehicles;

/// <summary>What an on-screen control does.</summary>
public enum ButtonAction
{
    Accelerate = 0,
    Brake = 1,
    Handbrake = 2,
    SteerLeft = 3,
    SteerRight = 4,
    Nitro = 5,
    SwitchCamera = 6,
    Respawn = 7,
    Pause = 8,
}

/// <summary>
/// One on-screen control of the touch overlay: held while the pointer (a touch, or the mouse on the
/// desktop) is down on it, with a value that ramps up at <see cref="inputSensitivity"/> per second
/// while held and back down at the same rate when let go, like a thumb easing onto a pedal.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public ButtonAction buttonAction;
    public float inputValue;
    public float inputSensitivity = 1.5f;
    public bool buttonPressed;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData data) => buttonPressed = true;

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData data) => buttonPressed = false;

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // A hidden control cannot be let go of: release it.
        buttonPressed = false;
        inputValue = 0f;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var step = inputSensitivity * Time.DeltaTime;
        inputValue = Math.Clamp(inputValue + (buttonPressed ? step : -step), 0f, 1f);
    }
}
