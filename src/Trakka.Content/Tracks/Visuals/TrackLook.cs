using Trakka.Content.Scenery;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// The colours and light of one scenery style: sky, fog, sun and ambient light; the ground's
/// layer colours; the far hills; how rocks are tinted and sized; whether there is sea.
/// </summary>
public sealed record TrackLook
{
    /// <summary>Sky colour straight up.</summary>
    public required Color SkyTop { get; init; }

    /// <summary>Sky and fog colour at the horizon.</summary>
    public required Color Horizon { get; init; }

    /// <summary>Fog density per metre.</summary>
    public required float FogDensity { get; init; }

    /// <summary>Light from all around.</summary>
    public required Color Ambient { get; init; }

    /// <summary>Sunlight colour.</summary>
    public required Color SunColor { get; init; }

    /// <summary>Sunlight strength.</summary>
    public float SunIntensity { get; init; } = 1f;

    /// <summary>Height of the sun above the horizon, in degrees.</summary>
    public required float SunElevation { get; init; }

    /// <summary>Compass direction the sunlight travels toward, in degrees (0: +Z).</summary>
    public required float SunHeading { get; init; }

    /// <summary>Main grass colour.</summary>
    public required Color Grass { get; init; }

    /// <summary>Colour of the grass's patches.</summary>
    public required Color GrassPatch { get; init; }

    /// <summary>Sand (run-off in tight corners).</summary>
    public required Color Sand { get; init; }

    /// <summary>Dirt (the strip behind the barriers).</summary>
    public required Color Dirt { get; init; }

    /// <summary>Bare rock on steep slopes.</summary>
    public required Color Cliff { get; init; }

    /// <summary>Rock bands that colour high ground in layers (empty: none).</summary>
    public Color[] Strata { get; init; } = [];

    /// <summary>Colour of the far hills' tops.</summary>
    public required Color FarHills { get; init; }

    /// <summary>Height of the hills round the world's edge.</summary>
    public required float FarHillHeight { get; init; }

    /// <summary>Tint of rocks.</summary>
    public Color RockTint { get; init; } = Color.White;

    /// <summary>Size of rocks relative to the scale they were placed with.</summary>
    public float RockScale { get; init; } = 1f;

    /// <summary>Trees standing on the far ground (none: bare hills).</summary>
    public SceneryKind? FarTrees { get; init; }

    /// <summary>How many trees stand on the far ground.</summary>
    public int FarTreeCount { get; init; }

    /// <summary>Trees added away from the track (beyond <see cref="SceneryLayout.InfillDistance"/>) to thicken the woods.</summary>
    public int InfillTrees { get; init; }

    /// <summary>Sea beyond the near (−Z) edge of the terrain.</summary>
    public bool Sea { get; init; }

    /// <summary>Sea colour.</summary>
    public Color Water { get; init; } = new(38, 104, 160);

    /// <summary>The grass by the track is cut in light and dark stripes.</summary>
    public bool MownGrass { get; init; } = true;

    /// <summary>Share of the sky under cloud, 0..1.</summary>
    public float CloudCover { get; init; } = 0.45f;

    /// <summary>Colour of the clouds' lit tops.</summary>
    public Color CloudColor { get; init; } = new(250, 250, 252);

    /// <summary>Whether the vehicles race with their headlamps lighting the road (at dusk and at night).</summary>
    public bool Headlights { get; init; }

    static readonly Lazy<Texture> clouds = new(() => ProceduralTextures.Clouds());

