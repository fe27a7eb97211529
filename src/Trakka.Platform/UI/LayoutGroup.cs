using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>Space inside a widget's edges, in reference units.</summary>
[Serializable]
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same padding on every side.</summary>
    public static Padding All(float value) => new(value, value, value, value);

    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;

    internal float Along(int axis) => axis == 0 ? Horizontal : Vertical;

    internal float Start(int axis) => axis == 0 ? Left : Top;
}

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.IgnoreLayout"/>)
/// in place of their own anchors. The group's preferred size (its padding, its children's preferred
/// sizes and the spacing) is what a <see cref="ContentSizeFitter"/> or a parent group reads.
/// </summary>
public abstract class LayoutGroup : UIComponent
{
    /// <summary>Space between the group's edges and its children.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>The preferred size along <paramref name="axis"/> (0 width, 1 height) in reference units, the height for a given <paramref name="width"/>.</summary>
    internal abstract float Preferred(int axis, float width, Vector2 unit);

    /// <summary>Lays the children out inside <paramref name="rect"/> (window pixels).</summary>
    internal abstract void ArrangeChildren(Canvas canvas, in Rect rect, Vector2 unit);

    /// <summary>True for a child the group places.</summary>
    internal static bool Takes(Transform child, out RectTransform? rect)
    {
        rect = null;
        var go = child.GameObject;
        if (!go.ActiveSelf)
            return false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutElement { Enabled: true, IgnoreLayout: true }:
                    return false;
                case RectTransform r:
                    rect = r;
                    break;
            }
        }
        return true;
    }
}

/// <summary>A row (<see cref="HorizontalLayout"/>) or a column (<see cref="VerticalLayout"/>) of children.</summary>
public abstract class LinearLayout : LayoutGroup
{
    /// <summary>Gap between children, reference units.</summary>
    public float Spacing { get; set; } = UITheme.Spacing;

    /// <summary>Children fill the group across the line (the width of a column, the height of a row); otherwise they take their preferred size across.</summary>
    public bool StretchAcross { get; set; } = true;

    /// <summary>Children take their preferred size along the line; otherwise they keep their own size.</summary>
    public bool ControlSize { get; set; } = true;

    /// <summary>Extra space along the line goes to the children (by their flexible share, 1 each by default).</summary>
    public bool Expand { get; set; }

