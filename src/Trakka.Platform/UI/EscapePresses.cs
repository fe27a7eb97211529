using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>
/// Makes Escape press the button on the same object (a screen's BACK button) while the button is
/// on screen and can be pressed. Dialogs and lists opened later take the key first.
/// </summary>
public sealed class EscapePresses : Component, IEscapeHandler
{
    Button? button;

    /// <inheritdoc/>
    protected override void Awake() => button = GetComponent<Button>();

    /// <inheritdoc/>
    protected override void OnEnable() => UIInput.PushEscapeHandler(this);

    /// <inheritdoc/>
    protected override void OnDisable() => UIInput.RemoveEscapeHandler(this);

    bool IEscapeHandler.HandleEscape()
    {
        if (button == null || !button.GameObject.ActiveInHierarchy || !button.IsInteractable())
            return false;
        button.Click();
        return true;
    }
}
