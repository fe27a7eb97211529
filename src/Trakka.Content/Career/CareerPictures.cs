/*
 * Paints the career's map pictures into textures at run time. Draw serves both kinds of picture:
 * it lays down a backdrop and grid, strokes the centre line that MapPoints has fitted into a
 * frame, and adds a badge and pips only when it is given a level. Two lazy arrays hold the
 * results, so the first request for one track's map paints the maps of all tracks, and the same
 * goes for the level pictures. Both arrays follow the order of TrackCatalog.All, and
 * CareerLevels.Tracks is read by the same index, so the two lists must stay in step.
 */
using System.Numerics;
using Trakka.Content.Tracks;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Career;

/// <summary>
/// The career's pictures, drawn from the tracks' centre lines: a map of each track for the track
/// buttons, and per level the map with a badge of the race type and pips for the AI difficulty.
/// Made once per run and shared.
/// </summary>
public static class CareerPictures
{
    /// <summary>Size of a track or level picture, pixels.</summary>
    public const int Width = 320;
    /// <summary>
    /// Frames and corner positions follow from the two sizes, but stroke widths, the badge and the
    /// pips are fixed pixel values and do not grow with them.
    /// </summary>
    public const int Height = 180;

    /// <summary>
    /// Lazy runs its factory once, even with several threads asking, and keeps an exception too: a
    /// failed first painting fails again on later reads.
    /// </summary>
    static readonly Lazy<Texture[]> trackMaps = new(() => [.. TrackCatalog.All.Select(t => Draw(t, null).ToTexture(t.Name + " Map"))]);
    static readonly Lazy<Texture[][]> levelPictures = new(() =>
    [
        .. TrackCatalog.All.Select((t, i) => CareerLevels.Tracks[i].Select((level, l) => Draw(t, level).ToTexture($"{t.Name} Level {l + 1:00}")).ToArray()),
    ]);

    /// <summary>The map picture of track <paramref name="track"/>.</summary>
    public static Texture TrackMap(int track) => trackMaps.Value[track];

    /// <summary>The pictures of track <paramref name="track"/>'s levels, by level index.</summary>
    public static IReadOnlyList<Texture> Levels(int track) => levelPictures.Value[track];

    /// <summary>The colour that stands for a race type (badges, labels).</summary>
    public static Color RaceTypeColor(RaceType type) => type switch
    {
        RaceType.Circuit => Color.FromHex("#FF5A1F"),
        RaceType.LapKnockout => Color.FromHex("#A25CE0"),
        RaceType.TimeTrial => Color.FromHex("#3D9BFF"),
        RaceType.SpeedTrap => Color.FromHex("#F5C21B"),
        RaceType.Checkpoints => Color.FromHex("#2ECC71"),
        RaceType.Elimination => Color.FromHex("#FF3B47"),
        _ => Color.FromHex("#1CC8B4"),
    };

    /// <summary>
    /// A scenery without an arm of its own gets the last pair of colours, so a new one still draws.
    /// </summary>
    static (Color top, Color bottom) Backdrop(TrackScenery scenery) => scenery switch
    {
        TrackScenery.Harbour => (Color.FromHex("#1D3557"), Color.FromHex("#0B1426")),
        TrackScenery.Forest => (Color.FromHex("#1F4632"), Color.FromHex("#0A1A12")),
        TrackScenery.Canyon => (Color.FromHex("#6B3420"), Color.FromHex("#24110A")),
        TrackScenery.Town => (Color.FromHex("#4A2F52"), Color.FromHex("#140C1E")),
        TrackScenery.Alpine => (Color.FromHex("#4C6E8E"), Color.FromHex("#131E2A")),
        TrackScenery.Desert => (Color.FromHex("#8C5E2C"), Color.FromHex("#2A1808")),
        TrackScenery.Stadium => (Color.FromHex("#16204A"), Color.FromHex("#04060E")),
        _ => (Color.FromHex("#2E5266"), Color.FromHex("#0E1B24")),
    };