    /// <summary>The look of a scenery style.</summary>
    public static TrackLook For(TrackScenery scenery) => scenery switch
    {
        // Cooler light through a little haze; dark green hills all round.
        TrackScenery.Forest => new TrackLook
        {
            SkyTop = new Color(82, 122, 178),
            Horizon = new Color(186, 204, 214),
            FogDensity = 0.0032f,
            Ambient = new Color(98, 112, 128),
            SunColor = new Color(240, 242, 236),
            SunIntensity = 0.95f,
            SunElevation = 42f,
            SunHeading = 130f,
            CloudCover = 0.55f,
            CloudColor = new Color(236, 240, 244),
            Grass = new Color(70, 120, 62),
            GrassPatch = new Color(84, 128, 64),
            Sand = new Color(186, 172, 138),
            Dirt = new Color(108, 88, 68),
            Cliff = new Color(120, 118, 110),
            FarHills = new Color(44, 80, 56),
            FarHillHeight = 110f,
            RockTint = new Color(214, 218, 214),
            FarTrees = SceneryKind.Pine,
            FarTreeCount = 1100,
            InfillTrees = 800,
        },
        // Late afternoon: a low warm sun over dusty ground, rock walls in red bands.
        TrackScenery.Canyon => new TrackLook
        {
            SkyTop = new Color(74, 108, 176),
            Horizon = new Color(240, 200, 164),
            FogDensity = 0.0016f,
            Ambient = new Color(128, 104, 96),
            SunColor = new Color(255, 206, 156),
            SunIntensity = 1.1f,
            SunElevation = 24f,
            SunHeading = 60f,
            MownGrass = false,
            CloudCover = 0.28f,
            CloudColor = new Color(255, 228, 204),
            Grass = new Color(184, 138, 92),
            GrassPatch = new Color(168, 136, 84),
            Sand = new Color(226, 188, 132),
            Dirt = new Color(150, 96, 64),
            Cliff = new Color(170, 92, 62),
            Strata = [new Color(186, 100, 66), new Color(206, 132, 86), new Color(160, 82, 58), new Color(214, 160, 110)],
            FarHills = new Color(180, 96, 64),
            FarHillHeight = 95f,
            RockTint = new Color(236, 156, 116),
            RockScale = 2.2f,
        },
        // Bright coast: clear blue sky, light sea haze, blue water to the south.
        TrackScenery.Harbour => new TrackLook
        {
            SkyTop = new Color(56, 126, 226),
            Horizon = new Color(204, 226, 244),
            FogDensity = 0.0013f,
            Ambient = new Color(112, 122, 140),
            SunColor = new Color(255, 250, 236),
            SunIntensity = 1.05f,
            SunElevation = 50f,
            SunHeading = 20f,
            CloudCover = 0.35f,
            Grass = new Color(98, 154, 70),
            GrassPatch = new Color(114, 162, 76),
            Sand = new Color(226, 210, 162),
            Dirt = new Color(150, 122, 92),
            Cliff = new Color(150, 146, 138),
            FarHills = new Color(86, 132, 74),
            FarHillHeight = 45f,
            FarTrees = SceneryKind.Tree,
            FarTreeCount = 120,
            Sea = true,
        },
        // Dusk in town: the sun just down behind the roofs, an orange glow under a violet sky,
        // paving for ground and lit windows behind the walls.
        TrackScenery.Town => new TrackLook
        {
            SkyTop = new Color(46, 50, 104),
            Horizon = new Color(232, 150, 108),
            FogDensity = 0.0024f,
            Ambient = new Color(104, 98, 122),
            SunColor = new Color(255, 156, 96),
            SunIntensity = 0.8f,
            SunElevation = 9f,
            SunHeading = 250f,
            Grass = new Color(122, 118, 112),
            GrassPatch = new Color(110, 106, 102),
            Sand = new Color(176, 164, 140),
            Dirt = new Color(96, 92, 88),
            Cliff = new Color(120, 116, 110),
            FarHills = new Color(74, 70, 92),
            FarHillHeight = 30f,
            FarTrees = SceneryKind.Tree,
            FarTreeCount = 60,
            MownGrass = false,
            CloudCover = 0.4f,
            CloudColor = new Color(255, 176, 146),
            Headlights = true,
        },
        // Snow under a cold clear sky: white slopes, grey rock, snow-laden pines, high peaks all round.
        TrackScenery.Alpine => new TrackLook
        {
            SkyTop = new Color(62, 116, 198),
            Horizon = new Color(208, 222, 238),
            FogDensity = 0.0024f,
            Ambient = new Color(128, 136, 158),
            SunColor = new Color(255, 250, 240),
            SunIntensity = 0.95f,
            SunElevation = 34f,
            SunHeading = 200f,
            Grass = new Color(226, 232, 240),
            GrassPatch = new Color(206, 216, 232),
            Sand = new Color(176, 172, 164),
            Dirt = new Color(124, 118, 112),
            Cliff = new Color(116, 118, 126),
            Strata = [new Color(128, 130, 138), new Color(104, 106, 114), new Color(138, 138, 142)],
            FarHills = new Color(222, 230, 240),
            FarHillHeight = 240f,
            RockTint = new Color(186, 190, 198),
            RockScale = 1.6f,
            FarTrees = SceneryKind.SnowPine,
            FarTreeCount = 900,
            InfillTrees = 500,
            MownGrass = false,
            CloudCover = 0.3f,
        },
        // Midday in the desert: a high white sun, pale sand to the horizon, red mesas.
        TrackScenery.Desert => new TrackLook
        {
            SkyTop = new Color(60, 128, 214),
            Horizon = new Color(236, 220, 190),
            FogDensity = 0.0011f,
            Ambient = new Color(134, 120, 106),
            SunColor = new Color(255, 244, 222),
            SunIntensity = 1.15f,
            SunElevation = 58f,
            SunHeading = 120f,
            Grass = new Color(222, 190, 138),
            GrassPatch = new Color(210, 176, 124),
            Sand = new Color(238, 208, 152),
            Dirt = new Color(176, 132, 92),
            Cliff = new Color(186, 116, 76),
            Strata = [new Color(196, 120, 78), new Color(214, 150, 100), new Color(170, 98, 66)],
            FarHills = new Color(196, 128, 84),
            FarHillHeight = 70f,
            RockTint = new Color(232, 168, 120),
            RockScale = 3f,
            MownGrass = false,
            CloudCover = 0.1f,
        },
        // Night at the stadium: a dark sky with the city's glow low down, a pale moon; the
        // floodlights do the rest.
        TrackScenery.Stadium => new TrackLook
        {
            SkyTop = new Color(8, 12, 30),
            Horizon = new Color(44, 46, 74),
            FogDensity = 0.0018f,
            Ambient = new Color(46, 50, 70),
            SunColor = new Color(168, 186, 232),
            SunIntensity = 0.28f,
            SunElevation = 40f,
            SunHeading = 300f,
            Grass = new Color(54, 100, 50),
            GrassPatch = new Color(62, 108, 54),
            Sand = new Color(170, 160, 130),
            Dirt = new Color(92, 82, 72),
            Cliff = new Color(100, 100, 100),
            FarHills = new Color(22, 28, 40),
            FarHillHeight = 25f,
            FarTrees = SceneryKind.Tree,
            FarTreeCount = 100,
            CloudCover = 0.2f,
            CloudColor = new Color(58, 62, 88),
            Headlights = true,
        },
        // A bright clear day over green parkland.
        _ => new TrackLook
        {
            SkyTop = new Color(68, 128, 218),
            Horizon = new Color(200, 222, 240),
            FogDensity = 0.0017f,
            Ambient = new Color(108, 116, 134),
            SunColor = new Color(255, 246, 228),
            SunIntensity = 1.05f,
            SunElevation = 52f,
            SunHeading = 140f,
            Grass = new Color(94, 152, 60),
            GrassPatch = new Color(112, 166, 68),
            Sand = new Color(216, 198, 150),
            Dirt = new Color(138, 108, 80),
            Cliff = new Color(132, 126, 116),
            FarHills = new Color(78, 132, 62),
            FarHillHeight = 40f,
            FarTrees = SceneryKind.Tree,
            FarTreeCount = 160,
        },
    };

    /// <summary>
    /// Sets the scene's sky, fog and ambient light (after <see cref="RenderSettings.Reset"/>) and
    /// makes the sun under <paramref name="parent"/>.
    /// </summary>
    public Light Apply(Transform parent)
    {
        RenderSettings.AmbientColor = Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Horizon;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.SkyTopColor = SkyTop;
        RenderSettings.SkyHorizonColor = Horizon;
        RenderSettings.SkyGroundColor = Horizon;
        RenderSettings.SunGlow = SunElevation < 30f ? 1.6f : 1f;
        RenderSettings.Clouds = clouds.Value;
        RenderSettings.CloudCover = CloudCover;
        RenderSettings.CloudColor = CloudColor;
        RenderSettings.Headlights = Headlights;

        var sun = new GameObject("Sun", parent);
        sun.Transform.Rotation = Rotations.Euler(SunElevation, SunHeading, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = SunColor;
        light.Intensity = SunIntensity;
        RenderSettings.Sun = light;
        return light;
    }
}
