using System.Numerics;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Shared;

/// <summary>
/// The 1280 × 720 reference space the game's panels are laid out in, scaled to fit the window.
/// A panel keeps its distance to an anchor point of the space as the window changes shape, as the
/// screens' widgets keep theirs to the window's edges: by default it is centred.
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

    /// <summary>The centre of the space, the default anchor.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The bottom right corner of the space.</summary>
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A reference-space rectangle in window pixels, centred.</summary>
    public static Rect ToWindow(Rect rect, Vector2 window) => ToWindow(rect, window, Centre);

    /// <summary>A reference-space rectangle in window pixels, kept at its distance to <paramref name="anchor"/> (fractions of the space, 0..1).</summary>
    public static Rect ToWindow(Rect rect, Vector2 window, Vector2 anchor)
    {
        var s = Scale(window);
        var offsetX = (window.X - Width * s) * anchor.X;
        var offsetY = (window.Y - Height * s) * anchor.Y;
        return new Rect(offsetX + rect.X * s, offsetY + rect.Y * s, rect.Width * s, rect.Height * s);
    }
}

/// <summary>
/// A button of the mediation's own panels (the spotlight, the app-tracking pre-popup): a label in a
/// reference-space rectangle with replaceable click listeners. The game's screens use their widget
/// layer; these panels belong to the mediation and carry their own. Like every button it is
/// clicked by a press and a release on it.
/// </summary>
[Serializable]
public sealed class PanelButton
{
    readonly List<Action> listeners = [];
    [NonSerialized] bool pressed;

    /// <summary>Where the button sits, in reference space.</summary>
    public Rect Bounds { get; set; }

    /// <summary>The button's text.</summary>
    public string Label { get; set; } = "";

    /// <summary>The point of the reference space the button keeps its distance to (see <see cref="ReferenceSpace"/>).</summary>
    public Vector2 Anchor { get; set; } = ReferenceSpace.Centre;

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

    /// <summary>Clicks the button when the left mouse button is released over it after it was pressed there; call it only while the panel has the pointer.</summary>
    public bool HandleInput(Vector2 window)
    {
        var over = ReferenceSpace.ToWindow(Bounds, window, Anchor).Contains(Input.MousePosition);
        if (Input.GetMouseButtonDown(MouseButton.Left))
            pressed = Interactable && over;
        if (!Input.GetMouseButtonUp(MouseButton.Left))
            return false;
        var clicked = pressed && over && Interactable;
        pressed = false;
        if (clicked)
            Click();
        return clicked;
    }

    /// <summary>Forgets a press held on the button (the panel lost the pointer).</summary>
    public void CancelPress() => pressed = false;

    /// <summary>Draws the button on <paramref name="canvas"/>, its bounds scaled to the canvas's size.</summary>
    public void Draw(IScreenCanvas canvas, Color background, Color foreground, float textSize)
    {
        var rect = ReferenceSpace.ToWindow(Bounds, canvas.Size, Anchor);
        var hovered = Interactable && rect.Contains(Input.MousePosition);
        canvas.FillRect(rect, hovered ? background.Lerp(Color.White, 0.15f) : background, rect.Height * 0.25f);
        var size = textSize * ReferenceSpace.Scale(canvas.Size);
        var measured = canvas.MeasureText(Label, size);
        canvas.DrawText(Label, new Vector2(rect.X + (rect.Width - measured.X) / 2f, rect.Y + (rect.Height - measured.Y) / 2f), size, foreground);
    }
}
