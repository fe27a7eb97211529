using System.Numerics;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Platform.Kits;

/// <summary>One button of a <see cref="KitDialogSurface"/>.</summary>
public sealed record KitDialogButton(string Label, bool IsPrimary, Action Pressed);

/// <summary>
/// A modal dialog of a kit (a consent form, a tracking prompt, a test suite): a card in the
/// middle of a dimmed window with a title, a short text and one to three buttons. A button is
/// pressed by a click (a press and a release on it); Enter presses the primary button, Escape the
/// first other one (or the only one). One modal is up at a time: a dialog opened while another
/// modal is up waits its turn (<see cref="ModalQueue"/>).
/// </summary>
public sealed class KitDialogSurface : IScreenLayer, IKitSurface
{
    /// <summary>Drawing order: above everything but full-screen ads.</summary>
    public const int LayerOrder = 9_000;

    readonly IReadOnlyList<KitDialogButton> buttons;
    readonly WrappedText wrappedText;
    DialogLayout? cachedLayout;
    Vector2 cachedSize;
    int lineCount = -1;
    PressTracker press;
    bool waiting;

    internal KitDialogSurface(string title, string text, string footnote, IReadOnlyList<KitDialogButton> buttons)
    {
        if (buttons.Count is < 1 or > 3)
            throw new ArgumentException("A dialog has one to three buttons.", nameof(buttons));
        Title = title;
        Text = text;
        Footnote = footnote;
        this.buttons = buttons;
        wrappedText = new WrappedText(text);
    }

    /// <summary>The dialog's title.</summary>
    public string Title { get; }

    /// <summary>The explanation.</summary>
    public string Text { get; }

    /// <summary>A small line under the buttons (the publisher of the form), or an empty text.</summary>
    public string Footnote { get; }

    /// <summary>The button labels, left to right.</summary>
    public IEnumerable<string> ButtonLabels => buttons.Select(static b => b.Label);

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Runs when the dialog comes on screen (at once, or when its turn comes).</summary>
    internal Action? Shown { get; set; }

    /// <summary>True while the dialog waits for the modal before it to close.</summary>
    public bool IsWaiting => waiting;

    /// <inheritdoc/>
    public int Order => LayerOrder;

    bool IKitSurface.CoversScreen => IsOpen;

    /// <summary>Opens the dialog, at once when no other modal is up, else when its turn comes.</summary>
    internal void Open()
    {
        if (IsOpen || waiting)
            return;
        waiting = true;
        ModalQueue.Enqueue(this, Title, Show);
    }

    void Show()
    {
        waiting = false;
        IsOpen = true;
        press.Cancel();
        ScreenLayers.Add(this);
        KitRuntime.AddSurface(this);
        Shown?.Invoke();
    }

    /// <summary>Takes the dialog off the screen (or out of the queue when it has not opened yet).</summary>
    internal void Close()
    {
        if (waiting)
        {
            waiting = false;
            ModalQueue.Closed(this);
            return;
        }
        if (!IsOpen)
            return;
        IsOpen = false;
        ScreenLayers.Remove(this);
        KitRuntime.RemoveSurface(this);
        ModalQueue.Closed(this);
    }

    /// <summary>Presses the button with <paramref name="label"/> as the player would; false when there is none or the dialog is closed.</summary>
    public bool Press(string label)
    {
        if (!IsOpen)
            return false;
        foreach (var button in buttons)
        {
            if (string.Equals(button.Label, label, StringComparison.Ordinal))
            {
                Press(button);
                return true;
            }
        }
        return false;
    }

    void Press(KitDialogButton button)
    {
        Close();
        button.Pressed();
    }

    void IKitSurface.Tick()
    {
    }

    bool IInputLayer.TakesPointerAt(Vector2 point) => IsOpen;

    void IKitSurface.LoseInput() => press.Cancel();

