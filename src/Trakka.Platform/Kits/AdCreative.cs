using Trakka.Platform.Rendering;

namespace Trakka.Platform.Kits;

/// <summary>What an ad shows: its advertiser's texts and colours, and whether it is a test ad.</summary>
public sealed record AdCreative(
    string Advertiser,
    string Headline,
    string Body,
    string CallToAction,
    Color Top,
    Color Bottom,
    Color Accent,
    bool IsTest,
    string Network)
{
    // The stand-in kits serve these made-up house ads in turn, so that screenshots stay the same run after run.
    static readonly (string advertiser, string headline, string body, string action, Color top, Color bottom, Color accent)[] house =
    [
        ("Gridline Tyres", "Grip for every lap", "Soft, medium and hard compounds, fitted while you wait.", "Shop now",
            new Color(18, 52, 96), new Color(10, 122, 128), new Color(255, 176, 32)),
        ("Brightbrew Coffee", "Wake up. Warm up. Win.", "Fresh roasts delivered to your door every week.", "Order now",
            new Color(120, 62, 28), new Color(48, 24, 12), new Color(236, 112, 48)),
        ("Puzzle Pines", "Match, build, grow a forest", "A calm puzzle game with a thousand hand-made levels.", "Install",
            new Color(26, 110, 60), new Color(12, 56, 36), new Color(120, 210, 90)),
    ];

    /// <summary>The creative of the <paramref name="sequence"/>-th ad served by <paramref name="network"/>; test ads say so.</summary>
    public static AdCreative For(int sequence, bool isTest, string network)
    {
        if (isTest)
        {
            return new AdCreative("Test advertiser", "Test Ad", $"This is a test advertisement served by {network}. It pays nothing and clicks go nowhere.",
                "Learn more", new Color(54, 62, 78), new Color(28, 32, 42), new Color(66, 133, 244), true, network);
        }
        var (advertiser, headline, body, action, top, bottom, accent) = house[(int)((uint)sequence % (uint)house.Length)];
        return new AdCreative(advertiser, headline, body, action, top, bottom, accent, false, network);
    }
}
