using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;

namespace Trakka.Platform.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (optionally whole numbers),
/// set by pressing or dragging along it and by the arrow keys while focused (a tenth of the range,
/// or 1 for whole numbers). <see cref="FillRect"/> grows with the value and <see cref="HandleRect"/>
/// sits at it; both are placed by their anchors inside their parents.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float minValue;
    float maxValue = 1f;
    bool wholeNumbers;
    float value;
    SliderDirection direction;
    RectTransform? fillRect;
    RectTransform? handleRect;

    [NonSerialized] readonly UIEvent<float> onValueChanged = new();

    /// <summary>Listeners told the new value.</summary>
    public UIEvent<float> OnValueChanged => onValueChanged;

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value; setting it clamps (and rounds) it and calls the listeners when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The bar that grows with the value (stretched across its parent, the fill area).</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob at the value (placed across its parent, the handle area).</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <inheritdoc/>
    protected internal override bool TakesFocusOnClick => true;

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    void Set(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        if (float.IsNaN(newValue))
            newValue = low;
        newValue = Math.Clamp(newValue, low, high);
        if (wholeNumbers)
            newValue = Math.Clamp(MathF.Round(newValue), MathF.Ceiling(low), MathF.Floor(high));
        if (newValue == value)
        {
            UpdateVisuals();
            return;
        }
        value = newValue;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(value);
    }

    void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (Reversed)
            t = 1f - t;
        if (fillRect != null)
        {
            // The fill runs from the value's start edge to the value.
            fillRect.AnchorMin = direction switch
            {
                SliderDirection.RightToLeft => new Vector2(t, 0f),
                SliderDirection.BottomToTop => new Vector2(0f, t),
                _ => Vector2.Zero,
            };
            fillRect.AnchorMax = direction switch
            {
                SliderDirection.LeftToRight => new Vector2(t, 1f),
                SliderDirection.TopToBottom => new Vector2(1f, t),
                _ => Vector2.One,
            };
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = Horizontal ? new Vector2(t, 0f) : new Vector2(0f, t);
            handleRect.AnchorMax = Horizontal ? new Vector2(t, 1f) : new Vector2(1f, t);
        }
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable())
            SetFromPointer(data.Position);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData data)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable())
            SetFromPointer(data.Position);
    }

    void SetFromPointer(Vector2 position)
    {
        var area = SlideArea().ScreenRect;
        var t = Horizontal
            ? (area.Width > 0f ? (position.X - area.X) / area.Width : 0f)
            : (area.Height > 0f ? (position.Y - area.Y) / area.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>The rectangle the pointer maps onto: the handle's area, else the fill's, else the slider.</summary>
    RectTransform SlideArea()
    {
        var area = (handleRect ?? fillRect)?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return area.IsAlive() && area != RectTransform ? area : RectTransform;
    }

    /// <inheritdoc/>
    protected internal override bool OnKeyDown(Key key)
    {
        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var sign = 0f;
        if (Horizontal)
        {
            if (key == Key.Left)
                sign = -1f;
            else if (key == Key.Right)
                sign = 1f;
        }
        else if (key == Key.Up)
        {
            sign = -1f;
        }
        else if (key == Key.Down)
        {
            sign = 1f;
        }
        if (sign == 0f)
            return base.OnKeyDown(key);
        // The key moves the value the way it points on screen.
        var growsThatWay = direction is SliderDirection.LeftToRight or SliderDirection.TopToBottom;
        if (IsInteractable())
            Value = value + step * (growsThatWay ? sign : -sign);
        return true;
    }
}
