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

    /// <summary>Every circuit, in career order.</summary>
    public static IReadOnlyList<TrackLayout> All { get; } = [Harbour, PineRidge, SunsetOval, Canyon];
}
