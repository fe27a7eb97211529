using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>
/// What the widget components of one object say, read in one pass over its components: the
/// layout, drawing and pointer passes each walk the tree and need these for every object.
/// Only active and enabled components count.
/// </summary>
internal readonly struct WidgetParts
{
    WidgetParts(RectTransform? rect, float opacity, bool receivesTouches, bool blocksPointer, bool mask, bool raycastTarget,
        LayoutGroup? group, ScrollView? scroll, ContentSizeFitter? fitter, Text? text)
    {
        Rect = rect;
        Opacity = opacity;
        ReceivesTouches = receivesTouches;
        BlocksPointer = blocksPointer;
        Mask = mask;
        RaycastTarget = raycastTarget;
        Group = group;
        Scroll = scroll;
        Fitter = fitter;
        Text = text;
    }

    /// <summary>The object's layout data (null: it takes its parent's rectangle).</summary>
    public RectTransform? Rect { get; }

    /// <summary>Product of the object's control groups' opacities.</summary>
    public float Opacity { get; }

    /// <summary>False when a control group here lets the pointer pass through the branch.</summary>
    public bool ReceivesTouches { get; }

    /// <summary>True when a control group here catches the pointer over its rectangle.</summary>
    public bool BlocksPointer { get; }

    /// <summary>True when the object clips its children.</summary>
    public bool Mask { get; }

    /// <summary>True when a graphic here takes pointer hits.</summary>
    public bool RaycastTarget { get; }

    /// <summary>The first layout group.</summary>
    public LayoutGroup? Group { get; }

    /// <summary>The scroll view.</summary>
    public ScrollView? Scroll { get; }

    /// <summary>The content-size fitter.</summary>
    public ContentSizeFitter? Fitter { get; }

    /// <summary>The first text.</summary>
    public Text? Text { get; }

    public static WidgetParts Of(GameObject go)
    {
        RectTransform? rect = null;
        var opacity = 1f;
        var receives = true;
        var blocks = false;
        var mask = false;
        var target = false;
        LayoutGroup? group = null;
        ScrollView? scroll = null;
        ContentSizeFitter? fitter = null;
        Text? text = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is RectTransform r)
            {
                rect = r;
                continue;
            }
            if (!component.IsActiveAndEnabled)
                continue;
            switch (component)
            {
                case ControlGroup controlGroup:
                    opacity *= controlGroup.Opacity;
                    receives &= controlGroup.ReceivesTouches;
                    blocks |= controlGroup.BlocksPointer;
                    break;
                case RectMask:
                    mask = true;
                    break;
                case LayoutGroup layout:
                    group ??= layout;
                    break;
                case ScrollView view:
                    scroll = view;
                    break;
                case ContentSizeFitter fit:
                    fitter = fit;
                    break;
                case Text t:
                    text ??= t;
                    target |= t.RaycastTarget;
                    break;
                case Graphic { RaycastTarget: true }:
                    target = true;
                    break;
            }
        }
        return new WidgetParts(rect, opacity, receives, blocks, mask, target, group, scroll, fitter, text);
    }
}
