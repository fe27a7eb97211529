using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>
/// Controls a whole branch of widgets: its <see cref="Opacity"/> multiplies down the tree, a group
/// that is not <see cref="Interactable"/> disables every button below it, one that does not
/// <see cref="ReceivesTouches"/> lets the pointer pass through its widgets to what lies below, and
/// one that <see cref="BlocksPointer"/> catches the pointer over its whole rectangle (a modal backdrop)
/// even where nothing is drawn.
/// </summary>
public sealed class ControlGroup : UIComponent
{
    float opacity = 1f;
    bool interactable = true;
    bool receivesTouches = true;
    bool blocksPointer;

    /// <summary>Opacity of the branch, 0..1.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the buttons and fields below can be used.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether the widgets below take pointer hits at all.</summary>
    public bool ReceivesTouches
    {
        get => receivesTouches;
        set => receivesTouches = value;
    }

    /// <summary>Whether the group's own rectangle catches the pointer (while it receives touches).</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>Shows or hides the branch in one call: opacity 1 or 0, interactable and receiving touches or not.</summary>
    public void SetVisible(bool visible)
    {
        opacity = visible ? 1f : 0f;
        interactable = visible;
        receivesTouches = visible;
    }

    /// <summary>True when no enabled group on <paramref name="gameObject"/> or above it forbids interaction.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ControlGroup { IsActiveAndEnabled: true, interactable: false })
                    return false;
            }
        }
        return true;
    }
}
