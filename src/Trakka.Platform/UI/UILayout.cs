using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// The layout pass: from a canvas' root down, every widget's rectangle from its anchors (or from
/// its parent's layout group), sized to content where a <see cref="ContentSizeFitter"/> asks.
/// Allocation-free; texts measure again only when they change.
/// </summary>
internal static class UILayout
{
    public static void ArrangeRoot(Canvas canvas, RectTransform root, Vector2 screen, float scale)
    {
        var full = new Rect(0f, 0f, screen.X, screen.Y);
        root.SetLaidOut(canvas, full, new Vector2(scale), full);
        ArrangeNode(canvas, root.GameObject, root);
    }

    /// <summary>Lays out the children of an object whose own rectangle is already set.</summary>
    public static void ArrangeNode(Canvas canvas, GameObject go, RectTransform self) =>
        ArrangeChildrenOf(canvas, go, self.LaidOutRect, self.LaidOutUnit);

    static void ArrangeChildrenOf(Canvas canvas, GameObject go, in Rect rect, Vector2 unit)
    {
        LayoutGroup? group = null;
        ScrollView? scroll = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutGroup { IsActiveAndEnabled: true } g:
                    group ??= g;
                    break;
                case ScrollView { IsActiveAndEnabled: true } s:
                    scroll = s;
                    break;
            }
        }
        var children = go.Transform.Children;
        if (group != null)
        {
            group.ArrangeChildren(canvas, rect, unit);
            // Children the group leaves out keep their own anchors.
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].GameObject.ActiveSelf && !LayoutGroup.Takes(children[i], out _))
                    ArrangeChild(canvas, children[i].GameObject, rect, unit);
            }
        }
        else
        {
            for (var i = 0; i < children.Count; i++)
                ArrangeChild(canvas, children[i].GameObject, rect, unit);
        }
        scroll?.AfterLayout();
    }

    /// <summary>Lays out one child from its own anchors, then its children.</summary>
    public static void ArrangeChild(Canvas canvas, GameObject child, in Rect parent, Vector2 unit)
    {
        if (!child.ActiveSelf)
            return;
        RectTransform? rect = null;
        ContentSizeFitter? fitter = null;
        var components = child.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rect = r;
                    break;
                case ContentSizeFitter { IsActiveAndEnabled: true } f:
                    fitter = f;
                    break;
            }
        }
        if (rect == null)
        {
            ArrangeChildrenOf(canvas, child, parent, unit);
            return;
        }
        Vector2? size = null;
        if (fitter != null && (fitter.HorizontalFit != FitMode.Unconstrained || fitter.VerticalFit != FitMode.Unconstrained))
        {
            var width = fitter.HorizontalFit == FitMode.PreferredSize ? Content(child, 0, float.NaN, unit) : -1f;
            var widthForHeight = width >= 0f
                ? width
                : parent.Width / MathF.Max(unit.X, 1e-6f) * (rect.AnchorMax.X - rect.AnchorMin.X) + rect.SizeDelta.X;
            var height = fitter.VerticalFit == FitMode.PreferredSize ? Content(child, 1, widthForHeight, unit) : -1f;
            size = new Vector2(width, height);
        }
        rect.Arrange(canvas, parent, unit, size);
        ArrangeChildrenOf(canvas, child, rect.LaidOutRect, rect.LaidOutUnit);
    }

    /// <summary>Lays a child out again after its anchored position changed (scroll content).</summary>
    public static void Rearrange(RectTransform rect)
    {
        if (rect.LaidOutBy is { } canvas)
            ArrangeChild(canvas, rect.GameObject, rect.ParentRect, rect.ParentUnit);
    }

    /// <summary>
    /// The size a widget asks for along <paramref name="axis"/> (0 width, 1 height), in reference
    /// units; for heights, at <paramref name="width"/> (NaN: unconstrained).
    /// </summary>
    public static float Preferred(GameObject go, int axis, float width, Vector2 unit)
    {
        var element = go.GetComponent<LayoutElement>();
        var min = element is { Enabled: true } ? element.Min(axis) : -1f;
        var set = element is { Enabled: true } ? element.Preferred(axis) : -1f;
        var value = set >= 0f ? set : Content(go, axis, width, unit);
        return MathF.Max(value, min);
    }

    /// <summary>The size of a widget's content: its layout group, else its text, else its own size.</summary>
    static float Content(GameObject go, int axis, float width, Vector2 unit)
    {
        RectTransform? rect = null;
        Text? text = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutGroup { Enabled: true } group:
                    return group.Preferred(axis, width, unit);
                case Text { Enabled: true } t:
                    text ??= t;
                    break;
                case RectTransform r:
                    rect = r;
                    break;
            }
        }
        if (text != null)
        {
            var size = text.GetPreferredSize(width, unit);
            return axis == 0 ? size.X : size.Y;
        }
        return OwnSize(rect, axis);
    }

    /// <summary>A widget's own size along an axis: its size delta when the anchors meet, else its last laid-out size.</summary>
    public static float OwnSize(RectTransform? rect, int axis)
    {
        if (rect == null)
            return 0f;
        if (axis == 0)
        {
            if (rect.AnchorMin.X == rect.AnchorMax.X)
                return rect.SizeDelta.X;
            return rect.ParentUnit.X > 0f ? rect.LaidOutRect.Width / rect.ParentUnit.X : 0f;
        }
        if (rect.AnchorMin.Y == rect.AnchorMax.Y)
            return rect.SizeDelta.Y;
        return rect.ParentUnit.Y > 0f ? rect.LaidOutRect.Height / rect.ParentUnit.Y : 0f;
    }
}
