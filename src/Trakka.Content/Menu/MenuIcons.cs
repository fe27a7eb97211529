/*
 * Draws small picture textures from vector shapes, for menu buttons and labels to show. Reading a
 * property asks its Lazy field for the value, which runs the matching Draw method on the first
 * read and hands back the same texture afterwards; Star and Gift come ready-made from other
 * classes. A Draw method chains fills and erases on one painter and ends in ToTexture. The steps
 * apply in order, so an erase cuts only what is already painted, and a later fill can paint inside
 * the hole.
 */
using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.Rewards;
using static Trakka.Platform.Rendering.Shapes;

namespace Trakka.Content.Menu;

/// <summary>The main menu's icons, white (the buttons tint them), drawn once per run.</summary>
public static class MenuIcons
{
    /// <summary>
    /// Side of the square canvas handed to the painter. The shapes are placed in fractions of the
    /// icon, 0 to 1, so this sets the resolution and not the layout.
    /// </summary>
    const int Size = 96;

    /// <summary>
    /// Lazy runs its factory on the first read of Value, so an icon that is not shown costs no
    /// drawing. With this constructor, simultaneous first reads still run it once, and an exception
    /// from it is kept and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Texture> gear = new(DrawGear);
    static readonly Lazy<Texture> share = new(DrawShare);
    static readonly Lazy<Texture> grid = new(DrawGrid);
    static readonly Lazy<Texture> shield = new(DrawShield);
    static readonly Lazy<Texture> power = new(DrawPower);
    static readonly Lazy<Texture> calendar = new(DrawCalendar);
    static readonly Lazy<Texture> facebook = new(DrawFacebook);
    static readonly Lazy<Texture> youtube = new(DrawYoutube);
    static readonly Lazy<Texture> instagram = new(DrawInstagram);
    static readonly Lazy<Texture> reset = new(DrawReset);
    static readonly Lazy<Texture> flag = new(DrawFlag);
    static readonly Lazy<Texture> stopwatch = new(DrawStopwatch);
    static readonly Lazy<Texture> wheel = new(DrawWheel);
    static readonly Lazy<Texture> car = new(DrawCar);
    static readonly Lazy<Texture> plus = new(DrawPlus);
    static readonly Lazy<Texture> film = new(DrawFilm);

    public static Texture Gear => gear.Value;
    public static Texture Share => share.Value;
    public static Texture Star => Painter.StarIcon;
    public static Texture Grid => grid.Value;
    public static Texture Shield => shield.Value;
    public static Texture Power => power.Value;
    public static Texture Calendar => calendar.Value;
    public static Texture Gift => TimedRewardsPanel.GiftIcon;
    public static Texture Facebook => facebook.Value;
    public static Texture Youtube => youtube.Value;
    public static Texture Instagram => instagram.Value;
    public static Texture Reset => reset.Value;

    /// <summary>A chequered flag (the career).</summary>
    public static Texture Flag => flag.Value;

    /// <summary>A stopwatch (survival against the clock).</summary>
    public static Texture Stopwatch => stopwatch.Value;

    /// <summary>A steering wheel (the free drive).</summary>
    public static Texture Wheel => wheel.Value;

    /// <summary>A car seen from the side (a vehicle prize).</summary>
    public static Texture Car => car.Value;

    /// <summary>A plus sign (buy more coins).</summary>
    public static Texture Plus => plus.Value;

    /// <summary>A strip of film with a play mark: the kept replays.</summary>
    public static Texture Film => film.Value;

    /// <summary>
    /// A point or a size in fractions of the icon: x runs to the right and y downwards, so (0.5,
    /// 0.1) is near the top middle.
    /// </summary>
    static Vector2 P(float x, float y) => new(x, y);

