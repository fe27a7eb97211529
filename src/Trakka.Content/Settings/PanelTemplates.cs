using Trakka.Game.Shared;
using Trakka.Game.Ads;
using Trakka.Game.Consent;
using Trakka.Platform.Core;
using Trakka.Platform.Kits.Video;
using Trakka.Platform.Rendering;
using Trakka.Records;

namespace Trakka.Content.Settings;

/// <summary>The mediation's panel templates, laid out in the 1280 × 720 reference space for each orientation.</summary>
public static class PanelTemplates
{
    /// <summary>
    /// The spotlight panel: in landscape in the main menu's right-hand column, between the free gift
    /// and the bottom row, kept at its distance to the window's bottom right corner as the column
    /// is; in portrait across the lower half.
    /// </summary>
    public static GameObject Spotlight(Orientation orientation)
    {
        var template = GameObject.CreateTemplate($"SpotlightAd ({orientation})");
        var player = template.AddComponent<VideoPlayer>();
        player.Width = 640;
        player.Height = 360;
        var panel = template.AddComponent<Medley_SpotlightAd>();
        panel.GlareObject = new GameObject("Glare", template.Transform);
        if (orientation == Orientation.Landscape)
        {
            panel.Panel = new Rect(900f, 352f, 324f, 274f);
            panel.VideoArea = new Rect(912f, 364f, 300f, 169f);
            panel.PlayButton.Bounds = new Rect(912f, 578f, 300f, 38f);
            panel.Anchor = ReferenceSpace.BottomRight;
        }
        else
        {
            panel.Panel = new Rect(455f, 250f, 370f, 440f);
            panel.VideoArea = new Rect(470f, 265f, 340f, 191f);
            panel.PlayButton.Bounds = new Rect(470f, 620f, 340f, 54f);
            panel.Anchor = ReferenceSpace.Centre;
        }
        return template;
    }

    /// <summary>The app-tracking pre-popup: a card in the middle of the screen.</summary>
    public static GameObject PrePopup(Orientation orientation)
    {
        var template = GameObject.CreateTemplate($"PrePopup ({orientation})");
        var popup = template.AddComponent<Medley_PrePopup>();
        if (orientation == Orientation.Portrait)
        {
            popup.Card = new Rect(390f, 120f, 500f, 480f);
            popup.Button.Bounds = new Rect(490f, 510f, 300f, 64f);
        }
        return template;
    }
}
