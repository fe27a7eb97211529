using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>
/// The materials of the vehicles and their figures. Paint, rims and helmets are made per vehicle
/// (the garage repaints a vehicle through its "Paint" and "Rims" materials); the rest are shared by
/// every vehicle.
/// </summary>
public static class VehicleMaterials
{
    /// <summary>Name of a vehicle's body colour material.</summary>
    public const string PaintName = "Paint";

    /// <summary>Name of a vehicle's wheel rim material.</summary>
    public const string RimsName = "Rims";

    /// <summary>Tyre rubber.</summary>
    public static readonly Material Tyre = new("Tyre", new Color(28, 28, 30)) { Specular = 0.05f };

    /// <summary>Black plastic: bumpers, grilles, wheel arches, the underside.</summary>
    public static readonly Material Trim = new("Trim", new Color(34, 35, 38)) { Specular = 0.2f };

    /// <summary>Tinted glass: dark, glossy and a little see-through, so the driver shows.</summary>
    public static readonly Material Glass = new("Glass", new Color(40, 58, 74, 150)) { Transparent = true, Specular = 0.9f, ClearCoat = 0.7f };

    /// <summary>Polished metal: exhausts, bumpers of older cars, fork tubes.</summary>
    public static readonly Material Chrome = new("Chrome", new Color(205, 208, 215)) { Specular = 1f, ClearCoat = 1f };

    /// <summary>Grey metal of engines and frames.</summary>
    public static readonly Material Metal = new("Metal", new Color(92, 94, 100)) { Specular = 0.6f };

    /// <summary>The cockpit: seats, dashboard, floor.</summary>
    public static readonly Material Interior = new("Interior", new Color(46, 44, 48)) { Specular = 0.05f };

    /// <summary>Head lights: lit from within.</summary>
    public static readonly Material HeadLight = new("HeadLight", new Color(255, 252, 235)) { EmissionColor = new Color(235, 232, 210), Specular = 1f };

    /// <summary>Tail light lenses: a dim red glow, always on.</summary>
    public static readonly Material TailLight = new("TailLight", new Color(150, 20, 24)) { EmissionColor = new Color(90, 6, 8), Specular = 0.8f };

    /// <summary>Brake lights: bright red, shown while braking.</summary>
    public static readonly Material BrakeLight = new("BrakeLight", new Color(255, 40, 40)) { EmissionColor = new Color(255, 36, 30), Shading = MaterialShading.Unlit };

    /// <summary>Orange indicator lenses.</summary>
    public static readonly Material Indicator = new("Indicator", new Color(255, 150, 30)) { EmissionColor = new Color(120, 60, 0), Specular = 0.8f };

    /// <summary>Number plates.</summary>
    public static readonly Material Plate = new("Plate", new Color(232, 232, 222)) { Specular = 0.3f };

    /// <summary>The racing suit of drivers and riders.</summary>
    public static readonly Material Suit = new("Suit", new Color(38, 44, 66)) { Specular = 0.1f };

    /// <summary>Gloves and boots.</summary>
    public static readonly Material Leather = new("Leather", new Color(22, 22, 24)) { Specular = 0.3f };

    /// <summary>Helmet visors: dark and glossy.</summary>
    public static readonly Material Visor = new("Visor", new Color(16, 20, 30)) { Specular = 1f, ClearCoat = 0.8f };

    /// <summary>A vehicle's own body colour ("Paint").</summary>
    public static Material Paint(Color color) => new(PaintName, color) { Specular = 0.7f, ClearCoat = 0.75f };

    /// <summary>A vehicle's own rim colour ("Rims").</summary>
    public static Material Rims(Color color) => new(RimsName, color) { Specular = 0.9f, ClearCoat = 0.6f };

    /// <summary>A figure's helmet.</summary>
    public static Material Helmet(Color color) => new("Helmet", color) { Specular = 0.8f, ClearCoat = 0.7f };

    /// <summary>Racing stripes and other accents.</summary>
    public static Material Accent(Color color) => new("Accent", color) { Specular = 0.7f, ClearCoat = 0.75f };

    /// <summary>The platform colour of a design colour.</summary>
    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