    void IKitSurface.HandleInput()
    {
        if (!IsOpen)
            return;
        var clicked = press.Clicked(Layout(KitPainter.InputArea.Size).Buttons);
        if (clicked >= 0)
            Press(buttons[clicked]);
        else if (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.KeypadEnter))
            Press(buttons.FirstOrDefault(static b => b.IsPrimary) ?? buttons[^1]);
        else if (Input.Input.GetKeyDown(Key.Escape))
            Press(buttons.FirstOrDefault(static b => !b.IsPrimary) ?? buttons[0]);
    }

    /// <summary>Where the button at <paramref name="index"/> lies in a window of <paramref name="window"/> pixels.</summary>
    internal Rect ButtonBounds(int index, Vector2 window) => Layout(window).Buttons[index];

    readonly record struct DialogLayout(Rect Card, Rect[] Buttons, float Scale);

    // Sizes in design points: the text starts this far below the card's top, its lines are this far apart,
    // and the buttons (with the footnote under them) take this much of the card's bottom.
    const float TextTop = 80f;
    const float LineHeight = 26f;
    const float ButtonsPart = 28f + 56f + 42f;

    static float CardWidth(Vector2 size, float s) => MathF.Min(size.X - 40f * s, 720f * s);

    DialogLayout Layout(Vector2 size)
    {
        // PERF: drawn and hit-tested every frame while open; the layout only changes with the window size.
        if (cachedLayout is { } cached && cachedSize == size)
            return cached;
        var s = KitPainter.Scale(size);
        var width = CardWidth(size, s);
        // The card fits its text once the text has been laid out for this window; until then it takes its full height.
        var content = lineCount >= 0 ? TextTop + lineCount * LineHeight + ButtonsPart : 420f;
        var height = MathF.Min(size.Y - 40f * s, Math.Clamp(content, 240f, 420f) * s);
        var card = new Rect((size.X - width) / 2f, (size.Y - height) / 2f, width, height);
        var gap = 16f * s;
        var buttonWidth = (card.Width - 64f * s - gap * (buttons.Count - 1)) / buttons.Count;
        var rects = new Rect[buttons.Count];
        for (var i = 0; i < rects.Length; i++)
            rects[i] = new Rect(card.X + 32f * s + i * (buttonWidth + gap), card.Bottom - 98f * s, buttonWidth, 56f * s);
        cachedSize = size;
        cachedLayout = new DialogLayout(card, rects, s);
        return cachedLayout.Value;
    }

    /// <inheritdoc/>
    public void Draw(IScreenCanvas canvas)
    {
        if (!IsOpen)
            return;
        var size = canvas.Size;
        var scale = KitPainter.Scale(size);
        var lines = wrappedText.Lines(canvas, 19f * scale, CardWidth(size, scale) - 64f * scale);
        if (lines.Count != lineCount)
        {
            lineCount = lines.Count;
            cachedLayout = null;
        }
        var layout = Layout(size);
        var s = layout.Scale;
        canvas.FillRect(new Rect(0f, 0f, size.X, size.Y), new Color(0, 0, 0, 170));
        canvas.FillRect(layout.Card, new Color(248, 248, 250), 14f * s);
        // A long title shrinks to the card's width rather than running past its edge.
        var titleSize = KitPainter.FitSize(canvas, Title, 28f * s, layout.Card.Width - 64f * s, Fonts.Bold);
        canvas.DrawText(Title, new Vector2(layout.Card.X + 32f * s, layout.Card.Y + 28f * s + (28f * s - titleSize) / 2f), titleSize, new Color(20, 24, 32), Fonts.Bold);
        var y = layout.Card.Y + TextTop * s;
        var limit = layout.Buttons[0].Y - 28f * s;
        foreach (var line in lines)
        {
            if (y > limit)
                break;
            canvas.DrawText(line, new Vector2(layout.Card.X + 32f * s, y), 19f * s, new Color(60, 64, 72));
            y += LineHeight * s;
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            var primary = buttons[i].IsPrimary;
            KitPainter.Button(canvas, layout.Buttons[i], buttons[i].Label, primary ? new Color(26, 115, 232) : new Color(226, 230, 236),
                primary ? Color.White : new Color(26, 32, 44), 21f * s);
        }
        if (Footnote.Length > 0)
            canvas.DrawText(Footnote, new Vector2(layout.Card.X + 32f * s, layout.Card.Bottom - 30f * s), 14f * s, new Color(120, 124, 132));
    }
}
