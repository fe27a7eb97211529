using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The touch overlay's switchboard: it hands the on-screen driving buttons below it to the
/// <see cref="InputManager"/>, hooks the respawn, camera and pause buttons, and shows the touch or
/// the tilt panel as the stored "MobileControlType" says ("Touch", the default, or "Tilt").
/// <see cref="controlsPanel"/>, when set, holds the controls both ways of steering share (pedals,
/// nitro, camera, respawn, pause) and is shown with either panel.
/// </summary>
public sealed class MobileControlManager : Component
{
    /// <summary>Preference key of the steering choice.</summary>
    public const string MobileControlTypeKey = "MobileControlType";

    /// <summary>The overlay of the running scene.</summary>
    public static MobileControlManager? instance;

    public PlayerControl? playerControl;
    public GameObject? touchPanel;
    public GameObject? tiltPanel;
    public GameObject? controlsPanel;

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
        if (!Preferences.HasKey(MobileControlTypeKey))
            Preferences.SetString(MobileControlTypeKey, "Touch");
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        playerControl = Objects.FindFirst<PlayerControl>();
        if (InputManager.instance is not { } input || playerControl == null)
            return;
        var player = playerControl;
        var buttons = new List<UIButton>();
        GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        var mobile = input.mobileInput;
        foreach (var button in buttons)
        {
            switch (button.buttonAction)
            {
                case ButtonAction.Accelerate:
                    mobile.accelerate = button;
                    break;
                case ButtonAction.Brake:
                    mobile.brake = button;
                    break;
                case ButtonAction.Handbrake:
                    mobile.handBrake = button;
                    break;
                case ButtonAction.SteerLeft:
                    mobile.steerLeft = button;
                    break;
                case ButtonAction.SteerRight:
                    mobile.steerRight = button;
                    break;
                case ButtonAction.Nitro:
                    mobile.nitro = button;
                    break;
                case ButtonAction.Respawn:
                    OnClick(button, player.Respawn);
                    break;
                case ButtonAction.SwitchCamera:
                    OnClick(button, () => player.playerCam?.SwitchCameras());
                    break;
                case ButtonAction.Pause:
                    OnClick(button, PauseResume);
                    break;
            }
        }
    }

    // The race HUD's pause menu is not part of the scene yet: the race itself pauses and resumes.
    static void PauseResume() => Objects.FindFirst<IRaceRules>()?.PauseRace();

    static void OnClick(UIButton button, Action action)
    {
        var clickable = button.GetComponent<Button>() ?? button.GameObject.AddComponent<Button>();
        clickable.OnClick.AddListener(action);
    }

    /// <summary>Shows the panel of the stored "MobileControlType" and sets the player's steering to it; any other value changes nothing.</summary>
    public void UpdateControls(PlayerControl control)
    {
        switch (Preferences.GetString(MobileControlTypeKey, ""))
        {
            case "Touch":
                touchPanel?.SetActive(true);
                tiltPanel?.SetActive(false);
                controlsPanel?.SetActive(true);
                control.mobileSteerType = MobileSteerType.TouchSteer;
                break;
            case "Tilt":
                touchPanel?.SetActive(false);
                tiltPanel?.SetActive(true);
                controlsPanel?.SetActive(true);
                control.mobileSteerType = MobileSteerType.TiltToSteer;
                break;
        }
    }
}
