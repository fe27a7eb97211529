namespace Trakka.Platform.UI;

/// <summary>
/// A button: a click (pointer down and up on it, or Enter/Space while it has the focus) calls
/// <see cref="OnClick"/>'s listeners, unless it is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] readonly UIEvent onClick = new();

    /// <summary>The click listeners (copies of the button start with none).</summary>
    public UIEvent OnClick => onClick;

    /// <summary>Clicks the button from code (nothing happens when it is not interactable or not active).</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable())
            onClick.Invoke();
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData data) => Click();

    /// <inheritdoc/>
    protected override void Activate() => Click();
}
