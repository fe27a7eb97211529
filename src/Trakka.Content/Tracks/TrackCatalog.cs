namespace Trakka.Content.Tracks;

/// <summary>The circuits of the game, in career order.</summary>
public static class TrackCatalog
{
    /// <summary>A fast flowing lap round a harbour: long sweepers and one tighter complex.</summary>
    public static readonly TrackLayout Harbour = new()
    {
        Name = "Harbour",
        PaceLap = 65f,
        DisplayName = "Harbour Sprint",
        Scenery = TrackScenery.Harbour,
        Scale = 1.45f,
        RoadWidth = 13f,
        Seed = 11,
        HillHeight = 4f,
        ControlPoints =
        [
            new(0, 0), new(220, 0), new(330, 40, 0, -6), new(380, 140, 0, -6), new(340, 260, 0, -4), new(230, 300),
            new(120, 260), new(60, 320), new(-40, 380), new(-160, 360, 0, -5), new(-230, 260, 0, -5), new(-210, 140), new(-150, 40),
        ],
    };

    /// <summary>Hills and pines: climbs, a hairpin at the top, and a fast descent.</summary>
    public static readonly TrackLayout PineRidge = new()
    {
        Name = "PineRidge",
        PaceLap = 79f,
        DisplayName = "Pine Ridge",
        Scenery = TrackScenery.Forest,
        Scale = 1.5f,
        RoadWidth = 12f,
        Seed = 23,
        HillHeight = 14f,
        ControlPoints =
        [
            new(0, 0, 0), new(160, 0, 3), new(260, -30, 9), new(300, -110, 15), new(250, -175, 18), new(180, -155, 18),
            new(190, -85, 15), new(120, -40, 9), new(60, -100, 4), new(-60, -140, 0), new(-180, -100, -2), new(-240, -10, 0),
            new(-200, 80, 5), new(-110, 95, 6), new(-60, 40, 3),
        ],
    };

    /// <summary>An oval with two banked ends and a chicane on the back straight.</summary>
    public static readonly TrackLayout SunsetOval = new()
    {
        Name = "SunsetOval",
        PaceLap = 52f,
        DisplayName = "Sunset Oval",
        Scenery = TrackScenery.Parkland,
        Scale = 1.35f,
        RoadWidth = 14f,
        Seed = 37,
        HillHeight = 5f,
        ControlPoints =
        [
            new(0, 0), new(200, 0), new(290, 30, 0, -12), new(320, 110, 0, -14), new(290, 190, 0, -12), new(200, 220),
            new(80, 220), new(20, 196), new(-40, 226), new(-120, 220, 0, -12), new(-160, 140, 0, -14), new(-140, 50, 0, -12), new(-80, 5),
        ],
    };

    /// <summary>A twisting canyon lap with a hairpin and a run of esses between rock walls.</summary>
    public static readonly TrackLayout Canyon = new()
    {
        Name = "Canyon",
        PaceLap = 99f,
        DisplayName = "Red Canyon",
        Scenery = TrackScenery.Canyon,
        Scale = 1.5f,
        RoadWidth = 12f,
        Seed = 53,
        HillHeight = 22f,
        ControlPoints =
        [
            new(0, 0), new(180, 0), new(240, 60), new(200, 120), new(260, 180), new(330, 150), new(360, 220),
            new(300, 300), new(160, 280), new(120, 200), new(40, 240), new(-40, 200), new(-60, 120), new(-120, 80), new(-100, 20),
        ],
    };

    /// <summary>
    /// A street circuit through an old town at dusk: concrete walls a few metres off the road, houses
    /// behind them, street lamps, a chicane, a hairpin and a long tunnel under the market.
    /// </summary>
    public static readonly TrackLayout OldTown = new()
    {
        Name = "OldTown",
        PaceLap = 80f,
        DisplayName = "Old Town",
        Scenery = TrackScenery.Town,
        Scale = 1.25f,
        RoadWidth = 12f,
        KerbWidth = 1f,
        RunoffWidth = 2.5f,
        BarrierHeight = 1.2f,
        Barriers = BarrierStyle.Concrete,
        Seed = 61,
        HillHeight = 3f,
        Tunnels = [new TrackStretch(17, 18)],
        Lamps = new TrackLamps(LampKind.Street, 34f),
        ControlPoints =
        [
            new(0, 0), new(190, 0), new(230, -15), new(246, -50), new(248, -150, 1), new(238, -182, 1), new(208, -191, 1),
            new(145, -191, 2), new(102, -180, 2), new(60, -191, 2), new(-30, -192, 2), new(-58, -200, 2),
            new(-66, -225, 2), new(-66, -296, 3), new(-78, -328, 3), new(-110, -338, 3), new(-134, -318, 3),
            new(-140, -270, 3), new(-140, -150, 2), new(-138, -40, 1), new(-128, -12), new(-100, -2),
        ],
    };

