using System.Numerics;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Menu;

/// <summary>
/// The garage's first-run tutorial: cards that point at the showroom, the coin balance and the
/// race button, then one on the driving keys. It runs once per data folder; Escape or the card's
/// button moves on. The garage attaches it with one call after its screens are built.
/// </summary>
public static class FirstRunTutorial
{
    /// <summary>Preference key set once the tutorial has been seen to the end.</summary>
    public const string DoneKey = "tutorial.garage.done";

    /// <summary>Drawing order: above the garage's screens and the settings panel, below the banner, the store and dialogs.</summary>
    public const int SortingOrder = 120;

    const float CardWidth = 440f;

    /// <summary>One card: the name of the widget it points at (none: a card in the middle), its heading and text.</summary>
    public sealed record Card(string? Target, string Title, string Text);

    /// <summary>The garage's cards, in order; the last names the player's keys as they are stored.</summary>
    public static IReadOnlyList<Card> GarageCards =>
    [
        new("SHOWROOM Button", "YOUR GARAGE", "Browse every car and bike in the showroom. Buy new ones with coins, then choose the one you race."),
        new("Coins", "YOUR COINS", "Every race pays coins by your finishing place. The daily reward and the store on the main menu add more."),
        new("RACE Button", "GO RACING", "Pick a track and a level, then beat your rivals. Win the newest level of a track to unlock the next one."),
        new(null, "AT THE WHEEL", WheelText(ControlBindings.Load())),
    ];

    /// <summary>The driving keys' card: "W or ↑ accelerate  •  S or ↓ brake and reverse …" with the keys of <paramref name="keys"/>.</summary>
    public static string WheelText(ControlBindings keys)
    {
        string Of(ControlAction action) => ControlNames.Keys(keys, action);
        return $"{Of(ControlAction.Throttle)} accelerate  \u2022  {Of(ControlAction.Brake)} brake and reverse\n"
            + $"{ControlNames.KeyPairs(keys, ControlAction.SteerLeft, ControlAction.SteerRight)} steer  \u2022  {Of(ControlAction.Handbrake)} handbrake  \u2022  {Of(ControlAction.Nitro)} nitro\n"
            + $"{Of(ControlAction.Camera)} camera  \u2022  {Of(ControlAction.Respawn)} back on the track  \u2022  {Of(ControlAction.Pause)} pause";
    }

    /// <summary>
    /// The garage's call: the tutorial starts when the player has come from the main menu and has
    /// not seen it to the end yet (a garage opened on its own, as in a test, shows none).
    /// </summary>
    public static GameTutorial? AttachOnFirstVisit() =>
        GameManager.Instance.SessionStartScene == Game.Core.Scenes.MainMenu ? Attach() : null;

    /// <summary>
    /// Starts the tutorial over the active scene's screens unless it has been seen; answers it, or
    /// null when there is nothing to show. Targets are found by name among the screens' widgets; a
    /// card whose target is missing shows in the middle.
    /// </summary>
    public static GameTutorial? Attach(IReadOnlyList<Card>? cards = null)
    {
        if (Preferences.GetInt(DoneKey, 0) == 1)
            return null;
        cards ??= GarageCards;

        var canvas = UIBuilder.Canvas("Tutorial Panel", SortingOrder);
        canvas.BlocksInputBelow = true;
        UIBuilder.Panel(canvas.Transform, "Dimming", Color.FromHex("#02040ACC"), 0f);

        var holder = new GameObject("First Run Tutorial");
        holder.SetActive(false);
        var tutorial = holder.AddComponent<GameTutorial>();
        tutorial.InstructionDelay = 0.6f;
        tutorial.TimeScale = LoomSettings.GetDefaultTimeScale();
        tutorial.ReportObjective = false;
        tutorial.TutorialPanel = canvas.GameObject;
        for (var i = 0; i < cards.Count; i++)
        {
            var target = cards[i].Target is { } name ? FindWidget(name) : null;
            if (cards[i].Target != null && target == null)
                Log.Warning($"The tutorial card \"{cards[i].Title}\" points at {cards[i].Target}, which the screen does not have: it shows in the middle.");
            tutorial.Instructions.Add(new GameTutorial.Tutorial
            {
                QueueID = i + 1,
                Instruction = BuildCard(canvas.Transform, cards[i], i + 1, cards.Count, target),
                TargetObject = target,
            });
        }
        holder.AddComponent<TutorialKeys>().Tutorial = tutorial;
        tutorial.Finished += () =>
        {
            Preferences.SetInt(DoneKey, 1);
            Objects.Destroy(holder);
            Objects.Destroy(canvas.GameObject);
        };
        holder.SetActive(true);
        return tutorial;
    }

    static GameObject? FindWidget(string name)
    {
        // The screen's own canvases: the run's overlays (store, settings) have widgets of the same names.
        foreach (var canvas in Objects.FindAll<Canvas>())
        {
            if (canvas.GameObject.Scene == SceneManager.ActiveScene && canvas.Transform.FindDeep(name) is { } found && found.GetComponent<RectTransform>() != null)
                return found.GameObject;
        }
        return null;
    }

