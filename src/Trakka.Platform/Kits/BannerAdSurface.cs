using System.Globalization;
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.Kits;

/// <summary>
/// An ad that sits on the game's screen without covering it: a banner strip along the top or
/// bottom edge, or a 300 × 250 medium rectangle at its anchor. Sizes are in design points (one
/// point is one pixel in a 720-pixel-high window). It is labelled "Advertisement", and "Test ad"
/// for test units; a click on it is an ad click.
/// </summary>
public sealed class BannerAdSurface : IScreenLayer, IKitSurface
{
    /// <summary>Drawing order: above the game's screens and below full-screen ads.</summary>
    public const int LayerOrder = 150;

    readonly Action? clicked;
    readonly Action? impression;
    bool impressionReported;

    internal BannerAdSurface(Vector2 sizeInPoints, ScreenAnchor anchor, AdCreative creative, Action? clicked, Action? impression)
    {
        SizeInPoints = sizeInPoints;
        Anchor = anchor;
        Creative = creative;
        this.clicked = clicked;
        this.impression = impression;
    }

    /// <summary>Width and height in design points.</summary>
    public Vector2 SizeInPoints { get; }

    /// <summary>Where the ad sits in the window.</summary>
    public ScreenAnchor Anchor { get; }

    /// <summary>What the ad shows.</summary>
    public AdCreative Creative { get; }

    /// <summary>True while the ad is on screen.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>True for the medium-rectangle shape (taller than a strip).</summary>
    public bool IsRectangle => SizeInPoints.Y >= 200f;

    /// <inheritdoc/>
    public int Order => LayerOrder;

    bool IKitSurface.CoversScreen => false;

    /// <summary>The ad's rectangle in a window of <paramref name="windowSize"/> pixels.</summary>
    public Rect Bounds(Vector2 windowSize)
    {
        var s = KitPainter.Scale(windowSize);
        // A rectangle keeps a small margin from the window's edges; a banner strip sits on its edge.
        var margin = IsRectangle ? 12f * s : 0f;
        return KitPainter.Place(new Rect(0f, 0f, windowSize.X, windowSize.Y), SizeInPoints * s, Anchor, margin);
    }

    internal void Show()
    {
        if (IsVisible)
            return;
        IsVisible = true;
        ScreenLayers.Add(this);
        KitRuntime.AddSurface(this);
        if (impressionReported)
            return;
        impressionReported = true;
        impression?.Invoke();
    }

    internal void Hide()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        ScreenLayers.Remove(this);
        KitRuntime.RemoveSurface(this);
    }

    /// <summary>Clicks the ad as the player would.</summary>
    public void Click()
    {
        if (IsVisible)
            clicked?.Invoke();
    }

    void IKitSurface.Tick()
    {
    }

    bool IKitSurface.HandleInput()
    {
        if (!IsVisible || !KitPainter.Clicked(Bounds(KitPainter.InputArea.Size)))
            return false;
        Click();
        return true;
    }

    /// <inheritdoc/>
    public void Draw(IScreenCanvas canvas)
    {
        if (!IsVisible)
            return;
        var bounds = Bounds(canvas.Size);
        var s = KitPainter.Scale(canvas.Size);
        if (IsRectangle)
            DrawRectangle(canvas, bounds, s);
        else
            DrawStrip(canvas, bounds, s);
    }

    void DrawLabels(IScreenCanvas canvas, Vector2 position, float s)
    {
        var x = position.X;
        x += KitPainter.Badge(canvas, new Vector2(x, position.Y), "Advertisement", 10f * s, new Color(0, 0, 0, 150), Color.White) + 4f * s;
        if (Creative.IsTest)
            KitPainter.Badge(canvas, new Vector2(x, position.Y), "Test ad", 10f * s, Color.Yellow, Color.Black);
    }

    void DrawStrip(IScreenCanvas canvas, Rect bounds, float s)
    {
        canvas.FillGradient(bounds, Creative.Top, Creative.Bottom);
        canvas.DrawRectOutline(bounds, 1f * s, Color.White.WithAlpha(0.35f));
        DrawLabels(canvas, new Vector2(bounds.X + 4f * s, bounds.Y + 3f * s), s);
        var headlineSize = MathF.Min(20f * s, bounds.Height * 0.36f);
        canvas.DrawText(Creative.Headline, new Vector2(bounds.X + 8f * s, bounds.Y + bounds.Height * 0.48f), headlineSize, Color.White);
        var action = new Rect(bounds.Right - 96f * s, bounds.Y + bounds.Height * 0.25f, 88f * s, bounds.Height * 0.5f);
        KitPainter.Button(canvas, action, Creative.CallToAction, Creative.Accent, Color.White, MathF.Min(14f * s, action.Height * 0.6f));
        if (Creative.IsTest)
        {
            var label = $"{((int)SizeInPoints.X).ToString(CultureInfo.InvariantCulture)}x{((int)SizeInPoints.Y).ToString(CultureInfo.InvariantCulture)}";
            canvas.DrawText(label, new Vector2(action.X - 70f * s, bounds.Y + bounds.Height * 0.52f), 11f * s, Color.White.WithAlpha(0.6f));
        }
    }

    void DrawRectangle(IScreenCanvas canvas, Rect bounds, float s)
    {
        canvas.FillRect(bounds, new Color(250, 250, 252));
        var picture = bounds with { Height = bounds.Height * 0.5f };
        canvas.FillGradient(picture, Creative.Top, Creative.Bottom);
        KitPainter.CenteredText(canvas, picture, Creative.Advertiser, 22f * s, Color.White);
        DrawLabels(canvas, new Vector2(bounds.X + 6f * s, bounds.Y + 6f * s), s);
        canvas.DrawText(Creative.Headline, new Vector2(bounds.X + 12f * s, picture.Bottom + 10f * s), 20f * s, new Color(30, 30, 36));
        var y = picture.Bottom + 38f * s;
        foreach (var line in KitPainter.Wrap(canvas, Creative.Body, 14f * s, bounds.Width - 24f * s))
        {
            if (y > bounds.Bottom - 56f * s)
                break;
            canvas.DrawText(line, new Vector2(bounds.X + 12f * s, y), 14f * s, new Color(70, 70, 80));
            y += 18f * s;
        }
        var action = new Rect(bounds.X + 12f * s, bounds.Bottom - 44f * s, bounds.Width - 24f * s, 34f * s);
        KitPainter.Button(canvas, action, Creative.CallToAction, Creative.Accent, Color.White, 16f * s);
        canvas.DrawRectOutline(bounds, 1f * s, new Color(0, 0, 0, 60));
    }
}
