/*
 * Lays out a sample screen of widgets under one canvas, with fixed texts and numbers in place of
 * game data. Build adds the backdrop, title and dialog buttons, then has Column make three panels,
 * each filled by its own method. A panel stacks whatever is parented to it, so the order of calls
 * in those methods is the order on screen; Row and Labelled make the lines that hold several
 * things side by side. Movement comes from endless tweens and from GalleryNeedle, which does
 * nothing until Bind has given it the parts it drives.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Showcases;

/// <summary>
/// A screen showing every widget in the theme's look (buttons, toggles, sliders, a drop-down, a
/// text field, a scrolling list, bars and timers, text styles, dialogs), for checking the look
/// and taking screenshots.
/// </summary>
public static class UIGalleryScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "UIGallery";

    /// <summary>Registers the scene with the scene manager.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Builds the gallery into the active scene.</summary>
    public static void Build()
    {
        var canvas = UIBuilder.Canvas("Gallery Canvas");
        var root = canvas.Transform;

        // Added first so that the widgets created after it are drawn over it. It is no raycast
        // target, so it takes no pointer input.
        var backdrop = UIBuilder.Panel(root, "Backdrop", Color.FromHex("#1B2233"), 0f);
        backdrop.GradientBottom = Color.FromHex("#07090E");
        backdrop.RaycastTarget = false;

        var title = UIBuilder.Label(root, "UI GALLERY", UITheme.TitleSize).At(AnchorPreset.TopLeft, new Vector2(40f, 24f), new Vector2(600f, 56f));
        title.Bold = true;
        UIBuilder.Panel(root, "Accent", UITheme.Accent, 2f).At(AnchorPreset.TopLeft, new Vector2(42f, 82f), new Vector2(72f, 4f)).RaycastTarget = false;
        // Offsets are measured from the anchor, rightwards and downwards, so an element on the
        // right edge needs a negative x to move inwards.
        var dialogs = UIBuilder.Node(root, "Dialog Buttons").Place(AnchorPreset.TopRight, new Vector2(-40f, 30f), new Vector2(360f, 48f));
        var row = dialogs.GameObject.AddComponent<HorizontalLayout>();
        row.Expand = true;
        row.Spacing = UITheme.Spacing;
        UIBuilder.Button(dialogs.Transform, "Alert", () => Dialogs.Show("Purchase Failed", "You need 500 coins to buy this item.", "Ok"), ButtonStyle.Secondary);
        UIBuilder.Button(dialogs.Transform, "Confirm", () => Dialogs.Show("Confirm your purchase", "Do you want to buy Red Fury for 500 Coins?", "Purchase", null, "Cancel"), ButtonStyle.Secondary);

        // Each column starts 30 units after the last one ends: 40 + 380 + 30 = 450, then 450 + 360
        // + 30 = 840. Widening one means moving those to its right.
        BuildControls(Column(root, "Controls", 40f, 380f));
        BuildList(Column(root, "Tracks", 450f, 360f));
        BuildHud(Column(root, "HUD and text", 840f, 400f));
    }

    static Transform Column(Transform root, string heading, float x, float width)
    {
        // The height of 0 is only provisional, because the next two lines tie the lower edge to
        // the bottom of the parent.
        var panel = UIBuilder.Panel(root, heading + " Panel").At(AnchorPreset.TopLeft, new Vector2(x, 104f), new Vector2(width, 0f));
        panel.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // Set after AnchorMax, from which it is measured: the right edge falls at x + width and
        // the lower edge 24 above the parent's bottom. On a canvas 720 high the panel runs from
        // 104 to 696.
        panel.RectTransform.OffsetMax = new Vector2(x + width, -24f);
        panel.OutlineColor = UITheme.PanelOutline;
        panel.OutlineThickness = 1f;
        var column = panel.GameObject.AddComponent<VerticalLayout>();
        column.Padding = Padding.All(UITheme.Padding);
        column.Spacing = 10f;
        // The heading is the first child, so the layout keeps it above all that callers add to the
        // returned transform.
        var label = UIBuilder.Label(panel.Transform, heading.ToUpperInvariant(), UITheme.CaptionSize, TextAlignment.Left, "Heading");
        label.Bold = true;
        label.Color = UITheme.TextMuted;
        return panel.Transform;
    }

    static void BuildControls(Transform panel)
    {
        var start = UIBuilder.Button(panel, "START RACE", null, ButtonStyle.Primary).Sized(-1f, UITheme.ButtonHeight);
        Tween.Pulse(start.RectTransform, 1.03f, 0.8f);
        var row = Row(panel, "Buttons", UITheme.ButtonHeight);
        UIBuilder.Button(row, "Garage", null, ButtonStyle.Secondary);
        UIBuilder.Button(row, "Credits", null, ButtonStyle.Ghost);
        var more = Row(panel, "More Buttons", 48f);
        UIBuilder.Button(more, "Reset", null, ButtonStyle.Danger);
        UIBuilder.Button(more, "Locked", null, ButtonStyle.Secondary).Interactable = false;

        UIBuilder.Toggle(panel, "Auto accelerate", isOn: true).Sized(-1f, 36f);
        var radios = Row(panel, "Steering", 36f);
        // The group allows one of its toggles on at a time. Touch starts on, so there is a choice
        // from the start.
        var group = radios.GameObject.AddComponent<ToggleGroup>();
        UIBuilder.Toggle(radios, "Touch", isOn: true).Group = group;
        UIBuilder.Toggle(radios, "Tilt").Group = group;

        var music = Labelled(panel, "Music");
        // Labelled returns the inner control node, so its parent is the row. The value is placed
        // on the row itself, beside the control, and not inside the slider's area.
        var value = UIBuilder.Label(music.Parent!, "80%", UITheme.BodySize, TextAlignment.Right, "Value").At(AnchorPreset.StretchRight, Vector2.Zero, new Vector2(64f, 0f));
        value.Color = UITheme.TextMuted;
        // The left inset of 110 clears the caption, which is 100 wide, and the right inset of 70
        // clears the value, which is 64 wide.
        var slider = UIBuilder.Slider(music, 0f, 1f, 0.8f).Fill(110f, 0f, 70f, 0f);
        // Runs when the value changes, so the label's first text is written by hand above and has
        // to match the slider's starting 0.8. A value of 0.804 shows as 80%.
        slider.OnValueChanged.AddListener(v => value.Value = $"{MathF.Round(v * 100f)}%");
        UIBuilder.Slider(Labelled(panel, "Laps"), 1f, 10f, 3f, wholeNumbers: true).Fill(110f, 0f, 0f, 0f);

        UIBuilder.Dropdown(Labelled(panel, "Graphics", 52f), ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], 3).Fill(110f, 0f, 0f, 0f);
        UIBuilder.InputField(Labelled(panel, "Name", 52f), "Your name", "", InputContentType.Name, 16).Fill(110f, 0f, 0f, 0f);

    }

    static void BuildList(Transform panel)
    {
        var holder = UIBuilder.Node(panel, "List Holder");
        // Gives the scroll view a fixed window. Sixteen rows of 64 need at least 1024 units, far
        // more than 470, so the list really has something to scroll.
        holder.GameObject.AddComponent<LayoutElement>().PreferredHeight = 470f;
        var scroll = UIBuilder.ScrollView(holder.Transform);
        string[] names = ["Harbour Loop", "Desert Run", "Alpine Pass", "City Night", "Forest Ring", "Canyon Drift", "Coastline", "Dockyard", "Speedway", "Old Town", "Glacier", "Volcano", "Airfield", "Marina", "Outback", "Highlands"];
        // The first five rows are shown as open and the rest as locked, and the same test i < 5
        // picks badge colour, state text, text colour and interactivity. Row i = 4 shows 5 and can
        // be pressed; row i = 5 shows 6 and LOCKED.
        for (var i = 0; i < names.Length; i++)
        {
            var row = UIBuilder.Button(scroll.Content!.Transform, names[i], null, ButtonStyle.Secondary, names[i]).Sized(-1f, 64f);
            // Fetched before the number and state labels are added, so the search can only find
            // the button's own caption.
            var label = row.GetComponentInChildren<Text>()!;
            label.Alignment = TextAlignment.Left;
            label.FontSize = UITheme.BodySize;
            // The left inset of 64 keeps the name clear of the badge, which ends at 12 + 40 = 52.
            label.RectTransform.Stretch(64f, 0f, 80f, 0f);
            var badge = UIBuilder.Panel(row.Transform, "Number", i < 5 ? UITheme.Accent : UITheme.Track, 8f).At(AnchorPreset.Left, new Vector2(12f, 0f), new Vector2(40f, 40f));
            // Lets a press on the badge reach the row's button beneath it.
            badge.RaycastTarget = false;
            UIBuilder.Label(badge.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UITheme.BodySize, TextAlignment.Center).Fill().Bold = true;
            var state = UIBuilder.Label(row.Transform, i < 5 ? "3 / 5" : "LOCKED", UITheme.CaptionSize, TextAlignment.Right, "State").At(AnchorPreset.StretchRight, new Vector2(-14f, 0f), new Vector2(70f, 0f));
            state.Color = i < 5 ? UITheme.Success : UITheme.TextMuted;
            row.Interactable = i < 5;
        }
    }

    static void BuildHud(Transform panel)
    {
        var gauges = Row(panel, "Gauges", 150f);
        var speedo = UIBuilder.Node(gauges, "Speedometer");
        // A corner radius of half the side turns the square into a circle. The arc and hub inside
        // follow the same rule: 150 − 20 = 130 with radius 65, and 150 − 38 = 112 with radius 56.
        // Resize them together.
        var dial = UIBuilder.Panel(speedo.Transform, "Dial", UITheme.Track, 75f).At(AnchorPreset.Left, Vector2.Zero, new Vector2(150f, 150f));
        dial.OutlineColor = UITheme.PanelOutline;
        dial.OutlineThickness = 2f;
        var arc = UIBuilder.Panel(dial.Transform, "Arc", UITheme.Accent.WithAlpha(0.35f), 65f).Fill(10f, 10f, 10f, 10f);
        arc.FillMethod = FillMethod.Radial360;
        arc.FillOrigin = FillOrigin.Bottom;
        // Covers the middle of the filled disc, so that only a ring 65 − 56 = 9 units wide remains
        // visible as the arc.
        UIBuilder.Panel(dial.Transform, "Hub", UITheme.Panel.WithAlpha(1f), 56f).Fill(19f, 19f, 19f, 19f).RaycastTarget = false;
        var needle = UIBuilder.Panel(dial.Transform, "Needle", UITheme.Accent, 0f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(62f, 4f));
        // Moves the turning point to the needle's left end, which sits at the dial's centre. With
        // its length of 62 the tip passes over the hub and ends within the arc's ring.
        needle.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var speed = UIBuilder.Label(dial.Transform, "0", 40f, TextAlignment.Center, "Speed").At(AnchorPreset.Bottom, new Vector2(0f, -18f), new Vector2(120f, 44f));
        speed.Bold = true;
        var unit = UIBuilder.Label(dial.Transform, "KPH", UITheme.CaptionSize, TextAlignment.Center, "Unit").At(AnchorPreset.Bottom, new Vector2(0f, -2f), new Vector2(120f, 20f));
        unit.Color = UITheme.TextMuted;
        // Bind follows at once because the component has no other way to find its parts.
        needle.GameObject.AddComponent<GalleryNeedle>().Bind(needle.RectTransform, speed, arc);

        var timerHolder = UIBuilder.Node(gauges, "Timer");
        var timer = UIBuilder.Panel(timerHolder.Transform, "Timer Ring", UITheme.Warning, 55f).At(AnchorPreset.Right, Vector2.Zero, new Vector2(110f, 110f));
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        // Empties the ring from full in 4 seconds at an even pace, then starts again from full.
        // The text on its face is fixed and does not count along.
        Tween.Fill(timer, 0f, 4f).From(1f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Restart);
        // An inset of 10 leaves a face 90 wide with radius 45, so the timer shows as a ring 10
        // units thick.
        var inner = UIBuilder.Panel(timer.Transform, "Timer Face", UITheme.Panel.WithAlpha(1f), 45f).Fill(10f, 10f, 10f, 10f);
        inner.RaycastTarget = false;
        UIBuilder.Label(inner.Transform, "0:30", UITheme.BodySize, TextAlignment.Center).Fill().Bold = true;

        UIBuilder.Label(panel, "NITRO", UITheme.CaptionSize).Sized(-1f, 18f).Color = UITheme.TextMuted;
        UIBuilder.Bar(panel, out var nitro, 0.7f, UITheme.Accent).Sized(-1f, 16f);
        // Uses the fill image that Bar hands out, and swings it between the starting 0.7 and 0.15,
        // taking 2.5 seconds each way.
        Tween.Fill(nitro, 0.15f, 2.5f).SetLoops(-1, LoopMode.Yoyo).SetEase(Ease.InOutSine);

        var position = Row(panel, "Standings", 64f);
        var pos = UIBuilder.Label(position, "Pos 1/8", UITheme.HeadingSize);
        pos.Bold = true;
        pos.ShadowColor = Color.Black.WithAlpha(0.6f);
        var lap = UIBuilder.Label(position, "Lap 2/3", UITheme.HeadingSize, TextAlignment.Right);
        lap.ShadowColor = Color.Black.WithAlpha(0.6f);

        var warning = UIBuilder.Label(panel, "WRONG WAY!", UITheme.HeadingSize, TextAlignment.Center).Sized(-1f, 44f);
        warning.Bold = true;
        warning.Color = UITheme.Danger;
        warning.OutlineColor = Color.Black;
        warning.OutlineThickness = 2f;

        var paragraph = UIBuilder.Label(panel, "Win the newest level of a track to unlock the next one. Finishing pays coins by position, and your best lap of every level is kept.", UITheme.CaptionSize);
        paragraph.Wrap = true;
        paragraph.Color = UITheme.TextMuted;
        paragraph.LineSpacing = 1.3f;

        // The text is longer than its box on purpose, to show how the ellipsis cuts it.
        var cut = UIBuilder.Label(panel, "A racer name far too long for its little box", UITheme.BodySize).Sized(-1f, 30f);
        cut.Overflow = TextOverflow.Ellipsis;
        var fitted = UIBuilder.Label(panel, "AUTO-SIZED TO FIT", UITheme.TitleSize, TextAlignment.Center).Sized(-1f, 40f);
        // The font size is now chosen between the two limits below to suit the box, instead of
        // staying at the title size.
        fitted.AutoSize = true;
        fitted.MinSize = 12f;
        fitted.MaxSize = 60f;
        fitted.Color = UITheme.Warning;
    }

    /// <summary>
    /// Makes a line whose children are laid side by side. An empty node has no size of its own to
    /// offer, so the layout element tells the column how much height to reserve.
    /// </summary>
    static Transform Row(Transform parent, string name, float height)
    {
        var row = UIBuilder.Node(parent, name);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Expand = true;
        layout.ControlSize = false;
        layout.Spacing = UITheme.Spacing;
        return row.Transform;
    }

    /// <summary>
    /// Makes a line with a caption 100 wide on the left and returns the empty node meant for the
    /// control. That node is not inset, so callers must leave room for the caption themselves.
    /// </summary>
    static Transform Labelled(Transform parent, string caption, float height = 40f)
    {
        var row = UIBuilder.Node(parent, caption + " Row");
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        UIBuilder.Label(row.Transform, caption, UITheme.BodySize).At(AnchorPreset.StretchLeft, Vector2.Zero, new Vector2(100f, 0f));
        return UIBuilder.Node(row.Transform, "Control").Transform;
    }
}

/// <summary>Swings the gallery's speedometer needle and writes the speed, without allocating per frame.</summary>
internal sealed class GalleryNeedle : Component
{
    // PERF: every shown speed as a ready-made string, so the changing number allocates nothing.
    static readonly string[] numbers = [.. Enumerable.Range(0, 301).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// These three stay null until Bind is called, and Update checks them all before use.
    /// </summary>
    RectTransform? needle;
    Text? speed;
    Image? arc;

    /// <summary>
    /// Keeps references to widgets that belong to the gallery's dial; this component only changes
    /// their rotation, text and fill.
    /// </summary>
    public void Bind(RectTransform needleRect, Text speedText, Image arcImage)
    {
        needle = needleRect;
        speed = speedText;
        arc = arcImage;
    }

    protected override void Update()
    {
        if (needle == null || speed == null || arc == null)
            return;
        // A slow sweep up and down the dial, 0 to 300 km/h.
        var t = (MathF.Sin(Time.UnscaledTime * 0.8f) + 1f) / 2f;
        // The sine is shifted to 0 to 1, so kph stays within 0 to 300 and fits the 301 ready-made
        // strings. A higher top speed needs a longer table, or the lookup below would fail. One
        // swing up and back takes about 7.9 seconds.
        var kph = (int)MathF.Round(t * 300f);
        // Angles turn anticlockwise from pointing right: t = 0 gives 225, lower left; t = 0.5
        // gives 90, straight up; t = 1 gives −45, lower right.
        needle.Rotation = 225f - t * 270f;
        speed.Value = numbers[kph];
        // The needle's sweep of 270 degrees is three quarters of a circle, so the fill is scaled
        // by 0.75 to grow at the same rate.
        arc.FillAmount = t * 0.75f;
    }
}
