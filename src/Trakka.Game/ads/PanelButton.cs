using System.Numerics;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Ads;

/// <summary>
/// The 1280 × 720 reference space the game's panels are laid out in, scaled to fit the window and
/// centred in it.
/// </summary>
public static class ReferenceSpace
{
    public const float Width = 1280f;
    public const float Height = 720f;

    /// <summary>Pixels per reference unit in a window of <paramref name="window"/> pixels.</summary>
    public static float Scale(Vector2 window)
    {
        var scale = MathF.Min(window.X / Width, window.Y / Height);
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>A reference-space rectangle in window pixels.</summary>
    public static Rect ToWindow(Rect rect, Vector2 window)
    {
        var s = Scale(window);
        var offsetX = (window.X - Width * s) / 2f;
        var offsetY = (window.Y - Height * s) / 2f;
        return new Rect(offsetX + rect.X * s, offsetY + rect.Y * s, rect.Width * s, rect.Height * s);
    }
}

/// <summary>
/// A button of the mediation's own panels (the spotlight, the app-tracking pre-popup): a label in a
/// reference-space rectangle with replaceable click listeners. The game's screens use their widget
/// layer; these panels belong to the mediation and carry their own.
/// </summary>
[Serializable]
public sealed class PanelButton
{
    readonly List<Action> listeners = [];

    /// <summary>Where the button sits, in reference space.</summary>
    public Rect Bounds { get; set; }

    /// <summary>The button's text.</summary>
    public string Label { get; set; } = "";

    /// <summary>Whether the button reacts to clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Number of listeners attached.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Presses the button: its listeners run in order.</summary>
    public void Click()
    {
        if (!Interactable)
            return;
        foreach (var listener in listeners.ToArray())
            listener();
    }

    /// <summary>Presses the button when the left mouse button went down over it this frame.</summary>
    public bool HandleInput(Vector2 window)
    {
        if (!Interactable || !Input.GetMouseButtonDown(MouseButton.Left) || !ReferenceSpace.ToWindow(Bounds, window).Contains(Input.MousePosition))
            return false;
        Click();
        return true;
    }

    /// <summary>Draws the button on <paramref name="canvas"/>, its bounds scaled to the canvas's size.</summary>
    public void Draw(IScreenCanvas canvas, Color background, Color foreground, float textSize)
    {
        var rect = ReferenceSpace.ToWindow(Bounds, canvas.Size);
        var hovered = Interactable && rect.Contains(Input.MousePosition);
        canvas.FillRect(rect, hovered ? background.Lerp(Color.White, 0.15f) : background, rect.Height * 0.25f);
        var size = textSize * ReferenceSpace.Scale(canvas.Size);
        var measured = canvas.MeasureText(Label, size);
        canvas.DrawText(Label, new Vector2(rect.X + (rect.Width - measured.X) / 2f, rect.Y + (rect.Height - measured.Y) / 2f), size, foreground);
    }
}