    /// <summary>
    /// A mountain pass in the snow: a figure of eight that climbs 66 m by switchbacks to the ridge
    /// and comes down over a viaduct across its own climb.
    /// </summary>
    public static readonly TrackLayout GlacierPass = new()
    {
        Name = "GlacierPass",
        PaceLap = 125f,
        DisplayName = "Glacier Pass",
        Scenery = TrackScenery.Alpine,
        Scale = 1f,
        RoadWidth = 11f,
        KerbWidth = 1f,
        RunoffWidth = 4f,
        Seed = 71,
        HillHeight = 34f,
        ControlPoints =
        [
            new(-60, -230), new(80, -230), new(180, -200, 1), new(220, -120, 3), new(170, -50, 5), new(70, -25, 7),
            new(-70, 30, 10), new(-170, 65, 16), new(-214, 82, 19), new(-232, 110, 21.5f), new(-212, 142, 24), new(-130, 150, 30),
            new(-75, 175, 34), new(-75, 210, 37), new(-130, 232, 44), new(-210, 255, 51), new(-235, 300, 56),
            new(-180, 345, 61), new(-60, 360, 66), new(70, 352, 62), new(170, 300, 55), new(205, 230, 48),
            new(180, 150, 40), new(110, 90, 33), new(50, 40, 27), new(-60, -45, 19), new(-150, -100, 12),
            new(-200, -170, 6), new(-160, -225, 2),
        ],
    };

    /// <summary>
    /// Flat-out across the desert: two long straights, a crest on the back one that throws the
    /// cars into the air, sand beside the road all the way round and a twisting loop at the far end.
    /// </summary>
    public static readonly TrackLayout Mirage = new()
    {
        Name = "Mirage",
        PaceLap = 95f,
        DisplayName = "Mirage Flats",
        Scenery = TrackScenery.Desert,
        Scale = 1.5f,
        RoadWidth = 12f,
        Seed = 83,
        HillHeight = 9f,
        SandRunoff = true,
        Jumps = [new TrackJump(6, 70f, 2.6f)],
        ControlPoints =
        [
            new(0, 0), new(320, 0), new(392, 26), new(414, 88), new(385, 135, 1), new(330, 160, 1), new(150, 170, 2),
            new(40, 185, 2), new(-40, 220, 3), new(-80, 290, 3), new(-140, 320, 3), new(-200, 290, 2), new(-215, 220, 1),
            new(-180, 150, 1), new(-200, 80), new(-160, 20), new(-90, 0),
        ],
    };

    /// <summary>
    /// Racing under floodlights: a banked oval whose back straight dives into the infield for a run
    /// of tight turns and a hairpin, then rejoins the oval for the long banked turn home.
    /// </summary>
    public static readonly TrackLayout Midnight = new()
    {
        Name = "Midnight",
        PaceLap = 85f,
        DisplayName = "Midnight Speedway",
        Scenery = TrackScenery.Stadium,
        Scale = 1.3f,
        RoadWidth = 13f,
        RunoffWidth = 9f,
        Seed = 97,
        HillHeight = 3f,
        Lamps = new TrackLamps(LampKind.Floodlight, 70f),
        ControlPoints =
        [
            new(0, 0), new(200, 0), new(290, 30, 0, -12), new(320, 110, 0, -14), new(290, 190, 0, -12), new(200, 220),
            new(130, 222), new(80, 205), new(65, 160), new(95, 115), new(160, 95), new(190, 65), new(155, 40), new(70, 48),
            new(10, 70), new(-10, 120), new(-15, 180), new(-50, 215), new(-110, 222, 0, -8), new(-170, 180, 0, -12),
            new(-190, 110, 0, -14), new(-165, 40, 0, -12), new(-95, 2),
        ],
    };

    /// <summary>Every circuit, in career order.</summary>
    public static IReadOnlyList<TrackLayout> All { get; } = [Harbour, PineRidge, SunsetOval, Canyon, OldTown, GlacierPass, Mirage, Midnight];
}
