using System.Numerics;
using Trakka.Content.Tracks;
using Trakka.Game.Race;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Content.Race;

/// <summary>
/// The race's map of the whole circuit: the track's outline, painted once into a picture (an edge
/// under a light road, smoothed, the start line marked), with a dot for every racer on it, the
/// player's larger and on top. North (+z) is up. It draws on the screen canvas: no camera, no 3D
/// pass.
/// </summary>
public sealed class TrackMap : Graphic
{
    /// <summary>Side of the outline picture in pixels.</summary>
    public const int PictureSize = 384;

    static readonly Color edgeColor = new(24, 28, 36);
    static readonly Color roadColor = new(226, 230, 238);

    /// <summary>The circuit to paint on first draw, when <see cref="Outline"/> is not painted yet.</summary>
    [NonSerialized]
    public TrackGeometry? Circuit;

    /// <summary>The outline picture.</summary>
    public Texture? Outline;

    /// <summary>World x and z of the picture's top-left corner (its +z edge, its −x edge).</summary>
    public Vector2 Origin;

    /// <summary>Metres of the world per picture width.</summary>
    public float Span = 1f;

    /// <summary>Radius of an opponent's dot, in reference units.</summary>
    public float DotRadius = 4.5f;

    /// <summary>Radius of the player's dot, in reference units.</summary>
    public float PlayerDotRadius = 6.5f;

    /// <summary>In a race of two players, the seat whose view this map is in: that player's dot is the large one, the other player's is drawn in <see cref="OtherPlayerColor"/>. 0: the one player's map.</summary>
    public int Seat;

    /// <summary>Colour of the other player's dot on a two-player view's map.</summary>
    public static readonly Color OtherPlayerColor = new(64, 200, 255);

    /// <summary>Builds the outline picture of <paramref name="geometry"/> and the frame that fits it.</summary>
    public void Paint(TrackGeometry geometry)
    {
        var line = geometry.Line;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < line.Count; k++)
        {
            var p = line[k].Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        // Square, centred on the circuit, with room for the road's width and the dots round the edge.
        var size = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.12f + 40f;
        var centre = (min + max) * 0.5f;
        Origin = new Vector2(centre.X - size / 2f, centre.Y + size / 2f);
        Span = size;

        var points = new Vector2[line.Count];
        for (var k = 0; k < points.Length; k++)
            points[k] = ToPicture(line[k].Position) * PictureSize;
        var pixel = PictureSize / 256f;
        var distance = OutlineDistance(points, PictureSize, 6f * pixel);
        var start = line[0];
        var across = Vector2.Normalize(new Vector2(start.Right.X, -start.Right.Z)) * 6.5f * pixel;
        var startA = points[0] - across;
        var startB = points[0] + across;
        var pixels = new byte[PictureSize * PictureSize * 4];
        for (var y = 0; y < PictureSize; y++)
        {
            for (var x = 0; x < PictureSize; x++)
            {
                var d = distance[y * PictureSize + x];
                var here = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Layer(Color.Clear, edgeColor, Coverage(d - 4.2f * pixel));
                colour = Layer(colour, roadColor, Coverage(d - 2.1f * pixel));
                colour = Layer(colour, Color.White, Coverage(SegmentDistance(here, startA, startB) - 1.2f * pixel));
                var i = (y * PictureSize + x) * 4;
                pixels[i] = colour.R;
                pixels[i + 1] = colour.G;
                pixels[i + 2] = colour.B;
                pixels[i + 3] = colour.A;
            }
        }
        Outline = new Texture(PictureSize, PictureSize, pixels) { Name = geometry.Layout.Name + " map", Repeat = false };
    }

    /// <summary>Where a world point lies on the map, as fractions of its width from the top left.</summary>
    public Vector2 ToPicture(Vector3 world) => new((world.X - Origin.X) / Span, (Origin.Y - world.Z) / Span);

    /// <inheritdoc/>
    protected override void OnDraw(IScreenCanvas canvas, in DrawArgs args)
    {
        // Painted when first seen: a race that draws nothing never pays for it.
        if (Outline == null && Circuit != null)
            Paint(Circuit);
        if (Outline == null)
            return;
        var rect = args.Rect;
        canvas.DrawTexture(Outline, rect, null, args.Apply(Color));
        if (RankManager.instance is not { } ranks)
            return;
        var scale = args.Scale;
        Transform? player = null;
        var count = Math.Min(ranks.totalRacers, ranks.racerRanks.Count);
        // Last place first, so that the leaders' dots lie on top.
        for (var i = count - 1; i >= 0; i--)
        {
            var racer = ranks.racerRanks[i].racer;
            if (!racer.IsAlive() || !racer.ActiveInHierarchy)
                continue;
            if (racer.CompareTag("Player"))
            {
                if (Seat == 0 || Game.Vehicles.PlayerSeat.Of(racer) == Seat)
                {
                    player = racer.Transform;
                    continue;
                }
                Dot(canvas, args, racer.Transform, DotRadius * scale * 1.2f, OtherPlayerColor);
                continue;
            }
            Dot(canvas, args, racer.Transform, DotRadius * scale, Minimap.OpponentColor);
        }
        if (player != null)
            Dot(canvas, args, player, PlayerDotRadius * scale, Minimap.PlayerColor);
    }

    void Dot(IScreenCanvas canvas, in DrawArgs args, Transform racer, float radius, Color color)
    {
        RenderPose.Pose(racer, Time.FixedStepAlpha, out var position, out _);
        var at = ToPicture(position);
        var rect = args.Rect;
        var centre = new Vector2(rect.X + at.X * rect.Width, rect.Y + at.Y * rect.Height);
        canvas.FillCircle(centre, radius + MathF.Max(1f, radius * 0.3f), args.Apply(edgeColor));
        canvas.FillCircle(centre, radius, args.Apply(color));
    }

    /// <summary>The distance from every pixel's centre to the closed line through <paramref name="points"/>, up to <paramref name="reach"/>.</summary>
    static float[] OutlineDistance(Vector2[] points, int size, float reach)
    {
        var distance = new float[size * size];
        Array.Fill(distance, float.MaxValue);
        for (var k = 0; k < points.Length; k++)
        {
            var a = points[k];
            var b = points[(k + 1) % points.Length];
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
            var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
            var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
                    ref var slot = ref distance[y * size + x];
                    if (d < slot)
                        slot = d;
                }
            }
        }
        return distance;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>How much of a pixel lies inside a shape whose edge is <paramref name="signedDistance"/> pixels away (negative inside).</summary>
    static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    static Color Layer(Color below, Color paint, float amount)
    {
        if (amount <= 0f)
            return below;
        var a = amount * paint.Af;
        var under = below.Af * (1f - a);
        var total = a + under;
        if (total <= 0f)
            return below;
        byte Mix(byte p, byte q) => (byte)Math.Clamp((p * a + q * under) / total + 0.5f, 0f, 255f);
        return new Color(Mix(paint.R, below.R), Mix(paint.G, below.G), Mix(paint.B, below.B), (byte)Math.Clamp(total * 255f + 0.5f, 0f, 255f));
    }
}