    static GameObject BuildCard(Transform panel, Card card, int number, int count, GameObject? target)
    {
        var lines = card.Text.Split('\n').Length;
        var height = 150f + Math.Max(2, lines + 1) * 26f;
        var image = UIBuilder.Panel(panel, "Card " + number, Color.FromHex("#1D2331"), 16f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(CardWidth, height));
        image.GradientBottom = Color.FromHex("#151A24");
        image.OutlineColor = UITheme.Accent;
        image.OutlineThickness = 2f;
        var c = image.Transform;
        var step = UIBuilder.Label(c, $"{number} / {count}", UITheme.CaptionSize, TextAlignment.Right, "Step").At(AnchorPreset.TopRight, new Vector2(-24f, 22f), new Vector2(80f, 24f));
        step.Color = UITheme.TextMuted;
        var title = UIBuilder.Label(c, card.Title, UITheme.HeadingSize - 4f, TextAlignment.Left, "Title").At(AnchorPreset.TopLeft, new Vector2(24f, 18f), new Vector2(CardWidth - 120f, 36f));
        title.Bold = true;
        title.Color = UITheme.Accent;
        var text = UIBuilder.Label(c, card.Text, UITheme.CaptionSize + 1f, TextAlignment.Left, "Text").At(AnchorPreset.TopLeft, new Vector2(24f, 62f), new Vector2(CardWidth - 48f, height - 62f - 84f));
        text.Wrap = true;
        text.LineSpacing = 1.35f;
        UIBuilder.Button(c, number == count ? "LET'S RACE" : "NEXT", null, ButtonStyle.Primary, "Next").At(AnchorPreset.BottomRight, new Vector2(-20f, -18f), new Vector2(180f, 48f));
        var placement = image.GameObject.AddComponent<CardPlacement>();
        placement.Target = target?.GetComponent<RectTransform>();
        if (target != null)
        {
            var pointer = UIBuilder.Picture(c, Pointer, "Pointer").At(AnchorPreset.Left, new Vector2(-22f, 0f), new Vector2(24f, 36f));
            pointer.Color = UITheme.Accent;
            placement.Pointer = pointer.RectTransform;
        }
        return image.GameObject;
    }

    /// <summary>A small triangle pointing left.</summary>
    static Texture Pointer => pointer ??= Painter.Icon(48).Fill(Shapes.Polygon(new Vector2(0.05f, 0.5f), new Vector2(0.95f, 0.08f), new Vector2(0.95f, 0.92f)), Color.White).ToTexture("Pointer");

    static Texture? pointer;

    /// <summary>
    /// Keeps a card beside its target, never over it: to the right where the card fits there, else
    /// to the left (its pointer turned round), clamped to the window; in the middle without one.
    /// </summary>
    sealed class CardPlacement : UIComponent
    {
        public RectTransform? Target;
        public RectTransform? Pointer;

        protected override void LateUpdate()
        {
            var rect = RectTransform;
            if (Target == null || !Target.IsAlive())
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
                rect.AnchoredPosition = Vector2.Zero;
                return;
            }
            var parent = Transform.Parent?.GetComponent<RectTransform>();
            if (parent == null)
                return;
            var perUnit = parent.PixelsPerUnit;
            if (perUnit.X <= 0f || perUnit.Y <= 0f)
                return;
            var origin = parent.ScreenRect;
            var target = Target.ScreenRect;
            var size = rect.SizeDelta;
            var bounds = parent.Size;
            var x = (target.X + target.Width - origin.X) / perUnit.X + 34f;
            var left = x + size.X + 16f > bounds.X;
            if (left)
                x = (target.X - origin.X) / perUnit.X - 34f - size.X;
            var y = (target.Y + target.Height / 2f - origin.Y) / perUnit.Y - size.Y / 2f;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(Math.Clamp(x, 16f, MathF.Max(16f, bounds.X - size.X - 16f)), Math.Clamp(y, 16f, MathF.Max(16f, bounds.Y - size.Y - 16f)));
            if (Pointer != null)
            {
                // The pointer stays level with the target's middle, on the side that faces it.
                var pointerY = Math.Clamp((target.Y + target.Height / 2f - origin.Y) / perUnit.Y - rect.AnchoredPosition.Y, 24f, MathF.Max(24f, size.Y - 24f));
                Pointer.AnchorMin = Pointer.AnchorMax = new Vector2(left ? 1f : 0f, 0f);
                Pointer.Pivot = new Vector2(0.5f);
                Pointer.AnchoredPosition = new Vector2(left ? 10f : -10f, pointerY);
                Pointer.Rotation = left ? 180f : 0f;
            }
        }
    }

    /// <summary>Escape moves the tutorial on, as the card's button does; between cards it is held back from the screen below.</summary>
    sealed class TutorialKeys : Component, IEscapeHandler
    {
        public GameTutorial? Tutorial;

        protected override void OnEnable() => UIInput.PushEscapeHandler(this);

        protected override void OnDisable() => UIInput.RemoveEscapeHandler(this);

        public bool HandleEscape()
        {
            if (Tutorial == null || Tutorial.IsFinished)
                return false;
            Tutorial.CurrentCard?.Instruction?.GetComponentInChildren<Button>()?.Click();
            return true;
        }
    }
}