    static Texture DrawFilm()
    {
        var painter = Painter.Icon(Size).Fill(Box(P(0.5f, 0.5f), P(0.84f, 0.64f), 0.08f), Color.White);
        for (var i = 0; i < 5; i++)
        {
            // Five holes at x = 0.22 to 0.78, centred on the strip; at 0.07 wide and 0.14 apart,
            // the gaps are as wide as the holes.
            var x = 0.22f + i * 0.14f;
            painter.Erase(Box(P(x, 0.25f), P(0.07f, 0.06f), 0.01f)).Erase(Box(P(x, 0.75f), P(0.07f, 0.06f), 0.01f));
        }
        return painter.Erase(Polygon(P(0.42f, 0.37f), P(0.63f, 0.5f), P(0.42f, 0.63f))).ToTexture("Replays");
    }

    static Texture DrawGear()
    {
        var painter = Painter.Icon(Size).Fill(Circle(P(0.5f, 0.5f), 0.3f), Color.White);
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. They start on the disc's rim at radius 0.3 and reach
            // 0.4: tooth 0 runs from (0.8, 0.5) to (0.9, 0.5).
            var angle = i * MathF.PI / 4f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            painter.Fill(Line(P(0.5f, 0.5f) + direction * 0.3f, P(0.5f, 0.5f) + direction * 0.4f, 0.13f), Color.White);
        }
        return painter.Erase(Circle(P(0.5f, 0.5f), 0.12f)).ToTexture("Gear");
    }

    static Texture DrawShare()
    {
        var a = P(0.7f, 0.24f);
        var b = P(0.28f, 0.5f);
        var c = P(0.7f, 0.76f);
        return Painter.Icon(Size)
            .Fill(Line(a, b, 0.07f), Color.White)
            .Fill(Line(b, c, 0.07f), Color.White)
            .Fill(Circle(a, 0.12f), Color.White)
            .Fill(Circle(b, 0.12f), Color.White)
            .Fill(Circle(c, 0.12f), Color.White)
            .ToTexture("Share");
    }

    static Texture DrawGrid()
    {
        var painter = Painter.Icon(Size);
        // Centres at 0.3 and 0.7 with sides of 0.3 give tiles over 0.15 to 0.45 and 0.55 to 0.85,
        // a gap of 0.1 between them.
        foreach (var x in new[] { 0.3f, 0.7f })
        {
            foreach (var y in new[] { 0.3f, 0.7f })
                painter.Fill(Box(P(x, y), P(0.3f, 0.3f), 0.07f), Color.White);
        }
        return painter.ToTexture("More Games");
    }

    /// <summary>
    /// The tick is two strokes meeting at (0.46, 0.62), cut out rather than painted, so whatever
    /// lies behind the icon shows through it.
    /// </summary>
    static Texture DrawShield() => Painter.Icon(Size)
        .Fill(Polygon(P(0.5f, 0.1f), P(0.84f, 0.22f), P(0.8f, 0.56f), P(0.5f, 0.9f), P(0.2f, 0.56f), P(0.16f, 0.22f)), Color.White)
        .Erase(Union(Line(P(0.35f, 0.5f), P(0.46f, 0.62f), 0.08f), Line(P(0.46f, 0.62f), P(0.66f, 0.38f), 0.08f)))
        .ToTexture("Privacy");

    /// <summary>
    /// The gap is cut from the ring before the bar is drawn. The cut covers y = 0.02 to 0.38, so in
    /// the other order it would take away the bar's upper part, which starts at 0.12.
    /// </summary>
    static Texture DrawPower() => Painter.Icon(Size)
        .Fill(Ring(P(0.5f, 0.54f), 0.3f, 0.09f), Color.White)
        .Erase(Box(P(0.5f, 0.2f), P(0.26f, 0.36f)))
        .Fill(Line(P(0.5f, 0.12f), P(0.5f, 0.5f), 0.09f), Color.White)
        .ToTexture("Quit");

    static Texture DrawCalendar()
    {
        var painter = Painter.Icon(Size)
            .Fill(Box(P(0.5f, 0.56f), P(0.76f, 0.66f), 0.08f), Color.White)
            .Erase(Box(P(0.5f, 0.62f), P(0.62f, 0.42f), 0.03f))
            .Fill(Line(P(0.32f, 0.14f), P(0.32f, 0.3f), 0.08f), Color.White)
            .Fill(Line(P(0.68f, 0.14f), P(0.68f, 0.3f), 0.08f), Color.White);
        // Six day cells inside the cleared window, which spans y = 0.41 to 0.83; the rows are
        // centred at 0.53 and 0.69. They must follow the erase or it would wipe them out.
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
                painter.Fill(Box(P(0.32f + col * 0.18f, 0.53f + row * 0.16f), P(0.1f, 0.09f), 0.02f), Color.White);
        }
        return painter.ToTexture("Calendar");
    }

    /// <summary>
    /// The letter is cut out of the tile. Its hook is the upper left quarter of a ring, kept by the
    /// intersecting box; the ring's centre at x = 0.76 less its radius of 0.16 puts the hook on the
    /// stem at x = 0.6.
    /// </summary>
    static Texture DrawFacebook() => Painter.Icon(Size)
        .Fill(Box(P(0.5f, 0.5f), P(0.84f, 0.84f), 0.18f), Color.White)
        .Erase(Union(Line(P(0.6f, 0.92f), P(0.6f, 0.42f), 0.12f), Line(P(0.44f, 0.52f), P(0.74f, 0.52f), 0.1f)))
        .Erase(Intersect(Ring(P(0.76f, 0.42f), 0.16f, 0.12f), Box(P(0.6f, 0.28f), P(0.32f, 0.3f))))
        .ToTexture("Facebook");

    static Texture DrawYoutube() => Painter.Icon(Size)
        .Fill(Box(P(0.5f, 0.5f), P(0.88f, 0.62f), 0.16f), Color.White)
        .Erase(Polygon(P(0.41f, 0.35f), P(0.66f, 0.5f), P(0.41f, 0.65f)))
        .ToTexture("YouTube");

    /// <summary>
    /// Erasing the smaller box leaves a frame (0.84 - 0.66) / 2 = 0.09 thick. The lens ring and the
    /// dot lie inside that hole, so they are filled after it.
    /// </summary>
    static Texture DrawInstagram() => Painter.Icon(Size)
        .Fill(Box(P(0.5f, 0.5f), P(0.84f, 0.84f), 0.24f), Color.White)
        .Erase(Box(P(0.5f, 0.5f), P(0.66f, 0.66f), 0.16f))
        .Fill(Ring(P(0.5f, 0.5f), 0.16f, 0.09f), Color.White)
        .Fill(Circle(P(0.71f, 0.29f), 0.05f), Color.White)
        .ToTexture("Instagram");

    /// <summary>
    /// A wedge from the centre opens the ring at the upper right, then the arrowhead is filled in
    /// the opening. Its middle, y = 0.22, is the ring's top (0.52 - 0.3), so the arrow continues
    /// the ring clockwise.
    /// </summary>
    static Texture DrawReset() => Painter.Icon(Size)
        .Fill(Ring(P(0.5f, 0.52f), 0.3f, 0.1f), Color.White)
        .Erase(Polygon(P(0.5f, 0.52f), P(0.5f, 0.0f), P(0.95f, 0.0f), P(0.95f, 0.3f)))
        .Fill(Polygon(P(0.48f, 0.06f), P(0.72f, 0.22f), P(0.48f, 0.38f)), Color.White)
        .ToTexture("Reset");

    static Texture DrawFlag()
    {
        var painter = Painter.Icon(Size).Fill(Line(P(0.2f, 0.1f), P(0.2f, 0.92f), 0.07f), Color.White);
        const int Squares = 4;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < Squares; col++)
            {
                // Paints the squares with an even sum: columns 0 and 2 in rows 0 and 2, columns 1
                // and 3 in row 1.
                if ((row + col) % 2 == 0)
                    painter.Fill(Box(P(0.3f + col * 0.15f, 0.19f + row * 0.15f), P(0.15f, 0.15f)), Color.White);
            }
        }
        // Thin strips close the cloth's top and bottom edges where squares are left empty. Their
        // centre 0.525 and width 0.6 match four columns of 0.15 (x = 0.225 to 0.825), so they must
        // change along with Squares.
        return painter.Fill(Union(Box(P(0.525f, 0.115f), P(0.6f, 0.025f)), Box(P(0.525f, 0.565f), P(0.6f, 0.025f))), Color.White)
            .ToTexture("Flag");
    }

    /// <summary>
    /// The parts meet by their numbers: the ring's top is 0.56 - 0.31 = 0.25, where the stem ends,
    /// and the stem starts at 0.18, the underside of the button.
    /// </summary>
    static Texture DrawStopwatch() => Painter.Icon(Size)
        .Fill(Ring(P(0.5f, 0.56f), 0.31f, 0.09f), Color.White)
        .Fill(Box(P(0.5f, 0.14f), P(0.2f, 0.08f), 0.03f), Color.White)
        .Fill(Line(P(0.5f, 0.18f), P(0.5f, 0.25f), 0.07f), Color.White)
        .Fill(Line(P(0.5f, 0.56f), P(0.64f, 0.42f), 0.07f), Color.White)
        .Fill(Circle(P(0.5f, 0.56f), 0.06f), Color.White)
        .ToTexture("Stopwatch");

    /// <summary>
    /// The spokes run from the hub and end within the thickness of the rim, so no gap shows between
    /// them.
    /// </summary>
    static Texture DrawWheel() => Painter.Icon(Size)
        .Fill(Ring(P(0.5f, 0.5f), 0.34f, 0.1f), Color.White)
        .Fill(Circle(P(0.5f, 0.5f), 0.1f), Color.White)
        .Fill(Line(P(0.5f, 0.5f), P(0.18f, 0.44f), 0.09f), Color.White)
        .Fill(Line(P(0.5f, 0.5f), P(0.82f, 0.44f), 0.09f), Color.White)
        .Fill(Line(P(0.5f, 0.5f), P(0.5f, 0.84f), 0.09f), Color.White)
        .ToTexture("Steering Wheel");

    /// <summary>
    /// The cabin reaches down to 0.51, just into the body's top at 0.5, so no seam shows. For the
    /// wheels, arches of radius 0.11 are erased first and discs of 0.075 filled into them, leaving
    /// a clear ring of 0.035.
    /// </summary>
    static Texture DrawCar() => Painter.Icon(Size)
        .Fill(Box(P(0.5f, 0.6f), P(0.86f, 0.2f), 0.06f), Color.White)
        .Fill(Polygon(P(0.28f, 0.51f), P(0.38f, 0.34f), P(0.64f, 0.34f), P(0.76f, 0.51f)), Color.White)
        .Erase(Polygon(P(0.35f, 0.49f), P(0.41f, 0.39f), P(0.49f, 0.39f), P(0.49f, 0.49f)))
        .Erase(Polygon(P(0.53f, 0.49f), P(0.53f, 0.39f), P(0.62f, 0.39f), P(0.69f, 0.49f)))
        .Erase(Circle(P(0.3f, 0.71f), 0.11f))
        .Erase(Circle(P(0.7f, 0.71f), 0.11f))
        .Fill(Circle(P(0.3f, 0.71f), 0.075f), Color.White)
        .Fill(Circle(P(0.7f, 0.71f), 0.075f), Color.White)
        .ToTexture("Car");

    static Texture DrawPlus() => Painter.Icon(Size)
        .Fill(Line(P(0.5f, 0.22f), P(0.5f, 0.78f), 0.14f), Color.White)
        .Fill(Line(P(0.22f, 0.5f), P(0.78f, 0.5f), 0.14f), Color.White)
        .ToTexture("Plus");
}
