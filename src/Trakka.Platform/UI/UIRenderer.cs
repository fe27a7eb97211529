using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>Something a widget draws over its children (a caret, a scroll bar, a focus ring).</summary>
internal interface IOverlayDrawer
{
    void DrawOverlay(IScreenCanvas canvas, in DrawArgs args);
}

/// <summary>
/// Draws a canvas' tree: each active object's graphics in component order, then its children (inside
/// the object's rectangle where it has a <see cref="RectMask"/>), then its overlays. Branches under
/// a transparent control group are skipped; graphics outside the current clip are not drawn.
/// </summary>
internal static class UIRenderer
{
    static readonly HashSet<Component> failed = new(ReferenceEqualityComparer.Instance);

    public static void Draw(Canvas root, IScreenCanvas canvas) =>
        DrawNode(canvas, root.GameObject, root.RectTransform.LaidOutRect, Vector2.One, 1f, clipped: false, default);

    static void DrawNode(IScreenCanvas canvas, GameObject go, Rect parentRect, Vector2 parentUnit, float opacity, bool clipped, Rect clip)
    {
        if (!go.ActiveInHierarchy)
            return;
        var parts = WidgetParts.Of(go);
        var rect = parts.Rect;
        var mask = parts.Mask;
        opacity *= parts.Opacity;
        var own = rect?.LaidOutRect ?? parentRect;
        var unit = rect?.LaidOutUnit ?? parentUnit;
        var rotation = rect?.Rotation ?? 0f;
        var pivot = rect?.Pivot ?? new Vector2(0.5f);
        var visible = !clipped || own.Overlaps(clip) || rotation != 0f;
        var components = go.Components;

        if (visible)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                    Safely(graphic, canvas, graphic.MakeArgs(own, opacity, unit, rotation, pivot), overlay: false);
            }
        }

        var children = go.Transform.Children;
        if (children.Count > 0)
        {
            if (mask)
            {
                canvas.PushClip(own);
                clip = clipped ? clip.Intersect(own) : own;
                clipped = true;
            }
            if (!mask || clip.Width > 0f)
            {
                for (var i = 0; i < children.Count; i++)
                    DrawNode(canvas, children[i].GameObject, own, unit, opacity, clipped, clip);
            }
            if (mask)
                canvas.PopClip();
        }

        if (visible)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IOverlayDrawer and Component { IsActiveAndEnabled: true } drawer)
                    Safely(drawer, canvas, new DrawArgs(own, opacity, unit, 0f, pivot, Color.White, 0f), overlay: true);
            }
        }
    }

    static void Safely(Component component, IScreenCanvas canvas, in DrawArgs args, bool overlay)
    {
        try
        {
            if (overlay)
                ((IOverlayDrawer)component).DrawOverlay(canvas, args);
            else
                ((Graphic)component).OnDraw(canvas, args);
        }
        catch (Exception e)
        {
            // Logged once per widget: a drawing fault repeats every frame.
            if (failed.Add(component))
                Log.Exception(e, component.ToString());
        }
    }
}
