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
        ArrangeChildrenOf(canvas, go, WidgetParts.Of(go), self.LaidOutRect, self.LaidOutUnit);

    static void ArrangeChildrenOf(Canvas canvas, GameObject go, in WidgetParts parts, in Rect rect, Vector2 unit)
    {
        var children = go.Transform.Children;
        if (parts.Group is { } group)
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
        parts.Scroll?.AfterLayout();
    }

    /// <summary>Lays out one child from its own anchors, then its children.</summary>
    public static void ArrangeChild(Canvas canvas, GameObject child, in Rect parent, Vector2 unit)
    {
        if (!child.ActiveSelf)
            return;
        var parts = WidgetParts.Of(child);
        var rect = parts.Rect;
        if (rect == null)
        {
            ArrangeChildrenOf(canvas, child, parts, parent, unit);
            return;
        }
        Vector2? size = null;
        if (parts.Fitter is { } fitter && (fitter.HorizontalFit != FitMode.Unconstrained || fitter.VerticalFit != FitMode.Unconstrained))
        {
            var width = fitter.HorizontalFit == FitMode.PreferredSize ? Content(parts, 0, float.NaN, unit) : -1f;
            var widthForHeight = width >= 0f
                ? width
                : parent.Width / MathF.Max(unit.X, 1e-6f) * (rect.AnchorMax.X - rect.AnchorMin.X) + rect.SizeDelta.X;
            var height = fitter.VerticalFit == FitMode.PreferredSize ? Content(parts, 1, widthForHeight, unit) : -1f;
            size = new Vector2(width, height);
        }
        rect.Arrange(canvas, parent, unit, size);
        ArrangeChildrenOf(canvas, child, parts, rect.LaidOutRect, rect.LaidOutUnit);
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
        var value = set >= 0f ? set : Content(WidgetParts.Of(go), axis, width, unit);
        return MathF.Max(value, min);
    }

    /// <summary>The size of a widget's content: its layout group, else its text, else its own size.</summary>
    static float Content(in WidgetParts parts, int axis, float width, Vector2 unit)
    {
        if (parts.Group != null)
            return parts.Group.Preferred(axis, width, unit);
        if (parts.Text != null)
        {
            var size = parts.Text.GetPreferredSize(width, unit);
            return axis == 0 ? size.X : size.Y;
        }
        return OwnSize(parts.Rect, axis);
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