    /// <summary>
    /// Later strokes cover earlier ones, so the order of the calls is the stacking order, from the
    /// backdrop up to the pips. A null level gives the plain track map.
    /// </summary>
    static Painter Draw(TrackLayout layout, LevelDesign? level)
    {
        var canvas = new Painter(Width, Height);
        var (top, bottom) = Backdrop(layout.Scenery);
        canvas.FillVertical(top, bottom);
        Grid(canvas);
        canvas.Vignette(0.55f);

        // Level pictures leave room for the badge (top right) and the pips (bottom left).
        var frame = level == null ? new Rect(24f, 18f, Width - 48f, Height - 36f) : new Rect(30f, 14f, Width - 100f, Height - 42f);
        // For a level the frame spans x 30 to 250 and y 14 to 152, while the badge starts at x 262
        // and the pips at y 157. It bounds the line's points, so the strokes reach a little past
        // it.
        var points = MapPoints(layout, frame);
        // The same points are stroked three times, wide to narrow: a dark edge, the light road and
        // a grey middle line. In another order the wide stroke would hide the others.
        canvas.Polyline(points, 11f, Color.Black.WithAlpha(0.45f), closed: true);
        canvas.Polyline(points, 7f, Color.FromHex("#E8ECF2"), closed: true);
        canvas.Polyline(points, 2f, Color.FromHex("#7C8594"), closed: true);
        StartLine(canvas, points);

        if (level is { } design)
        {
            // The badge centre is (286, 34). Its shadow is one pixel larger and two lower, and
            // must be painted first.
            var center = new Vector2(Width - 34f, 34f);
            canvas.Disc(center + new Vector2(0f, 2f), 24f, Color.Black.WithAlpha(0.4f));
            canvas.Disc(center, 23f, RaceTypeColor(design.Type));
            canvas.Ring(center, 23f, 2f, Color.White.WithAlpha(0.75f));
            Glyph(canvas, design.Type, center, 13f);
            // Easy, and any value not named here, lights one pip. Medium lights two of the three
            // and leaves the last one faint.
            var pips = design.Difficulty switch { AiDifficulty.Hard => 3, AiDifficulty.Meduim => 2, _ => 1 };
            for (var p = 0; p < 3; p++)
                canvas.Disc(new Vector2(22f + p * 16f, Height - 18f), 5f, p < pips ? Color.FromHex("#FFD23F") : Color.White.WithAlpha(0.22f));
        }
        return canvas;
    }

    /// <summary>The centre line projected top-down into <paramref name="frame"/>, keeping its proportions.</summary>
    static List<Vector2> MapPoints(TrackLayout layout, Rect frame)
    {
        var line = new CenterLine(layout, spacing: 6f);
        // Height (Y) is dropped, so from here on a point's Y holds the world's Z.
        var ground = line.Samples.Select(s => new Vector2(s.Position.X, s.Position.Z)).ToList();
        // Min and Max throw on an empty sequence, so the layout must yield at least one sample.
        var min = new Vector2(ground.Min(p => p.X), ground.Min(p => p.Y));
        var max = new Vector2(ground.Max(p => p.X), ground.Max(p => p.Y));
        // At least 1 on each axis, so that a line with no extent in one direction does not divide
        // by zero below.
        var size = Vector2.Max(max - min, new Vector2(1f));
        // The tighter axis decides. A 400 by 200 track in the 272 by 144 frame gives 0.68 and
        // 0.72, so 0.68 is used and the map is 272 by 136.
        var scale = MathF.Min(frame.Width / size.X, frame.Height / size.Y);
        // Half of the unused space goes before the map; in that example y starts at 18 + 4 = 22.
        var offset = new Vector2(frame.X, frame.Y) + (new Vector2(frame.Width, frame.Height) - size * scale) / 2f;
        // Seen from above with +Z up the picture: flip the y axis.
        return [.. ground.Select(p => new Vector2(offset.X + (p.X - min.X) * scale, offset.Y + (max.Y - p.Y) * scale))];
    }

    /// <summary>
    /// Lines start at 0 and stop short of the far edges: 16 upright and 9 level ones at the present
    /// size.
    /// </summary>
    static void Grid(Painter canvas)
    {
        var line = Color.White.WithAlpha(0.05f);
        for (var x = 0; x < Width; x += 20)
            canvas.Line(new Vector2(x, 0f), new Vector2(x, Height), 1f, line);
        for (var y = 0; y < Height; y += 20)
            canvas.Line(new Vector2(0f, y), new Vector2(Width, y), 1f, line);
    }

