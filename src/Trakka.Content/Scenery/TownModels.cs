using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// A town's buildings and lamps: terraced houses two to four storeys high, their fronts toward
/// +Z (the street), windows lit for the evening and some with a shop on the ground floor; street
/// lamps whose arm reaches along +Z over the road; floodlight towers whose lamps face +Z. Origins
/// sit on the ground; walls carry on below it.
/// </summary>
public static class TownModels
{
    /// <summary>Town house variants.</summary>
    public const int HouseVariants = 4;

    /// <summary>Width (along X) and depth (along Z) of a town house.</summary>
    public static readonly Vector2 HouseSize = new(10f, 10f);

    static readonly Color LitWindow = new(255, 214, 140);
    static readonly Color DarkWindow = new(54, 62, 76);
    static readonly Color Frame = new(236, 232, 222);
    static readonly Color Roof = new(86, 88, 96);
    static readonly Color Steel = new(120, 124, 132);
    static readonly Color DarkSteel = new(70, 74, 82);
    static readonly Color LampGlass = new(255, 236, 190);

    static readonly (Color wall, int storeys, bool shop, Color awning)[] Houses =
    [
        (new(214, 168, 104), 3, true, new(170, 40, 40)),
        (new(150, 176, 196), 4, false, new(40, 90, 150)),
        (new(168, 92, 72), 2, true, new(40, 120, 80)),
        (new(230, 220, 196), 3, false, new(200, 150, 40)),
    ];

    /// <summary>A terraced house: a front of windows (some lit), a cornice, a flat roof with a parapet, and on some a shop with an awning.</summary>
    public static Mesh House(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var (wall, storeys, shop, awning) = Houses[variant % Houses.Length];
        var b = new MeshBuilder();
        var hx = HouseSize.X / 2f;
        var hz = HouseSize.Y / 2f;
        const float storey = 3.1f;
        var height = storeys * storey + 0.6f;
        b.Block(new Vector3(-hx, -3f, -hz), new Vector3(hx, height, hz), wall, Roof);
        b.Block(new Vector3(-hx - 0.15f, height - 0.5f, hz - 0.4f), new Vector3(hx + 0.15f, height, hz + 0.25f), Frame);
        b.Block(new Vector3(-hx, height, hz - 0.3f), new Vector3(hx, height + 0.7f, hz), LowPoly.Shade(wall, 0.85f));
        if (detail != ModelDetail.Near)
        {
            // Far off, one band of light per storey reads as the windows.
            for (var s = shop ? 1 : 0; s < storeys; s++)
                b.Block(new Vector3(-hx + 1f, s * storey + 1.1f, hz), new Vector3(hx - 1f, s * storey + 2.3f, hz + 0.05f), (s + variant) % 2 == 0 ? LitWindow : DarkWindow);
            return b.ToMesh($"Town house {variant} {detail}");
        }
        var random = new Random(5100 + variant);
        for (var s = 0; s < storeys; s++)
        {
            var y = s * storey;
            if (s == 0 && shop)
            {
                b.Block(new Vector3(-hx + 0.6f, 0f, hz), new Vector3(hx - 3f, 2.6f, hz + 0.05f), LitWindow);
                b.Block(new Vector3(hx - 2.4f, 0f, hz), new Vector3(hx - 0.8f, 2.4f, hz + 0.05f), new Color(90, 62, 44));
                b.FlatQuad(new Vector3(-hx + 0.3f, 3f, hz), new Vector3(hx - 0.3f, 3f, hz), new Vector3(hx - 0.3f, 2.5f, hz + 1.4f), new Vector3(-hx + 0.3f, 2.5f, hz + 1.4f), new Vector3(0f, 1f, 1f), awning);
                continue;
            }
            for (var w = 0; w < 3; w++)
            {
                var x = -hx + 1.9f + w * 3.1f;
                var lit = random.NextDouble() < 0.55;
                b.Block(new Vector3(x - 0.75f, y + 0.9f, hz), new Vector3(x + 0.75f, y + 2.5f, hz + 0.06f), Frame);
                b.Block(new Vector3(x - 0.6f, y + 1.0f, hz + 0.06f), new Vector3(x + 0.6f, y + 2.4f, hz + 0.1f), lit ? LitWindow : DarkWindow);
            }
        }
        // Windows at the back too: the lap passes behind some houses.
        for (var s = 1; s < storeys; s++)
        {
            for (var w = 0; w < 2; w++)
                b.Block(new Vector3(-2.6f + w * 4f, s * storey + 1f, -hz - 0.06f), new Vector3(-1.4f + w * 4f, s * storey + 2.4f, -hz), random.NextDouble() < 0.5 ? LitWindow : DarkWindow);
        }
        return b.ToMesh($"Town house {variant}");
    }

    /// <summary>A street lamp: a post <paramref name="height"/> tall, an arm reaching <paramref name="reach"/> along +Z, a lamp head under its end.</summary>
    public static Mesh StreetLamp(float height, float reach)
    {
        var b = new MeshBuilder();
        b.Prism(new Vector3(0f, -0.5f, 0f), 0.14f, 0.09f, height + 0.5f, 6, Steel);
        b.Block(new Vector3(-0.22f, -0.2f, -0.22f), new Vector3(0.22f, 0.8f, 0.22f), DarkSteel);
        b.Prism(new Vector3(0f, height - 0.6f, 0f), new Vector3(0f, height, reach * 0.6f), 0.07f, 0.06f, 4, Steel);
        b.Prism(new Vector3(0f, height, reach * 0.6f), new Vector3(0f, height, reach), 0.06f, 0.06f, 4, Steel);
        b.Block(new Vector3(-0.28f, height - 0.22f, reach - 0.55f), new Vector3(0.28f, height + 0.08f, reach + 0.25f), DarkSteel);
        b.Block(new Vector3(-0.22f, height - 0.26f, reach - 0.45f), new Vector3(0.22f, height - 0.2f, reach + 0.15f), LampGlass, bottom: true);
        return b.ToMesh("Street lamp");
    }

    /// <summary>A floodlight tower: a four-legged mast <paramref name="height"/> tall with a frame of lamps at the top facing +Z, tilted down.</summary>
    public static Mesh Floodlight(float height)
    {
        var b = new MeshBuilder();
        const float foot = 1.1f;
        const float top = 0.45f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            b.Prism(new Vector3(x * foot, -0.5f, z * foot), new Vector3(x * top, height, z * top), 0.12f, 0.08f, 4, Steel);
        for (var y = 3f; y < height - 1f; y += 3.5f)
        {
            var w = foot + (top - foot) * (y / height);
            b.Block(new Vector3(-w, y, -w), new Vector3(w, y + 0.12f, w), DarkSteel);
        }
        // The lamp frame: three rows of four lamps on a panel leaning 25° toward the road.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathF.PI / 180f);
        var center = new Vector3(0f, height + 1.6f, 0.4f);
        b.AddBox(center, new Vector3(4.6f, 3.4f, 0.25f), tilt, DarkSteel);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var offset = Vector3.Transform(new Vector3(-1.65f + column * 1.1f, -1.1f + row * 1.1f, 0.16f), tilt);
                b.AddBox(center + offset, new Vector3(0.9f, 0.9f, 0.1f), tilt, LampGlass);
            }
        }
        return b.ToMesh("Floodlight tower");
    }
}
