/*
 * Assembles each structure as one mesh by feeding boxes, quads and triangles from LowPoly into a
 * fresh MeshBuilder. Grandstand, Container and Tent leave out parts as the detail level gets
 * coarser; Building has a single form and passes its builder to Warehouse, House or Banded, the
 * first two sharing Gabled for walls and roof. SceneryModels wraps the variant into range and
 * keeps the finished mesh; a negative variant would fail as an index into the colour tables.
 * Doors, windows and boards stand a few centimetres proud, because faces in the same plane as the
 * wall would flicker against it.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// Built things beside a circuit: grandstands with a crowd, harbour buildings, shipping containers
/// and gazebos. Each model faces +Z (a grandstand's spectators look that way) with its origin on
/// the ground at the middle of its footprint; walls carry on below the ground so that the model
/// can stand on a slope.
/// </summary>
public static class StructureModels
{
    static readonly Color Concrete = new(176, 174, 168);
    static readonly Color DarkConcrete = new(136, 134, 130);
    static readonly Color Glass = new(64, 92, 122);
    static readonly Color Trim = new(236, 234, 228);

    /// <summary>Grandstand variants (seat colours).</summary>
    public const int GrandstandVariants = 3;

    /// <summary>Building variants.</summary>
    public const int BuildingVariants = 4;

    /// <summary>Container variants (colours).</summary>
    public const int ContainerVariants = 4;

    /// <summary>Gazebo variants (roof colours).</summary>
    public const int TentVariants = 4;

    /// <summary>Half the width of a grandstand.</summary>
    public const float GrandstandHalfWidth = 12.6f;

    /// <summary>Length, height and width of a shipping container.</summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.6f, 12.2f);

    /// <summary>
    /// SceneryModels wraps a variant by GrandstandVariants, so this table should keep that length:
    /// a longer one would hold colours that are not reached that way, a shorter one would repeat.
    /// </summary>
    static readonly Color[] SeatColors = [new(40, 86, 170), new(190, 44, 44), new(232, 184, 40)];
    static readonly Color[] ShirtColors =
    [
        new(220, 60, 50), new(240, 240, 236), new(50, 90, 180), new(250, 200, 50), new(60, 150, 80), new(30, 30, 36), new(240, 130, 40), new(150, 80, 170),
    ];
    static readonly Color[] ContainerColors = [new(168, 62, 44), new(40, 92, 160), new(52, 124, 78), new(222, 128, 40)];
    /// <summary>
    /// The roof colour fills the even slices and the valance, the stripe colour the odd slices.
    /// </summary>
    static readonly (Color roof, Color stripe)[] TentColors =
    [
        (new(214, 48, 48), new(244, 244, 240)), (new(40, 96, 190), new(244, 244, 240)), (new(60, 150, 80), new(240, 220, 80)), (new(240, 150, 40), new(250, 230, 180)),
    ];

    /// <summary>A grandstand 25 m wide: stepped seats with spectators, a back wall, side walls and a roof.</summary>
    public static Mesh Grandstand(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var far = detail != ModelDetail.Near;
        var b = new MeshBuilder();
        var seat = SeatColors[variant % SeatColors.Length];
        // A fixed seed per variant gives the same crowd on each build. Near and Far make the same
        // draws in the same order, so no spectator moves or changes shirt when the detail
        // switches.
        var random = new Random(4000 + variant);
        const float half = 12f;
        const int rows = 7;
        const float tread = 1f;
        const float rise = 0.55f;

        b.Block(new Vector3(-half, -1f, 4f), new Vector3(half, 1f, 5f), Concrete, DarkConcrete);
        // Advertising boards along the front wall, in blocks of colour.
        for (var x = -half; !far && x < half - 0.1f; x += 4f)
        {
            // x runs from -12 in steps of 4, so the index goes 0 to 5 and the six boards alternate
            // between seat colour and trim.
            var color = ((int)((x + half) / 4f) % 2 == 0) ? seat : Trim;
            b.Block(new Vector3(x + 0.1f, 0.15f, 5f), new Vector3(x + 3.9f, 0.9f, 5.06f), color);
        }
        for (var row = 0; row < rows; row++)
        {
            // Rows climb away from the road: row 0 spans z 3 to 4 with its top at 1.55, row 6
            // spans z -3 to -2 with its top at 4.85.
            var front = 4f - row * tread;
            var top = 1f + (row + 1) * rise;
            // Each step is solid down to 1 m under the ground, so the riser in front of a row has
            // no gap whatever the rise.
            b.Block(new Vector3(-half, -1f, front - tread), new Vector3(half, top, front), Concrete, seat);
            // The crowd: a mosaic of shirts and faces on upright quads toward the road, four
            // triangles a head (the stand is seen from the front).
            for (var x = -half + 0.5f; detail != ModelDetail.Distant && x < half - 0.4f; x += 0.7f)
            {
                // About 62 % of the seats are filled. An empty seat uses one draw and a filled one
                // four, so an added or removed draw reshuffles the rest of the crowd.
                if (random.NextDouble() > 0.62)
                    continue;
                var shirt = ShirtColors[random.Next(ShirtColors.Length)];
                // The shift is at most 6 cm either way. With seats 0.7 m apart and bodies 0.42 m
                // wide, neighbours keep at least 16 cm between them.
                var cx = x + (float)(random.NextDouble() - 0.5) * 0.12f;
                var cz = front - tread * 0.45f;
                var tall = 0.5f + (float)random.NextDouble() * 0.1f;
                b.FlatQuad(new Vector3(cx - 0.21f, top, cz), new Vector3(cx + 0.21f, top, cz), new Vector3(cx + 0.21f, top + tall, cz), new Vector3(cx - 0.21f, top + tall, cz), Vector3.UnitZ, shirt);
                b.FlatQuad(new Vector3(cx - 0.11f, top + tall, cz), new Vector3(cx + 0.11f, top + tall, cz), new Vector3(cx + 0.11f, top + tall + 0.24f, cz), new Vector3(cx - 0.11f, top + tall + 0.24f, cz),
                    Vector3.UnitZ, new Color(222, 180, 140));
            }
        }
        // The rear edge of the last row, 4 - 7 = -3; the back wall, side walls and roof are all
        // placed from it, so they follow a change in rows or tread.
        var back = 4f - rows * tread;
        b.Block(new Vector3(-half, -1f, back - 0.6f), new Vector3(half, 7.6f, back), Concrete);
        // The side walls end at z 1.2, leaving the front rows open at the sides, and at 5.4 they
        // rise above the top row's 4.85.
        b.Block(new Vector3(-half - 0.3f, -1f, back - 0.6f), new Vector3(-half, 5.4f, 1.2f), DarkConcrete);
        b.Block(new Vector3(half, -1f, back - 0.6f), new Vector3(half + 0.3f, 5.4f, 1.2f), DarkConcrete);
        b.Block(new Vector3(-half - 0.3f, 1f, 4.3f), new Vector3(-half, 7.6f, 4.6f), DarkConcrete);
        b.Block(new Vector3(half, 1f, 4.3f), new Vector3(half + 0.3f, 7.6f, 4.6f), DarkConcrete);
        // GrandstandHalfWidth is the 12 m half length plus 0.3 for a side wall and 0.3 of
        // overhang, so it must change along with them. The underside is asked for because it shows
        // from below.
        b.Block(new Vector3(-GrandstandHalfWidth, 7.6f, back - 0.9f), new Vector3(GrandstandHalfWidth, 7.95f, 5.2f), Trim, new Color(210, 212, 216), bottom: true);
        b.Block(new Vector3(-GrandstandHalfWidth, 7.3f, 5.2f), new Vector3(GrandstandHalfWidth, 7.95f, 5.4f), seat, bottom: true);
        return b.ToMesh(detail != ModelDetail.Near ? $"Grandstand {variant} {detail}" : $"Grandstand {variant}");
    }

    /// <summary>A warehouse, an office block, a harbour house or a block of flats.</summary>
    public static Mesh Building(int variant)
    {
        var b = new MeshBuilder();
        switch (variant % BuildingVariants)
        {
            case 0:
                Warehouse(b);
                break;
            case 1:
                // The box on the roof starts at 26, inside the 0.6 m parapet slab that Banded
                // adds, so 1.4 m of it shows.
                Banded(b, new Vector3(7f, 26f, 7f), new Color(204, 202, 196), 3.2f, 1.5f, Glass);
                b.Block(new Vector3(-2.5f, 26f, -2f), new Vector3(1.5f, 28f, 2.5f), DarkConcrete);
                break;
            case 2:
                House(b);
                break;
            default:
                Banded(b, new Vector3(6f, 14f, 5f), new Color(226, 190, 118), 3f, 1.1f, new Color(76, 96, 118));
                break;
        }
        return b.ToMesh($"Building {variant}");
    }

    /// <summary>A ribbed steel container, doors at +Z.</summary>
    public static Mesh Container(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var far = detail != ModelDetail.Near;
        var b = new MeshBuilder();
        var color = ContainerColors[variant % ContainerColors.Length];
        var dark = LowPoly.Shade(color, 0.8f);
        // X is the width and Z the length, which gives hx 1.22 and hz 6.1.
        var hx = ContainerSize.X / 2f;
        var h = ContainerSize.Y;
        var hz = ContainerSize.Z / 2f;
        // The long sides are corrugated: strips alternately 6 cm out and in catch the light differently.
        var ribs = far ? 1 : 12;
        for (var side = -1; side <= 1; side += 2)
        {
            // Each rib is a shallow V: it starts at the outer plane, dips 6 cm at its middle and
            // comes back out, so neighbouring ribs meet without a gap. Near ribs are about 1.02 m
            // long; the far model makes one V over the whole length.
            for (var i = 0; i < ribs; i++)
            {
                var z0 = -hz + i * ContainerSize.Z / ribs;
                var z1 = z0 + ContainerSize.Z / ribs;
                var zm = (z0 + z1) / 2f;
                var outer = side * hx;
                var inner = side * (hx - 0.06f);
                var facing = new Vector3(side, 0f, 0f);
                // The same corner order serves both sides, since FlatQuad turns the winding to
                // match facing.
                b.FlatQuad(new Vector3(outer, -0.3f, z0), new Vector3(inner, -0.3f, zm), new Vector3(inner, h, zm), new Vector3(outer, h, z0), facing, color);
                b.FlatQuad(new Vector3(inner, -0.3f, zm), new Vector3(outer, -0.3f, z1), new Vector3(outer, h, z1), new Vector3(inner, h, zm), facing, dark);
            }
        }
        b.FlatQuad(new Vector3(-hx, h, -hz), new Vector3(hx, h, -hz), new Vector3(hx, h, hz), new Vector3(-hx, h, hz), Vector3.UnitY, color);
        b.FlatQuad(new Vector3(-hx, -0.3f, -hz), new Vector3(hx, -0.3f, -hz), new Vector3(hx, h, -hz), new Vector3(-hx, h, -hz), -Vector3.UnitZ, dark);
        b.FlatQuad(new Vector3(-hx, -0.3f, hz), new Vector3(hx, -0.3f, hz), new Vector3(hx, h, hz), new Vector3(-hx, h, hz), Vector3.UnitZ, color);
        if (far)
            return b.ToMesh($"Container {variant} {detail}");
        // Door bars and the seam between the two doors.
        foreach (var x in new[] { -0.85f, -0.3f, 0.3f, 0.85f })
            b.Block(new Vector3(x - 0.04f, 0.1f, hz), new Vector3(x + 0.04f, h - 0.1f, hz + 0.05f), dark);
        b.Block(new Vector3(-0.015f, 0f, hz), new Vector3(0.015f, h, hz + 0.03f), LowPoly.Shade(color, 0.55f));
        return b.ToMesh($"Container {variant}");
    }

    /// <summary>A 4 m gazebo: four posts under a striped pyramid roof with a hanging valance.</summary>
    public static Mesh Tent(int variant, ModelDetail detail = ModelDetail.Near)
    {
        // Far drops the stripes, the roof's underside and the inside of the valance, and gives the
        // posts three sides.
        var far = detail != ModelDetail.Near;
        var b = new MeshBuilder();
        var (roof, stripe) = TentColors[variant % TentColors.Length];
        const float half = 2f;
        const float eave = 2.4f;
        const float peak = 3.7f;
        var post = new Color(200, 200, 204);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            b.Prism(new Vector3(x * half, -0.3f, z * half), 0.07f, 0.07f, eave + 0.3f, far ? 3 : 4, post, turn: 45f, topCap: false);
        var top = new Vector3(0f, peak, 0f);
        // The corners go round the square in order, so each one and the next, wrapping from 3 to
        // 0, bound one side of the roof.
        Span<Vector3> corners = [new(-half, eave, -half), new(half, eave, -half), new(half, eave, half), new(-half, eave, half)];
        var slices = far ? 1 : 4;
        for (var side = 0; side < 4; side++)
        {
            var a = corners[side];
            var c = corners[(side + 1) % 4];
            for (var s = 0; s < slices; s++)
            {
                var p0 = Vector3.Lerp(a, c, s / (float)slices);
                var p1 = Vector3.Lerp(a, c, (s + 1) / (float)slices);
                // Only the direction matters here: the slice's middle lies at eave height, so
                // subtracting eave - 1.5 leaves an upward part of 1.5 beside the horizontal part,
                // on the outer side of the slope.
                var outward = (p0 + p1) / 2f - new Vector3(0f, eave - 1.5f, 0f);
                // With four slices a side starts in the roof colour and ends in the stripe, so the
                // pattern also alternates across the corners.
                b.FlatTriangle(p0, p1, top, outward, s % 2 == 0 ? roof : stripe);
                if (!far)
                    b.FlatTriangle(p0, p1, top, -outward, LowPoly.Shade(s % 2 == 0 ? roof : stripe, 0.75f));
            }
            var drop = new Vector3(0f, -0.35f, 0f);
            var middle = (a + c) / 2f;
            // The valance hangs from 2.4 down to 2.05. Clearing Y leaves a level direction away
            // from the centre.
            b.FlatQuad(a, c, c + drop, a + drop, middle with { Y = 0f }, roof);
            if (!far)
                b.FlatQuad(a, c, c + drop, a + drop, -(middle with { Y = 0f }), LowPoly.Shade(roof, 0.7f));
        }
        return b.ToMesh(detail != ModelDetail.Near ? $"Tent {variant} {detail}" : $"Tent {variant}");
    }

    /// <summary>
    /// Only the +Z wall gets doors. Their tops at 5.5 stay under the window band, which is one box
    /// slightly larger than the walls and so shows on all four sides.
    /// </summary>
    static void Warehouse(MeshBuilder b)
    {
        var wall = new Color(156, 170, 184);
        var hx = 14f;
        var hz = 8f;
        var h = 9f;
        Gabled(b, hx, hz, h, 2.6f, 0.5f, wall, new Color(120, 128, 138));
        var door = new Color(96, 104, 114);
        foreach (var x in new[] { -7f, 0f, 7f })
            b.Block(new Vector3(x - 2.4f, 0f, hz), new Vector3(x + 2.4f, 5.5f, hz + 0.08f), door);
        // A band of windows under the eaves all round.
        b.Block(new Vector3(-hx - 0.05f, 6.8f, -hz - 0.05f), new Vector3(hx + 0.05f, 7.9f, hz + 0.05f), Glass);
    }

    static void House(MeshBuilder b)
    {
        var wall = new Color(232, 226, 212);
        var roof = new Color(172, 72, 52);
        var hx = 4.5f;
        var hz = 4f;
        var h = 6f;
        Gabled(b, hx, hz, h, 2.8f, 0.6f, wall, roof);
        var window = new Color(70, 96, 126);
        // z is the lower face of a box 5 cm thick, so the back starts at -hz - 0.05 and the front
        // at hz; both boxes then lie just outside their wall.
        foreach (var z in new[] { -hz - 0.05f, hz })
        {
            foreach (var x in new[] { -2.8f, 0f, 2.8f })
            {
                foreach (var y in new[] { 1.2f, 3.8f })
                {
                    // The lower middle opening at the front becomes the door, reaching the ground;
                    // the other eleven are windows.
                    if (z > 0f && x == 0f && y < 2f)
                        b.Block(new Vector3(x - 0.6f, 0f, z), new Vector3(x + 0.6f, 2.2f, z + 0.05f), new Color(96, 64, 48));
                    else
                        b.Block(new Vector3(x - 0.55f, y, z), new Vector3(x + 0.55f, y + 1.2f, z + 0.05f), window);
                }
            }
        }
    }

    /// <summary>
    /// Walls from 3 m under the ground to <paramref name="height"/> round a footprint of half size
    /// (<paramref name="hx"/>, <paramref name="hz"/>), under a roof whose ridge runs along X,
    /// <paramref name="rise"/> above the eaves, overhanging by <paramref name="overhang"/>.
    /// </summary>
    static void Gabled(MeshBuilder b, float hx, float hz, float height, float rise, float overhang, Color wall, Color roof)
    {
        b.Block(new Vector3(-hx, -3f, -hz), new Vector3(hx, height, hz), wall);
        var ridge = height + rise;
        // The eave drops below the wall top by half the overhang: for the house, 6 - 0.3 = 5.7 at
        // z 4.6, rising to a ridge at 8.8.
        var eave = height - overhang * 0.5f;
        // One sign serves two axes: it picks the roof slope toward +Z or -Z, and the gable
        // triangle at the +X or -X end.
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * (hz + overhang);
            b.FlatQuad(new Vector3(-hx - 0.4f, eave, z), new Vector3(hx + 0.4f, eave, z), new Vector3(hx + 0.4f, ridge, 0f), new Vector3(-hx - 0.4f, ridge, 0f),
                new Vector3(0f, 1f, side), roof);
            b.FlatTriangle(new Vector3(side * hx, height, -hz), new Vector3(side * hx, height, hz), new Vector3(side * hx, ridge, 0f), new Vector3(side, 0f, 0f), wall);
        }
    }

    /// <summary>
    /// half.X and half.Z are half widths, but half.Y is the full height above the ground.
    /// </summary>
    static void Banded(MeshBuilder b, Vector3 half, Color wall, float storey, float band, Color glass)
    {
        b.Block(new Vector3(-half.X, -3f, -half.Z), new Vector3(half.X, half.Y, half.Z), wall);
        b.Block(new Vector3(-half.X - 0.1f, half.Y, -half.Z - 0.1f), new Vector3(half.X + 0.1f, half.Y + 0.6f, half.Z + 0.1f), Trim);
        // A band is added only if its top stays more than 0.5 below the wall top. With height 14,
        // storey 3 and band 1.1 they start at 1.6, 4.6, 7.6 and 10.6; the next would end at 14.7
        // and is left out.
        for (var y = 1.6f; y + band < half.Y - 0.5f; y += storey)
            b.Block(new Vector3(-half.X - 0.06f, y, -half.Z - 0.06f), new Vector3(half.X + 0.06f, y + band, half.Z + 0.06f), glass);
    }
}
