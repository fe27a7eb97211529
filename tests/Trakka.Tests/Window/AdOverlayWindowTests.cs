using Trakka.Content.Showcases;

namespace Trakka.Tests.Window;

/// <summary>
/// Starts the built game on "AdsShowcase" once per ad format and privacy form and looks at the
/// screenshot as a player would: what covers the violet backdrop, where, and how large. The
/// backdrop's hue (much more red and blue than green) is one no ad or form uses, so "backdrop or
/// not" is a per-pixel question.
/// </summary>
[Trait("Category", "Window")]
public sealed class AdOverlayWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trakka-window-tests", Guid.NewGuid().ToString("N"));

    public AdOverlayWindowTests() => Directory.CreateDirectory(folder);

    [WindowFact]
    public void Full_screen_ads_cover_the_backdrop_and_are_labelled_as_test_ads()
    {
        foreach (var format in new[] { "interstitial", "rewarded", "appopen" })
        {
            var image = Showcase(format);

            var backdrop = Count(image, new Box(0, 0, image.Width, image.Height), IsBackdrop);
            Assert.True(backdrop < image.Width * image.Height / 200, $"{format}: {backdrop} pixels of the backdrop still show.");
            // "Advertisement" on a dark badge, then the yellow "Test ad" badge, at the top left.
            Assert.True(Count(image, new Box(0, 0, 320, 80), IsBadgeYellow) > 600, $"{format}: no yellow 'Test ad' badge at the top left.");
            // The call to action, in the test creative's blue, centred under the text.
            var action = BoundingBox(image, new Box(180, 400, 920, 220), IsActionBlue);
            Assert.True(action.Count > 8000, $"{format}: only {action.Count} pixels of the call-to-action button.");
            Assert.InRange(action.CenterX, 630, 650);
        }
    }

    [WindowFact]
    public void The_app_open_ad_is_left_through_a_bar_along_the_bottom_edge()
    {
        var image = Showcase("appopen");

        // The bar is near black from edge to edge; above it the card's lighter grey.
        Assert.True(Count(image, new Box(0, 664, 1280, 48), IsNearBlack) > 1280 * 48 * 9 / 10, "No dark bar along the bottom edge.");
        Assert.True(Count(image, new Box(200, 110, 880, 100), p => !IsNearBlack(p)) > 880 * 100 * 9 / 10, "No card above the bar.");
    }

    [WindowFact]
    public void Banners_sit_on_their_edge_at_banner_size_and_leave_the_rest_of_the_screen_alone()
    {
        foreach (var (format, width, height) in new[] { ("banner-top", 1280, 720), ("banner-bottom", 1280, 720), ("banner-bottom", 1920, 1080) })
        {
            var image = Showcase(format, width, height);
            var s = height / 720.0;
            var atTop = format == "banner-top";
            // Everything in the band along the edge that is not backdrop is the strip (the title stays below the band).
            var edge = (int)(90 * s);
            var strip = BoundingBox(image, atTop ? new Box(0, 0, width, edge) : new Box(0, height - edge, width, edge), p => !IsBackdrop(p));

            // 320 × 50 design points, centred on its edge.
            var name = $"{format} {width}x{height}";
            Assert.True(Math.Abs(strip.Width - 320 * s) <= 3 && Math.Abs(strip.Height - 50 * s) <= 3, $"{name}: the strip is {strip.Width} × {strip.Height} pixels.");
            Assert.True(Math.Abs(strip.CenterX - width / 2.0) <= 3, $"{name}: the strip is centred at x = {strip.CenterX}.");
            Assert.True(atTop ? strip.Top == 0 : strip.Bottom == height, $"{name}: the strip spans y = {strip.Top}..{strip.Bottom}, off its edge.");
            Assert.True(Count(image, strip.Box, IsBadgeYellow) > 150 * s * s, $"{name}: no 'Test ad' badge on the strip.");

            // Beside the strip, and on the other half of the screen, the backdrop shows.
            var band = (int)(60 * s);
            var besideStrip = atTop ? new Box(0, 0, strip.Left - 2, band) : new Box(0, height - band, strip.Left - 2, band);
            var farEdge = atTop ? new Box(0, height - band, width, band) : new Box(0, 0, width, band);
            Assert.True(Count(image, besideStrip, IsBackdrop) == besideStrip.Area, $"{name}: something covers the backdrop beside the strip.");
            Assert.True(Count(image, farEdge, IsBackdrop) == farEdge.Area, $"{name}: something covers the backdrop along the other edge.");
        }
    }

    [WindowFact]
    public void The_medium_rectangle_sits_at_the_bottom_left_with_its_picture_text_and_button()
    {
        var image = Showcase("mrec");

        // 300 × 250 points, 12 points from the left and bottom edges.
        var ad = BoundingBox(image, new Box(0, 360, 640, 360), p => !IsBackdrop(p));
        Assert.Equal((12, 458, 300, 250), (ad.Left, ad.Top, ad.Width, ad.Height));
        // A white lower half holding the call to action; the picture above it is not white.
        Assert.True(Count(image, new Box(14, 590, 296, 60), IsCardWhite) > 296 * 60 / 2, "No white text area in the lower half.");
        Assert.True(Count(image, new Box(14, 470, 296, 100), IsCardWhite) < 296 * 100 / 10, "The picture half is white.");
        Assert.True(BoundingBox(image, new Box(12, 640, 300, 70), IsActionBlue).Count > 5000, "No call-to-action button at the bottom of the rectangle.");
        Assert.True(Count(image, new Box(12, 458, 200, 30), IsBadgeYellow) > 150, "No 'Test ad' badge at the top left of the rectangle.");
        // Everything right of it and above it is the backdrop (the title's own corner aside).
        var right = new Box(330, 430, 370, 290);
        Assert.Equal(right.Area, Count(image, right, IsBackdrop));
    }

    [WindowFact]
    public void Privacy_forms_show_a_card_with_a_refusing_and_an_accepting_button()
    {
        foreach (var format in new[] { "consent", "ccpa", "tracking" })
        {
            var image = Showcase(format);

            var card = BoundingBox(image, new Box(0, 0, 1280, 720), IsCardWhite);
            Assert.InRange(card.CenterX, 630, 650);
            Assert.InRange(card.CenterY, 350, 370);
            Assert.True(card.Width > 650 && card.Height > 200, $"{format}: the card is only {card.Width} × {card.Height}.");
            // The accepting button in blue on the right, the refusing one in grey on its left in the same row.
            var accept = BoundingBox(image, card.Box, IsPrimaryBlue);
            var refuse = BoundingBox(image, new Box(card.Left, accept.Top, card.Width, accept.Height), IsSecondaryGrey);
            Assert.True(refuse.Count > 12000 && accept.Count > 12000, $"{format}: buttons of {refuse.Count} and {accept.Count} pixels.");
            Assert.True(refuse.Right < accept.Left, $"{format}: the refusing button is not left of the accepting one.");
            Assert.InRange(accept.CenterY - refuse.CenterY, -2, 2);
            Assert.InRange(card.Bottom - accept.Bottom, 30, 60);
        }
    }

    [WindowFact]
    public void The_spotlight_panel_shows_its_title_card_and_button_at_the_right_edge()
    {
        var image = Showcase("spotlight");

        // The panel (900, 352, 324 × 274 in the 1280 × 720 reference space) with its orange button along the bottom.
        var button = BoundingBox(image, new Box(640, 0, 640, 720), IsSpotlightOrange);
        Assert.True(button.Count > 10000, $"Only {button.Count} pixels of the 'Play now' button.");
        Assert.InRange(button.Left, 910, 914);
        Assert.InRange(button.Top, 576, 580);
        Assert.InRange(button.Width, 298, 302);
        // The title card fills the video area in dark blue.
        Assert.True(Count(image, new Box(912, 364, 300, 169), IsTitleCardBlue) > 300 * 169 / 2, "No title card in the video area.");
        Assert.True(Count(image, new Box(912, 364, 200, 30), p => p.R > 200 && p.G > 200 && p.B > 200) > 50, "No 'Advertisement' label on the video.");
        // Left of the panel and below the title the backdrop shows.
        var left = new Box(0, 300, 700, 420);
        Assert.Equal(left.Area, Count(image, left, IsBackdrop));
    }

    // ---- colours ----------------------------------------------------------------------------------

    static bool IsBackdrop((byte R, byte G, byte B) p) => p.R > p.G * 1.6 && p.B > p.G * 1.6 && p.B > p.R;

    static bool IsBadgeYellow((byte R, byte G, byte B) p) => p.R > 230 && p.G is > 195 and < 240 && p.B < 100;

    static bool IsActionBlue((byte R, byte G, byte B) p) => Near(p, 66, 133, 244, 12);

    static bool IsPrimaryBlue((byte R, byte G, byte B) p) => Near(p, 26, 115, 232, 12);

    static bool IsSecondaryGrey((byte R, byte G, byte B) p) => Near(p, 226, 230, 236, 5);

    static bool IsCardWhite((byte R, byte G, byte B) p) => p.R >= 244 && p.G >= 244 && p.B >= 246;

    static bool IsSpotlightOrange((byte R, byte G, byte B) p) => Near(p, 255, 176, 32, 14);

    static bool IsTitleCardBlue((byte R, byte G, byte B) p) => p.B > p.R * 2 && p.B > 36 && p.G < p.B;

    static bool IsNearBlack((byte R, byte G, byte B) p) => p.R < 24 && p.G < 24 && p.B < 28;

    static bool Near((byte R, byte G, byte B) p, int r, int g, int b, int tolerance) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    // ---- regions ----------------------------------------------------------------------------------

    readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public int Area => Width * Height;
    }

    /// <summary>The smallest box around the matching pixels, and how many matched.</summary>
    readonly record struct Found(int Left, int Top, int Right, int Bottom, int Count)
    {
        public int Width => Right - Left;

        public int Height => Bottom - Top;

        public double CenterX => (Left + Right) / 2.0;

        public double CenterY => (Top + Bottom) / 2.0;

        public Box Box => new(Left, Top, Width, Height);
    }

    static int Count(PngImage image, Box box, Func<(byte R, byte G, byte B), bool> match) => BoundingBox(image, box, match).Count;

    static Found BoundingBox(PngImage image, Box box, Func<(byte R, byte G, byte B), bool> match)
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue, count = 0;
        for (var y = Math.Max(0, box.Y); y < Math.Min(image.Height, box.Y + box.Height); y++)
        {
            for (var x = Math.Max(0, box.X); x < Math.Min(image.Width, box.X + box.Width); x++)
            {
                if (!match(image[x, y]))
                    continue;
                count++;
                left = Math.Min(left, x);
                top = Math.Min(top, y);
                right = Math.Max(right, x + 1);
                bottom = Math.Max(bottom, y + 1);
            }
        }
        return count == 0 ? new Found(0, 0, 0, 0, 0) : new Found(left, top, right, bottom, count);
    }

    // ---- running the game -------------------------------------------------------------------------

    /// <summary>Runs the showcase of <paramref name="format"/> in a fresh data folder and loads its last frame.</summary>
    PngImage Showcase(string format, int width = 1280, int height = 720)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "A display is required here (TRAKKA_REQUIRE_DISPLAY=1) but DISPLAY is not set.");
        var name = $"{format}-{width}x{height}";
        var shot = Path.Combine(folder, "shots", name + ".png");
        var (exitCode, output) = GameProcess.Run(new Dictionary<string, string> { [AdsShowcaseScene.FormatVariable] = format },
            "--scene", AdsShowcaseScene.Name, "--frames", "30", "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", shot, "--data-dir", Path.Combine(folder, "data-" + name));

        Assert.True(exitCode == 0, $"{name}: the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"{name}: no screenshot at {shot}:\n{output}");
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    public void Dispose() => GameProcess.DeleteFolder(folder);
}
