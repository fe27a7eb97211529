using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// A card over a dimmed screen on a canvas of its own that takes the pointer and keys from
/// everything below: the frame of the platform's own prompts (share sheet, review prompt). Escape
/// calls <see cref="Escaped"/>. The card goes with the scene it was opened in. Built while another
/// modal is up, it waits hidden until its turn (<see cref="ModalQueue"/>).
/// </summary>
public sealed class ModalCard : UIComponent, IEscapeHandler
{
    /// <summary>Drawing order: above the screens and their overlays, below alert dialogs.</summary>
    public const int SortingOrder = 900;

    [NonSerialized] bool closed;
    [NonSerialized] bool waiting;

    /// <summary>The card; its children are laid out in reference units from its top left.</summary>
    public RectTransform Card { get; private set; } = null!;

    /// <summary>What Escape does (nothing when unset).</summary>
    [NonSerialized] public Action? Escaped;

    /// <summary>Runs once when the card goes, closed or destroyed with its scene.</summary>
    [NonSerialized] public Action? Closed;

    /// <summary>True once the card has been closed.</summary>
    public bool IsClosed => closed;

    /// <summary>True while the card waits for the modal before it to close.</summary>
    public bool IsWaiting => waiting && !closed;

    /// <summary>Builds a card of <paramref name="size"/> headed by <paramref name="title"/>.</summary>
    public static ModalCard Build(string name, Vector2 size, string title)
    {
        var canvas = UIBuilder.Canvas(name, SortingOrder);
        canvas.BlocksInputBelow = true;
        var modal = canvas.GameObject.AddComponent<ModalCard>();
        UIBuilder.Panel(canvas.Transform, "Scrim", UITheme.Scrim, 0f);

        var card = UIBuilder.Panel(canvas.Transform, "Card", Color.FromHex("#1D2331"), 18f).At(AnchorPreset.Center, Vector2.Zero, size);
        card.GradientBottom = Color.FromHex("#151A24");
        card.OutlineColor = UITheme.PanelOutline;
        card.OutlineThickness = 1f;
        var heading = UIBuilder.Label(card.Transform, title, UITheme.HeadingSize, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(36f, 28f), new Vector2(size.X - 72f, 44f));
        heading.Bold = true;
        heading.Overflow = TextOverflow.Ellipsis;
        UIBuilder.Panel(card.Transform, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(38f, 76f), new Vector2(56f, 4f)).RaycastTarget = false;
        modal.Card = card.RectTransform;

        modal.waiting = true;
        canvas.GameObject.SetActive(false);
        ModalQueue.Enqueue(modal, name, modal.Show);
        return modal;
    }

    void Show()
    {
        if (closed || !GameObject.IsAlive())
        {
            ModalQueue.Closed(this);
            return;
        }
        waiting = false;
        GameObject.SetActive(true);
        UIInput.PushEscapeHandler(this);
        Tween.Scale(Card, 1f, 0.18f).From(new Vector2(0.94f)).SetEase(Ease.OutBack);
    }

    /// <summary>A row of buttons along the card's bottom edge, left to right.</summary>
    public Button[] ButtonRow(params (string Label, ButtonStyle Style, Action Pressed)[] buttons)
    {
        var width = Card.SizeDelta.X - 72f;
        var row = UIBuilder.Node(Card.Transform, "Buttons").Place(AnchorPreset.Bottom, new Vector2(0f, -28f), new Vector2(width, UITheme.ButtonHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Expand = true;
        layout.Spacing = 16f;
        var made = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
            made[i] = UIBuilder.Button(row.Transform, buttons[i].Label, buttons[i].Pressed, buttons[i].Style, buttons[i].Label);
        return made;
    }

    /// <summary>Takes the card off the screen.</summary>
    public void Close()
    {
        if (closed)
            return;
        closed = true;
        UIInput.RemoveEscapeHandler(this);
        GameObject.SetActive(false);
        Objects.Destroy(GameObject);
        ModalQueue.Closed(this);
        Closed?.Invoke();
    }

    bool IEscapeHandler.HandleEscape()
    {
        if (closed || Escaped == null)
            return false;
        Escaped();
        return true;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        UIInput.RemoveEscapeHandler(this);
        if (closed)
            return;
        closed = true;
        ModalQueue.Closed(this);
        Closed?.Invoke();
    }
}
