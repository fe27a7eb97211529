using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>
/// An on/off switch: a click or Enter/Space flips <see cref="IsOn"/> and calls
/// <see cref="OnValueChanged"/>. <see cref="Checkmark"/> is shown exactly while on. In a
/// <see cref="ToggleGroup"/> at most one is on (exactly one unless the group allows none).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    GameObject? checkmark;
    ToggleGroup? group;

    [NonSerialized] readonly UIEvent<bool> onValueChanged = new();

    /// <summary>Listeners told the new state.</summary>
    public UIEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The state; setting it calls the listeners when it changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The object shown while on (a check mark, a filled knob).</summary>
    public GameObject? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            checkmark?.SetActive(isOn);
        }
    }

    /// <summary>The group this toggle belongs to, if any.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
                return;
            group?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled)
                group?.Register(this);
        }
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            checkmark?.SetActive(isOn);
            return;
        }
        if (!value && group != null && !group.AllowSwitchOff && group.IsActiveAndEnabled && IsActiveAndEnabled && group.OnlyOn(this))
            return;
        isOn = value;
        checkmark?.SetActive(isOn);
        if (isOn && group != null && IsActiveAndEnabled)
            group.TurnOthersOff(this, notify);
        if (notify)
            onValueChanged.Invoke(isOn);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        checkmark?.SetActive(isOn);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
            IsOn = !isOn;
    }

    /// <inheritdoc/>
    protected override void Activate() => IsOn = !isOn;
}
