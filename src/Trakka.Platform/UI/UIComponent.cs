using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>Base of the widget components: each lives on an object with a <see cref="UI.RectTransform"/> (added when missing).</summary>
public abstract class UIComponent : Component
{
    [NonSerialized] RectTransform? rectTransform;

    /// <summary>The layout data of this widget's object.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform.IsAlive())
                return rectTransform;
            rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The canvas this widget was last laid out by (null before its first layout or outside a canvas).</summary>
    public Canvas? Canvas => RectTransform.LaidOutBy;
}
