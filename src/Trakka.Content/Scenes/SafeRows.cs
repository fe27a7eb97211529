using System.Numerics;
using Trakka.Game.Ads;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Content.Scenes;

/// <summary>
/// The screens' rows of controls along the window's edges, kept out of the ad placements' areas
/// (<see cref="AdPlacementAreas"/>): a row that the banner's strip would cover moves up from a
/// bottom banner, or down from a top one, together with everything in it.
/// </summary>
internal static class SafeRows
{
    /// <summary>A row across the bottom of <paramref name="parent"/>, <paramref name="margin"/> above its edge and <paramref name="height"/> high; controls in it are placed from its bottom edge.</summary>
    public static Transform Bottom(Transform parent, string name, float margin, float height)
    {
        var row = UIBuilder.Node(parent, name).Place(AnchorPreset.StretchBottom, new Vector2(0f, -margin), new Vector2(0f, height));
        row.KeepClearOfBanners();
        return row.Transform;
    }
}
