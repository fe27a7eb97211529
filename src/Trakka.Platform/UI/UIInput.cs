using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>
/// What the widgets did with this frame's input, for game code that reads the same devices:
/// ignore clicks that hit a widget (<see cref="IsPointerOverWidget"/>), keys while a text field or
/// a modal layer has the keyboard (<see cref="IsKeyboardCaptured"/>), and an Escape the widgets
/// already used (<see cref="EscapeConsumed"/>). Updated before the components' Update.
/// </summary>
public static class UIInput
{
    /// <summary>
    /// True when a widget or another layer on screen (an ad, a form, a modal layer) has this frame's
    /// pointer, or holds a press that started on it: the game world should leave the pointer alone.
    /// </summary>
    public static bool IsPointerOverWidget => ScreenInput.IsPointerTaken;

    /// <summary>The topmost widget object under the pointer, if any.</summary>
    public static GameObject? Hovered => UISystem.Existing?.Hovered;

    /// <summary>The widget with the keyboard focus, if any.</summary>
    public static Selectable? Focused => UISystem.Existing?.Focused;

    /// <summary>True while the focus ring should show (the focus came from the keyboard).</summary>
    public static bool ShowFocusRing => UISystem.Existing?.ShowFocusRing ?? false;

    /// <summary>True in a frame in which the widgets handled Escape (closed a list, backed out of a dialog).</summary>
    public static bool EscapeConsumed => UISystem.Existing?.EscapeConsumed ?? false;

    /// <summary>True while a text field is being edited or a modal layer (a dialog, an open list, a form, a full-screen ad) is showing: game keys should be ignored.</summary>
    public static bool IsKeyboardCaptured
    {
        get
        {
            var system = UISystem.Existing;
            if (system == null)
                return false;
            if (system.Focused is InputField || ScreenInput.AreKeysTaken)
                return true;
            var canvases = system.Canvases;
            for (var i = 0; i < canvases.Count; i++)
            {
                if (canvases[i].IsActiveAndEnabled && canvases[i].BlocksInputBelow)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Moves the keyboard focus to <paramref name="selectable"/> (null: nowhere); the focus ring shows.</summary>
    public static void SetFocus(Selectable? selectable) => UISystem.Current.SetFocus(selectable, fromKeyboard: selectable != null);

    /// <summary>The topmost widget object at a window position that takes pointer hits.</summary>
    public static GameObject? WidgetAt(Vector2 screenPoint) => UISystem.Existing?.Raycast(screenPoint);

    /// <summary>Registers something that backs out on Escape; the latest registered is asked first.</summary>
    public static void PushEscapeHandler(IEscapeHandler handler) => UISystem.Current.PushEscapeHandler(handler);

    /// <summary>Removes an Escape handler.</summary>
    public static void RemoveEscapeHandler(IEscapeHandler handler) => UISystem.Existing?.RemoveEscapeHandler(handler);
}
