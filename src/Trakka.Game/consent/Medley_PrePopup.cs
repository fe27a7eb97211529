using System.Numerics;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Consent;

/// <summary>
/// The panel shown before the app-tracking request: why the game asks, and one button that goes on
/// to the system's request. It draws itself over the game's screens while its object is active,
/// and takes the pointer and keys from everything below it.
/// </summary>
public sealed class Medley_PrePopup : Component, IScreenLayer, IInputLayer
{
    /// <summary>Drawing order: over the game's screens, under the kits' own surfaces.</summary>
    public const int LayerOrder = 120;

    public string Title = "Ads that fit you";
    public string Text = "On the next screen you can allow this game to use your device's advertising identifier. "
        + "It keeps the game free with ads that match your interests. You will see ads either way.";
    public PanelButton Button = new() { Label = "Continue", Bounds = new Rect(490f, 470f, 300f, 64f) };
    public Rect Card = new(340f, 180f, 600f, 380f);

    /// <inheritdoc/>
    public int Order => LayerOrder;

    bool IInputLayer.IsModal => true;

    bool IInputLayer.TakesPointerAt(Vector2 point) => true;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        ScreenLayers.Add(this);
        ScreenInput.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        ScreenLayers.Remove(this);
        ScreenInput.Remove(this);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (ScreenInput.OwnsPointer(this))
            Button.HandleInput(Platform.Input.Input.ScreenSize);
        else
            Button.CancelPress();
    }

    /// <inheritdoc/>
    public void Draw(IScreenCanvas canvas)
    {
        var window = canvas.Size;
        var s = ReferenceSpace.Scale(window);
        canvas.FillRect(new Rect(0f, 0f, window.X, window.Y), new Color(0, 0, 0, 150));
        var card = ReferenceSpace.ToWindow(Card, window);
        canvas.FillRect(card, new Color(250, 250, 252), 16f * s);
        canvas.DrawText(Title, new Vector2(card.X + 32f * s, card.Y + 30f * s), 32f * s, new Color(20, 24, 32));
        var y = card.Y + 90f * s;
        foreach (var line in Platform.Kits.KitPainter.Wrap(canvas, Text, 20f * s, card.Width - 64f * s))
        {
            canvas.DrawText(line, new Vector2(card.X + 32f * s, y), 20f * s, new Color(60, 64, 72));
            y += 28f * s;
        }
        Button.Draw(canvas, new Color(26, 115, 232), Color.White, 24f);
    }
}