    /// <summary>When the children do not fit along the line, they all shrink by the same factor (on by default for rows).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    internal override float Preferred(int axis, float width, Vector2 unit)
    {
        var main = MainAxis;
        var innerCross = main == 1 && !float.IsNaN(width) ? width - Padding.Horizontal : float.NaN;
        var total = 0f;
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect))
                continue;
            var (mainSize, crossSize) = ChildSizes(children[i].GameObject, rect, innerCross, unit);
            total = axis == main ? total + mainSize : MathF.Max(total, crossSize);
            count++;
        }
        if (axis == main && count > 1)
            total += Spacing * (count - 1);
        return total + Padding.Along(axis);
    }

    internal override void ArrangeChildren(Canvas canvas, in Rect rect, Vector2 unit)
    {
        var main = MainAxis;
        var cross = 1 - main;
        var innerMain = (main == 0 ? rect.Width / unit.X : rect.Height / unit.Y) - Padding.Along(main);
        var innerCross = (cross == 0 ? rect.Width / unit.X : rect.Height / unit.Y) - Padding.Along(cross);
        var (alignX, alignY) = Text.Split(ChildAlignment);
        var alignMain = main == 0 ? alignX : alignY;
        var alignCross = main == 0 ? alignY : alignX;

        // First pass: sizes along the line and the flexible shares.
        var total = 0f;
        var flexible = 0f;
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var childRect))
                continue;
            total += ChildSizes(children[i].GameObject, childRect, innerCross, unit).Main;
            flexible += Flexible(children[i].GameObject, main);
            count++;
        }
        if (count == 0)
            return;
        var sizes = total;
        total += Spacing * (count - 1);
        var extra = innerMain - total;
        var grow = Expand && extra > 0f && flexible > 0f;
        var shrink = ShrinkToFit && extra < 0f && sizes > 0f ? MathF.Max(0f, (innerMain - Spacing * (count - 1)) / sizes) : 1f;
        var position = Padding.Start(main) + (grow || extra <= 0f ? 0f : extra * alignMain);

        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var childRect) || childRect == null)
                continue;
            var child = children[i].GameObject;
            var (mainSize, crossSize) = ChildSizes(child, childRect, innerCross, unit);
            if (grow)
                mainSize += extra * Flexible(child, main) / flexible;
            mainSize *= shrink;
            var crossPosition = Padding.Start(cross) + (innerCross - crossSize) * alignCross;
            var local = main == 0
                ? new Rect(position, crossPosition, mainSize, crossSize)
                : new Rect(crossPosition, position, crossSize, mainSize);
            var placed = new Rect(rect.X + local.X * unit.X, rect.Y + local.Y * unit.Y, local.Width * unit.X, local.Height * unit.Y);
            childRect.SetLaidOut(canvas, rect, unit, placed);
            UILayout.ArrangeNode(canvas, child, childRect);
            position += mainSize + Spacing;
        }
    }

    /// <summary>A child's size along and across the line, reference units; <paramref name="innerCross"/> is NaN when the group's cross size is not known yet.</summary>
    (float Main, float Cross) ChildSizes(GameObject child, RectTransform? rect, float innerCross, Vector2 unit)
    {
        var main = MainAxis;
        var stretched = StretchAcross && !float.IsNaN(innerCross);
        if (main == 1)
        {
            var width = stretched ? innerCross : UILayout.Preferred(child, 0, float.NaN, unit);
            var height = ControlSize ? UILayout.Preferred(child, 1, width, unit) : UILayout.OwnSize(rect, 1);
            return (height, width);
        }
        var rowWidth = ControlSize ? UILayout.Preferred(child, 0, float.NaN, unit) : UILayout.OwnSize(rect, 0);
        var rowHeight = stretched ? innerCross : UILayout.Preferred(child, 1, rowWidth, unit);
        return (rowWidth, rowHeight);
    }

    float Flexible(GameObject child, int axis)
    {
        var element = child.GetComponent<LayoutElement>();
        var value = element is { Enabled: true } ? element.Flexible(axis) : -1f;
        return value >= 0f ? value : Expand ? 1f : 0f;
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    /// <summary>Creates a row that shrinks its children when they do not fit.</summary>
    public HorizontalLayout() => ShrinkToFit = true;

    /// <inheritdoc/>
    protected override int MainAxis => 0;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    /// <inheritdoc/>
    protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>Size of every cell, reference units.</summary>
    public Vector2 CellSize { get; set; } = new(200f, 120f);

    /// <summary>Gaps between columns and rows.</summary>
    public Vector2 Spacing { get; set; } = new(UITheme.Spacing, UITheme.Spacing);

    /// <summary>A fixed number of columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    int ColumnsFor(float width, int count)
    {
        if (Columns > 0)
            return Columns;
        if (float.IsNaN(width))
            return Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
        var inner = width - Padding.Horizontal;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X) + 1e-4f));
    }

    int CountChildren()
    {
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Takes(children[i], out _))
                count++;
        }
        return count;
    }

    internal override float Preferred(int axis, float width, Vector2 unit)
    {
        var count = CountChildren();
        if (count == 0)
            return Padding.Along(axis);
        var columns = Math.Min(ColumnsFor(width, count), count);
        if (axis == 0)
            return Padding.Horizontal + columns * CellSize.X + (columns - 1) * Spacing.X;
        var rows = (count + columns - 1) / columns;
        return Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y;
    }

    internal override void ArrangeChildren(Canvas canvas, in Rect rect, Vector2 unit)
    {
        var count = CountChildren();
        if (count == 0)
            return;
        var width = rect.Width / unit.X;
        var height = rect.Height / unit.Y;
        var columns = Math.Min(ColumnsFor(width, count), count);
        var rows = (count + columns - 1) / columns;
        var blockWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        var blockHeight = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var (alignX, alignY) = Text.Split(ChildAlignment);
        var left = Padding.Left + MathF.Max(0f, width - Padding.Horizontal - blockWidth) * alignX;
        var top = Padding.Top + MathF.Max(0f, height - Padding.Vertical - blockHeight) * alignY;

        var index = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var childRect) || childRect == null)
                continue;
            var column = index % columns;
            var row = index / columns;
            var x = left + column * (CellSize.X + Spacing.X);
            var y = top + row * (CellSize.Y + Spacing.Y);
            var placed = new Rect(rect.X + x * unit.X, rect.Y + y * unit.Y, CellSize.X * unit.X, CellSize.Y * unit.Y);
            childRect.SetLaidOut(canvas, rect, unit, placed);
            UILayout.ArrangeNode(canvas, children[i].GameObject, childRect);
            index++;
        }
    }
}
