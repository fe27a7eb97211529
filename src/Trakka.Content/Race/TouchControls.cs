using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

/// <summary>
/// The race's on-screen controls (the touch overlay, worked with the mouse on the desktop): steer
/// buttons bottom left (the touch panel) or a tilt hint (the tilt panel), the pedals, handbrake and
/// nitro bottom right, and camera, respawn and pause buttons along the right edge. Everything
/// starts hidden: the player's driver shows it when it drives by touch.
/// </summary>
public static class TouchControls
{
    /// <summary>Drawing order of the overlay: above the race HUD's widgets, below full-screen overlays.</summary>
    public const int SortingOrder = 40;

    static readonly Color pedal = new(255, 255, 255, 70);
    static readonly Color accent = new(255, 170, 40, 110);

    /// <summary>Builds the overlay with its <see cref="MobileControlManager"/>.</summary>
    public static MobileControlManager Build()
    {
        var canvas = UIBuilder.Canvas("MobileControls", SortingOrder);
        canvas.KeyboardNavigation = false;
        var root = canvas.Transform;

        var touch = UIBuilder.Node(root, "TouchPanel");
        Control(touch, ButtonAction.SteerLeft, "←", AnchorPreset.BottomLeft, new Vector2(40f, -40f), new Vector2(150f, 150f), pedal);
        Control(touch, ButtonAction.SteerRight, "→", AnchorPreset.BottomLeft, new Vector2(210f, -40f), new Vector2(150f, 150f), pedal);

        var tilt = UIBuilder.Node(root, "TiltPanel");
        var hint = UIBuilder.Label(tilt.Transform, "Tilt to steer", UITheme.BodySize, TextAlignment.Center, "Tilt Hint")
            .At(AnchorPreset.BottomLeft, new Vector2(40f, -60f), new Vector2(320f, 40f));
        hint.RaycastTarget = false;

        var shared = UIBuilder.Node(root, "Controls");
        Control(shared, ButtonAction.Accelerate, "GAS", AnchorPreset.BottomRight, new Vector2(-40f, -40f), new Vector2(140f, 200f), pedal);
        Control(shared, ButtonAction.Brake, "BRAKE", AnchorPreset.BottomRight, new Vector2(-200f, -40f), new Vector2(140f, 140f), pedal);
        Control(shared, ButtonAction.Handbrake, "HAND", AnchorPreset.BottomRight, new Vector2(-360f, -40f), new Vector2(110f, 110f), pedal);
        Control(shared, ButtonAction.Nitro, "NITRO", AnchorPreset.BottomRight, new Vector2(-40f, -260f), new Vector2(140f, 90f), accent);
        Control(shared, ButtonAction.SwitchCamera, "CAM", AnchorPreset.Left, new Vector2(40f, -70f), new Vector2(90f, 60f), pedal);
        Control(shared, ButtonAction.Respawn, "RESET", AnchorPreset.Left, new Vector2(40f, 0f), new Vector2(90f, 60f), pedal);
        Control(shared, ButtonAction.Pause, "II", AnchorPreset.Left, new Vector2(40f, 70f), new Vector2(90f, 60f), pedal);

        touch.GameObject.SetActive(false);
        tilt.GameObject.SetActive(false);
        shared.GameObject.SetActive(false);
        var manager = canvas.GameObject.AddComponent<MobileControlManager>();
        manager.touchPanel = touch.GameObject;
        manager.tiltPanel = tilt.GameObject;
        manager.controlsPanel = shared.GameObject;
        return manager;
    }

    static UIButton Control(RectTransform parent, ButtonAction action, string label, AnchorPreset corner, Vector2 position, Vector2 size, Color color)
    {
        var face = UIBuilder.Panel(parent.Transform, action.ToString(), color, 18f).At(corner, position, size);
        var text = UIBuilder.Label(face.Transform, label, UITheme.ButtonTextSize, TextAlignment.Center, "Label").Fill();
        text.Bold = true;
        text.RaycastTarget = false;
        var button = face.GameObject.AddComponent<UIButton>();
        button.buttonAction = action;
        return button;
    }
}