    /// <summary>A small chequered bar across the line at the start and finish.</summary>
    static void StartLine(Painter canvas, List<Vector2> points)
    {
        var at = points[0];
        // The first two points give the driving direction. They must differ, since normalizing a
        // zero vector gives NaN.
        var along = Vector2.Normalize(points[1] - points[0]);
        var across = new Vector2(-along.Y, along.X);
        // Four dots across by two along, 3 pixels apart and centred on the first point: the
        // offsets across are -4.5, -1.5, 1.5 and 4.5.
        for (var i = -2; i < 2; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                // With a negative i the remainder can be -1, which is simply not 0, so the colours
                // still alternate.
                var color = (i + j) % 2 == 0 ? Color.White : Color.Black;
                var c = at + across * (i + 0.5f) * 3f + along * (j - 0.5f) * 3f;
                canvas.Disc(c, 1.8f, color);
            }
        }
    }

    /// <summary>The race type's symbol, white, inside a badge of radius about <paramref name="r"/> / 0.55.</summary>
    static void Glyph(Painter canvas, RaceType type, Vector2 c, float r)
    {
        var white = Color.White;
        // Picture y grows downwards, so a negative y offset points up. Most offsets scale with r,
        // while the stroke widths are fixed.
        switch (type)
        {
            case RaceType.Circuit:
                canvas.Ring(c, r * 0.85f, 3.2f, white);
                canvas.Line(c + new Vector2(r * 0.85f, -2f), c + new Vector2(r * 0.85f + 4f, -7f), 3f, white);
                break;
            case RaceType.LapKnockout:
                // Two chevrons pointing down, the second 0.8 r below the first.
                for (var k = 0; k < 2; k++)
                {
                    var y = c.Y - r * 0.45f + k * r * 0.8f;
                    canvas.Line(new Vector2(c.X - r * 0.8f, y - r * 0.35f), new Vector2(c.X, y + r * 0.25f), 3.2f, white);
                    canvas.Line(new Vector2(c.X, y + r * 0.25f), new Vector2(c.X + r * 0.8f, y - r * 0.35f), 3.2f, white);
                }
                break;
            case RaceType.TimeTrial:
                // A stopwatch: the dial sits 2 pixels low to make room for the button stroke above
                // it.
                canvas.Ring(c + new Vector2(0f, 2f), r * 0.8f, 3f, white);
                canvas.Line(c + new Vector2(0f, 2f), c + new Vector2(r * 0.4f, -r * 0.35f + 2f), 2.6f, white);
                canvas.Line(c + new Vector2(0f, -r * 0.8f), c + new Vector2(0f, -r * 1.05f), 3.6f, white);
                break;
            case RaceType.SpeedTrap:
                Vector2[] bolt = [c + new Vector2(r * 0.3f, -r), c + new Vector2(-r * 0.45f, r * 0.1f), c + new Vector2(r * 0.2f, r * 0.1f), c + new Vector2(-r * 0.3f, r)];
                canvas.Polyline(bolt, 3.4f, white, closed: false);
                break;
            case RaceType.Checkpoints:
                canvas.Line(c + new Vector2(-r * 0.6f, -r), c + new Vector2(-r * 0.6f, r), 2.6f, white);
                for (var row = 0; row < 3; row++)
                {
                    for (var col = 0; col < 3; col++)
                    {
                        // Rectangle is given whole pixels here, so the corner is cut to an
                        // integer. The squares stay 5 pixels wide whatever r is, making a 15 pixel
                        // flag beside the pole.
                        var x = (int)(c.X - r * 0.45f) + col * 5;
                        var y = (int)(c.Y - r) + row * 5;
                        canvas.Rectangle(x, y, 5, 5, (row + col) % 2 == 0 ? white : Color.Black.WithAlpha(0.55f));
                    }
                }
                break;
            case RaceType.Elimination:
                canvas.Line(c + new Vector2(-r * 0.7f, -r * 0.7f), c + new Vector2(r * 0.7f, r * 0.7f), 3.6f, white);
                canvas.Line(c + new Vector2(r * 0.7f, -r * 0.7f), c + new Vector2(-r * 0.7f, r * 0.7f), 3.6f, white);
                break;
            // Drift and any type without its own case get an S-curve: one full sine wave over a
            // height of 2 r, bulging right in the upper half and left in the lower.
            default:
                var curve = new List<Vector2>();
                for (var i = 0; i <= 16; i++)
                {
                    var t = i / 16f;
                    curve.Add(c + new Vector2(MathF.Sin(t * MathF.Tau) * r * 0.55f, (t - 0.5f) * 2f * r));
                }
                canvas.Polyline(curve, 3.4f, white, closed: false);
                break;
        }
    }
}
