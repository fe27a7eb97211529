/*
 * Makes the garage's icons in code instead of loading them. Each property reads a lazy field, so
 * an icon is painted on its first use and every later read returns the same shared texture. Most
 * drawing methods place strokes with a Painter, either as fractions of the size or on a design
 * grid scaled by s, while Solid and DrawPool write RGBA bytes directly. Solid keeps nothing: each
 * call makes a new texture, so a caller that needs one colour in many places should hold on to the
 * result, as GarageOffers does.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Career;

/// <summary>The garage's small icons, drawn once per run: padlock, coin, arrows, cart, clock, cross, spotlight pool.</summary>
public static class GarageIcons
{
    /// <summary>
    /// The argument is the side in pixels. Icons laid out on a 96 grid are made at 96, so there s
    /// is 1 and the coordinates in the code are pixels.
    /// </summary>
    static readonly Lazy<Texture> padlock = new(() => DrawPadlock(96));
    static readonly Lazy<Texture> coin = new(() => DrawCoin(64));
    static readonly Lazy<Texture> arrowRight = new(() => DrawArrow(64, right: true));
    static readonly Lazy<Texture> arrowLeft = new(() => DrawArrow(64, right: false));
    static readonly Lazy<Texture> cart = new(() => DrawCart(64));
    static readonly Lazy<Texture> pool = new(() => DrawPool(256));
    static readonly Lazy<Texture> gem = new(() => DrawGem(96));
    static readonly Lazy<Texture> coinStack = new(() => DrawCoinStack(96));
    static readonly Lazy<Texture> clock = new(() => DrawClock(64));
    static readonly Lazy<Texture> cross = new(() => DrawCross(64));

    /// <summary>A white padlock.</summary>
    public static Texture Padlock => padlock.Value;

    /// <summary>A gold coin.</summary>
    public static Texture Coin => coin.Value;

    /// <summary>A white chevron pointing right.</summary>
    public static Texture ArrowRight => arrowRight.Value;

    /// <summary>A white chevron pointing left.</summary>
    public static Texture ArrowLeft => arrowLeft.Value;

    /// <summary>A white shopping cart.</summary>
    public static Texture Cart => cart.Value;

    /// <summary>A blue gem.</summary>
    public static Texture Gem => gem.Value;

    /// <summary>A stack of gold coins.</summary>
    public static Texture CoinStack => coinStack.Value;

    /// <summary>A white clock face with its hands.</summary>
    public static Texture Clock => clock.Value;

    /// <summary>A white cross in a ring.</summary>
    public static Texture Cross => cross.Value;

    /// <summary>A soft round light pool (white centre fading out), for the showroom floor.</summary>
    public static Texture LightPool => pool.Value;

    /// <summary>A texture of one colour (paint and rim offers).</summary>
    public static Texture Solid(Color color, string name)
    {
        // 4 by 4 pixels of 4 bytes each, in the order red, green, blue, alpha.
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            pixels[i * 4] = color.R;
            pixels[i * 4 + 1] = color.G;
            pixels[i * 4 + 2] = color.B;
            // The alpha of the given colour is ignored; the texture is opaque.
            pixels[i * 4 + 3] = 255;
        }
        return new Texture(4, 4, pixels) { Name = name };
    }

    static Texture DrawPadlock(int size)
    {
        var c = new Painter(size, size);
        // Coordinates are written for a 96 pixel square, and s scales them to the real size.
        var s = size / 96f;
        c.Ring(new Vector2(48f, 38f) * s, 20f * s, 9f * s, Color.White);
        // The body covers the lower half of the shackle's ring.
        for (var y = (int)(44 * s); y < (int)(88 * s); y++)
            c.Line(new Vector2(20f * s, y), new Vector2(76f * s, y), 1.5f, Color.White);
        // The keyhole is dark paint over the white body, not a hole, so it has to come after the
        // body: a disc with a slot running down from y 62 to 76.
        c.Disc(new Vector2(48f, 62f) * s, 7f * s, Color.FromHex("#10141C"));
        c.Line(new Vector2(48f, 62f) * s, new Vector2(48f, 76f) * s, 6f * s, Color.FromHex("#10141C"));
        return c.ToTexture("Padlock");
    }

    static Texture DrawClock(int size)
    {
        var c = new Painter(size, size);
        var center = new Vector2(size / 2f);
        c.Ring(center, size * 0.40f, size * 0.09f, Color.White);
        // The longer hand points up and the shorter one right, which reads as three o'clock.
        c.Line(center, center + new Vector2(0f, -size * 0.26f), size * 0.08f, Color.White);
        c.Line(center, center + new Vector2(size * 0.18f, 0f), size * 0.08f, Color.White);
        return c.ToTexture("Clock");
    }

    static Texture DrawCross(int size)
    {
        var c = new Painter(size, size);
        var center = new Vector2(size / 2f);
        c.Ring(center, size * 0.40f, size * 0.09f, Color.White);
        // The reach along each axis, so a stroke ends about 0.24 of the size from the centre (0.17
        // times the root of 2), well inside the ring at 0.40.
        var arm = size * 0.17f;
        c.Line(center - new Vector2(arm), center + new Vector2(arm), size * 0.09f, Color.White);
        c.Line(center + new Vector2(-arm, arm), center + new Vector2(arm, -arm), size * 0.09f, Color.White);
        return c.ToTexture("Cross");
    }

    static Texture DrawCoin(int size)
    {
        var c = new Painter(size, size);
        var center = new Vector2(size / 2f);
        c.Disc(center, size * 0.46f, Color.FromHex("#C9891A"));
        // Shifted one pixel up and left, so the dark disc beneath shows as a thicker rim at the
        // lower right.
        c.Disc(center - new Vector2(1f, 1f), size * 0.40f, Color.FromHex("#FFD23F"));
        c.Ring(center, size * 0.30f, size * 0.05f, Color.FromHex("#E0A82A"));
        c.Line(center + new Vector2(0f, -size * 0.14f), center + new Vector2(0f, size * 0.14f), size * 0.09f, Color.FromHex("#C9891A"));
        return c.ToTexture("Coin");
    }

    static Texture DrawGem(int size)
    {
        var c = new Painter(size, size);
        var s = size / 96f;
        var outline = new List<Vector2> { new(30f * s, 22f * s), new(66f * s, 22f * s), new(84f * s, 40f * s), new(48f * s, 82f * s), new(12f * s, 40f * s) };
        // Filled by stacking lines from the top edge down to the point.
        for (var y = 22f * s; y <= 82f * s; y += 1f)
        {
            // Runs from 0 at the top edge to 1 at the point and drives the colour from light to
            // dark blue.
            var t = (y - 22f * s) / (60f * s);
            // The sides widen down to y 40, then close in on x 48. With s = 1, y = 31 gives 21 to
            // 75 and y = 61 gives 30 to 66; both formulas give 12 to 84 at y 40, so the edge has
            // no step.
            var (left, right) = y < 40f * s
                ? (30f * s - 18f * s * (y - 22f * s) / (18f * s), 66f * s + 18f * s * (y - 22f * s) / (18f * s))
                : (12f * s + 36f * s * (y - 40f * s) / (42f * s), 84f * s - 36f * s * (y - 40f * s) / (42f * s));
            c.Line(new Vector2(left, y), new Vector2(right, y), 1.5f, Color.FromHex("#3D9BFF").Lerp(Color.FromHex("#1C4FD8"), t));
        }
        // The outline and facet lines come after the fill, which would otherwise cover them. Their
        // corners repeat the numbers used in the fill, so change both together.
        c.Polyline(outline, 3f * s, Color.FromHex("#BFE0FF"), closed: true);
        c.Line(new Vector2(12f, 40f) * s, new Vector2(84f, 40f) * s, 2f * s, Color.FromHex("#BFE0FF"));
        c.Line(new Vector2(38f, 40f) * s, new Vector2(48f, 82f) * s, 2f * s, Color.FromHex("#8CC4FF"));
        c.Line(new Vector2(58f, 40f) * s, new Vector2(48f, 82f) * s, 2f * s, Color.FromHex("#8CC4FF"));
        return c.ToTexture("Gem");
    }

    static Texture DrawCoinStack(int size)
    {
        var c = new Painter(size, size);
        var s = size / 96f;
        for (var i = 0; i < 4; i++)
        {
            // Coins are stacked from the bottom up, at y 74, 62, 50 and 38 on the 96 grid.
            var y = (74f - i * 12f) * s;
            // Nine strokes fill a band 8 units high. They are 1.5 pixels thick at any size, so a
            // much larger s would leave gaps between them.
            for (var k = 0f; k <= 8f; k += 1f)
                c.Line(new Vector2(22f * s, y + k * s - 4f * s), new Vector2(74f * s, y + k * s - 4f * s), 1.5f, Color.FromHex("#C9891A"));
            c.Line(new Vector2(22f * s, y - 4f * s), new Vector2(74f * s, y - 4f * s), 3f * s, Color.FromHex("#FFD23F"));
        }
        // One coin seen face on, painted last so that it lies over the top of the stack.
        c.Disc(new Vector2(62f, 30f) * s, 18f * s, Color.FromHex("#C9891A"));
        c.Disc(new Vector2(61f, 29f) * s, 15f * s, Color.FromHex("#FFD23F"));
        c.Line(new Vector2(61f, 22f) * s, new Vector2(61f, 36f) * s, 4f * s, Color.FromHex("#C9891A"));
        return c.ToTexture("Coin Stack");
    }

    static Texture DrawArrow(int size, bool right)
    {
        var c = new Painter(size, size);
        // Mirrors the x offsets, so one set of numbers serves both directions. Both strokes meet
        // at the tip: at size 64 it is at x 40.96 for right and 23.04 for left.
        var k = right ? 1f : -1f;
        var mid = new Vector2(size / 2f);
        c.Line(mid + new Vector2(-k * size * 0.14f, -size * 0.26f), mid + new Vector2(k * size * 0.14f, 0f), size * 0.13f, Color.White);
        c.Line(mid + new Vector2(k * size * 0.14f, 0f), mid + new Vector2(-k * size * 0.14f, size * 0.26f), size * 0.13f, Color.White);
        return c.ToTexture(right ? "Arrow Right" : "Arrow Left");
    }

    static Texture DrawCart(int size)
    {
        var c = new Painter(size, size);
        // This icon is laid out on a 64 grid, not 96.
        var s = size / 64f;
        // One open stroke: the handle, down the near side, along the bottom, up the far side and
        // back along the rim, ending close to the near side so that the basket looks closed.
        Vector2[] basket = [new(6f * s, 12f * s), new(14f * s, 12f * s), new(20f * s, 40f * s), new(50f * s, 40f * s), new(56f * s, 20f * s), new(17f * s, 20f * s)];
        c.Polyline(basket, 4.5f * s, Color.White, closed: false);
        c.Disc(new Vector2(23f, 50f) * s, 4.5f * s, Color.White);
        c.Disc(new Vector2(47f, 50f) * s, 4.5f * s, Color.White);
        return c.ToTexture("Cart");
    }

    static Texture DrawPool(int size)
    {
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre: 0 in the middle, 1 at the middle of each side
                // and more in the corners, which the clamp below turns into fully transparent.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                var v = Math.Clamp(1f - d, 0f, 1f);
                var i = (y * size + x) * 4;
                // White even where nothing shows, so only the alpha varies and no dark fringe can
                // come from the colour.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // The smoothstep curve, flat at both ends, so neither the centre nor the rim shows
                // an edge. Halfway out v is 0.5 and the alpha 127; at v = 0.25 it is 39.
                pixels[i + 3] = (byte)(v * v * (3f - 2f * v) * 255f);
            }
        }
        return new Texture(size, size, pixels) { Name = "Light Pool", Repeat = false };
    }
}
