using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// Track-side dressing: the start and finish gantry, corner billboards, marshal posts and the pit
/// building. Models face +Z (the gantry: the driving direction; the others: toward the road) with
/// their origin on the ground.
/// </summary>
public static class DressingModels
{
    static readonly Color Steel = new(196, 198, 204);
    static readonly Color DarkSteel = new(92, 96, 104);
    static readonly Color White = new(240, 240, 236);
    static readonly Color Black = new(28, 28, 32);

    /// <summary>Boat variants.</summary>
    public const int BoatVariants = 3;

    /// <summary>Billboard variants.</summary>
    public const int BillboardVariants = 4;

    static readonly (Color back, Color stripe, Color mark)[] BillboardColors =
    [
        (new(214, 44, 40), new(250, 250, 246), new(250, 210, 40)),
        (new(34, 84, 180), new(250, 250, 246), new(240, 120, 40)),
        (new(250, 200, 40), new(30, 30, 36), new(214, 44, 40)),
        (new(40, 150, 90), new(250, 250, 246), new(30, 30, 36)),
    ];

    /// <summary>
    /// The start and finish gantry: two lattice pillars <paramref name="span"/> apart, a truss
    /// <paramref name="height"/> above the ground, a chequered banner on both faces and a row of start lights.
    /// </summary>
    public static Mesh Gantry(float span, float height)
    {
        var b = new MeshBuilder();
        var half = span / 2f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * half;
            b.Block(new Vector3(x - 0.9f, -0.6f, -0.9f), new Vector3(x + 0.9f, 0.4f, 0.9f), new Color(150, 150, 146));
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                foreach (var dx in new[] { -0.5f, 0.5f })
                    b.Block(new Vector3(x + dx - 0.09f, 0f, z - 0.09f), new Vector3(x + dx + 0.09f, height + 1.6f, z + 0.09f), Steel);
            }
            for (var y = 1.5f; y < height; y += 1.8f)
                b.Block(new Vector3(x - 0.5f, y, -0.55f), new Vector3(x + 0.5f, y + 0.12f, 0.55f), Steel);
        }
        // The truss: two chords and diagonal braces between them.
        var low = height;
        var high = height + 1.5f;
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            b.Block(new Vector3(-half - 0.5f, low, z - 0.1f), new Vector3(half + 0.5f, low + 0.2f, z + 0.1f), Steel);
            b.Block(new Vector3(-half - 0.5f, high - 0.2f, z - 0.1f), new Vector3(half + 0.5f, high, z + 0.1f), Steel);
            var panels = Math.Max(4, (int)(span / 2.5f));
            for (var i = 0; i < panels; i++)
            {
                var x0 = -half + i * span / panels;
                var x1 = x0 + span / panels;
                var (from, to) = i % 2 == 0 ? (x0, x1) : (x1, x0);
                b.Prism(new Vector3(from, low + 0.1f, z), new Vector3(to, high - 0.1f, z), 0.07f, 0.07f, 4, Steel, turn: 45f);
            }
        }
        // Chequered banners under the truss, front and back, and the start lights above the road.
        const float square = 0.6f;
        var count = (int)(span * 0.5f / square);
        for (var face = -1; face <= 1; face += 2)
        {
            var z = face * 0.62f;
            for (var row = 0; row < 2; row++)
            {
                for (var i = -count; i < count; i++)
                {
                    var color = ((i + row) & 1) == 0 ? White : Black;
                    var y0 = low - 1.2f + row * square;
                    var x0 = i * square;
                    b.FlatQuad(new Vector3(x0, y0, z), new Vector3(x0 + square, y0, z), new Vector3(x0 + square, y0 + square, z), new Vector3(x0, y0 + square, z),
                        new Vector3(0f, 0f, face), color);
                }
            }
            b.Block(new Vector3(-count * square, low - 1.2f, -0.6f), new Vector3(count * square, low, 0.6f), DarkSteel);
        }
        b.Block(new Vector3(-2.6f, high, -0.35f), new Vector3(2.6f, high + 0.9f, 0.35f), Black);
        for (var i = 0; i < 5; i++)
        {
            var x = -2f + i;
            b.Block(new Vector3(x - 0.28f, high + 0.18f, -0.42f), new Vector3(x + 0.28f, high + 0.74f, 0.42f), new Color(210, 30, 30), Black);
        }
        return b.ToMesh("Gantry");
    }

    /// <summary>A billboard on two legs: an 8 m panel with a bold stripe and a mark.</summary>
    public static Mesh Billboard(int variant)
    {
        var b = new MeshBuilder();
        var (back, stripe, mark) = BillboardColors[variant % BillboardColors.Length];
        foreach (var x in new[] { -2.8f, 2.8f })
            b.Block(new Vector3(x - 0.12f, -0.5f, -0.3f), new Vector3(x + 0.12f, 1.3f, -0.06f), DarkSteel);
        b.Block(new Vector3(-4f, 1.2f, -0.3f), new Vector3(4f, 3.9f, -0.05f), back, DarkSteel, bottom: true);
        var z = -0.05f;
        var forward = Vector3.UnitZ;
        b.FlatQuad(new Vector3(-1.2f, 1.2f, z + 0.01f), new Vector3(0.1f, 1.2f, z + 0.01f), new Vector3(1.4f, 3.9f, z + 0.01f), new Vector3(0.1f, 3.9f, z + 0.01f), forward, stripe);
        var center = new Vector3(2.5f, 2.55f, z + 0.02f);
        for (var i = 0; i < 6; i++)
        {
            var a0 = i * MathF.Tau / 6f;
            var a1 = (i + 1) * MathF.Tau / 6f;
            b.FlatTriangle(center, center + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * 0.9f, center + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * 0.9f, forward, mark);
        }
        b.Block(new Vector3(-3.4f, 2.3f, z), new Vector3(-1.6f, 2.8f, z + 0.02f), stripe);
        return b.ToMesh($"Billboard {variant}");
    }

    /// <summary>
    /// A small boat, bow toward +Z, floating with its waterline at the origin: a motor launch, a
    /// fishing boat with a wheelhouse, or a yacht with a mast.
    /// </summary>
    public static Mesh Boat(int variant)
    {
        var b = new MeshBuilder();
        var (hull, stripe) = (variant % BoatVariants) switch
        {
            0 => (White, new Color(30, 80, 170)),
            1 => (new Color(190, 50, 40), White),
            _ => (White, new Color(40, 40, 48)),
        };
        const float half = 1.4f;
        const float deck = 0.9f;
        const float keel = -0.6f;
        Vector3 Deck(float x, float z) => new(x, deck, z);
        Vector3 Keel(float z) => new(0f, keel, z);
        // Sides from the deck's edge down to the keel, the bow a point, the stern flat.
        b.FlatQuad(Deck(-half, -3.5f), Deck(-half, 2f), Keel(2.5f), Keel(-3.2f), -Vector3.UnitX, hull);
        b.FlatQuad(Deck(half, -3.5f), Deck(half, 2f), Keel(2.5f), Keel(-3.2f), Vector3.UnitX, hull);
        b.FlatTriangle(Deck(-half, 2f), new Vector3(0f, deck + 0.2f, 4.2f), Keel(2.5f), new Vector3(-1f, 0f, 1f), hull);
        b.FlatTriangle(Deck(half, 2f), new Vector3(0f, deck + 0.2f, 4.2f), Keel(2.5f), new Vector3(1f, 0f, 1f), hull);
        b.FlatTriangle(Deck(-half, -3.5f), Deck(half, -3.5f), Keel(-3.2f), -Vector3.UnitZ, stripe);
        b.FlatQuad(Deck(-half, -3.5f), Deck(half, -3.5f), Deck(half, 2f), Deck(-half, 2f), Vector3.UnitY, new Color(176, 140, 96));
        b.FlatTriangle(Deck(-half, 2f), Deck(half, 2f), new Vector3(0f, deck + 0.2f, 4.2f), Vector3.UnitY, new Color(176, 140, 96));
        b.Block(new Vector3(-half - 0.02f, deck - 0.25f, -3.5f), new Vector3(half + 0.02f, deck - 0.05f, 2f), stripe);
        switch (variant % BoatVariants)
        {
            case 0:
                b.Block(new Vector3(-0.9f, deck, -2.6f), new Vector3(0.9f, deck + 1.1f, 0.2f), White, new Color(60, 90, 120));
                break;
            case 1:
                b.Block(new Vector3(-0.8f, deck, -3.2f), new Vector3(0.8f, deck + 1.8f, -1.4f), White, new Color(190, 50, 40));
                b.Block(new Vector3(-0.05f, deck, 0.5f), new Vector3(0.05f, deck + 3f, 0.6f), DarkSteel);
                break;
            default:
                b.Block(new Vector3(-0.06f, deck, 0.4f), new Vector3(0.06f, deck + 7f, 0.52f), Steel);
                b.FlatTriangle(new Vector3(0f, deck + 0.6f, 0.3f), new Vector3(0f, deck + 6.8f, 0.3f), new Vector3(0f, deck + 0.6f, -2.8f), Vector3.UnitX, White);
                b.FlatTriangle(new Vector3(0f, deck + 0.6f, 0.3f), new Vector3(0f, deck + 6.8f, 0.3f), new Vector3(0f, deck + 0.6f, -2.8f), -Vector3.UnitX, White);
                break;
        }
        return b.ToMesh($"Boat {variant}");
    }

    /// <summary>A marshal post: an orange booth with a window band, a roof and a flag.</summary>
    public static Mesh MarshalPost()
    {
        var b = new MeshBuilder();
        var orange = new Color(236, 120, 36);
        b.Block(new Vector3(-1.1f, -0.5f, -1.1f), new Vector3(1.1f, 2.4f, 1.1f), orange);
        b.Block(new Vector3(-1.15f, 1.3f, -1.15f), new Vector3(1.15f, 2.0f, 1.15f), new Color(70, 96, 126));
        b.Block(new Vector3(-1.4f, 2.4f, -1.4f), new Vector3(1.4f, 2.65f, 1.4f), White, bottom: true);
        b.Block(new Vector3(0.9f, 2.65f, 0.9f), new Vector3(0.98f, 4.6f, 0.98f), Steel);
        b.FlatQuad(new Vector3(0.94f, 4.6f, 0.94f), new Vector3(0.94f, 4.6f, 0.94f + 0.9f), new Vector3(0.94f, 4.0f, 0.94f + 0.9f), new Vector3(0.94f, 4.0f, 0.94f),
            Vector3.UnitX, new Color(250, 214, 40));
        b.FlatQuad(new Vector3(0.94f, 4.6f, 0.94f), new Vector3(0.94f, 4.6f, 0.94f + 0.9f), new Vector3(0.94f, 4.0f, 0.94f + 0.9f), new Vector3(0.94f, 4.0f, 0.94f),
            -Vector3.UnitX, new Color(250, 214, 40));
        return b.ToMesh("Marshal post");
    }

    /// <summary>
    /// The pit building, <paramref name="length"/> metres along X: garage doors toward +Z, a glass band
    /// above them, and a control tower at the +X end.
    /// </summary>
    public static Mesh PitBuilding(float length)
    {
        var b = new MeshBuilder();
        var half = length / 2f;
        var wall = new Color(226, 226, 222);
        b.Block(new Vector3(-half, -3f, -6f), new Vector3(half, 5f, 6f), wall, new Color(180, 182, 186));
        b.Block(new Vector3(-half - 0.2f, 5f, -6.2f), new Vector3(half + 0.2f, 5.5f, 6.6f), new Color(200, 40, 40), bottom: true);
        b.Block(new Vector3(-half, 3.4f, 6f), new Vector3(half, 4.6f, 6.06f), new Color(64, 92, 122));
        var bays = Math.Max(2, (int)(length / 7f));
        for (var i = 0; i < bays; i++)
        {
            var x = -half + (i + 0.5f) * length / bays;
            b.Block(new Vector3(x - 2.6f, 0f, 6f), new Vector3(x + 2.6f, 3f, 6.05f), i % 2 == 0 ? new Color(90, 96, 106) : new Color(104, 110, 120));
        }
        b.Block(new Vector3(half - 8f, 5.5f, -5f), new Vector3(half - 1f, 13f, 3f), wall);
        b.Block(new Vector3(half - 8.1f, 9.5f, -5.1f), new Vector3(half - 0.9f, 12f, 3.1f), new Color(64, 92, 122));
        b.Block(new Vector3(half - 8.6f, 13f, -5.6f), new Vector3(half - 0.4f, 13.5f, 3.6f), new Color(200, 40, 40), bottom: true);
        return b.ToMesh("Pit building");
    }
}
