using System.Numerics;

namespace Trakka.Platform.UI;

/// <summary>
/// Something on screen, besides the widgets' canvases, that takes the pointer: an ad, a kit's
/// form, a mediation panel. Its <see cref="Order"/> is its drawing order, the same scale as a
/// canvas' sorting order.
/// </summary>
public interface IInputLayer
{
    /// <summary>Drawing order: the topmost layer under the pointer gets it.</summary>
    int Order { get; }

    /// <summary>True while the layer takes the whole window: the pointer wherever it is, and the keys.</summary>
    bool IsModal { get; }

    /// <summary>True when the window point (pixels) lies on a part of the layer that takes the pointer.</summary>
    bool TakesPointerAt(Vector2 point);
}

/// <summary>
/// Who gets this frame's pointer and keys. Everything that takes input on screen has a drawing
/// order: the widgets' canvases and the <see cref="IInputLayer"/>s. The topmost one under the
/// pointer gets the pointer; a modal one (a dialog, a form, a full-screen ad, a canvas that blocks
/// input below) takes the pointer wherever it is, and the keys, from everything beneath it. A press
/// belongs to whoever took it until the button is released, and a click happens on the release,
/// on the control that took the press; a modal that comes up meanwhile takes the press over, and it
/// is lost. The frame's answer is settled when first asked and holds for the whole frame, so a
/// modal that closes in this frame still has this frame's input: nothing beneath it acts on the
/// click or key that closed it.
/// </summary>
public static class ScreenInput
{
    /// <summary>Adds a layer while it is on screen (once).</summary>
    public static void Add(IInputLayer layer) => UISystem.Current.AddLayer(layer);

    /// <summary>Removes a layer.</summary>
    public static void Remove(IInputLayer layer) => UISystem.Existing?.RemoveLayer(layer);

    /// <summary>True when <paramref name="layer"/> gets this frame's pointer (its hover, press and release).</summary>
    public static bool OwnsPointer(IInputLayer layer) => UISystem.Existing is { } system && system.Route().PointerOwner == layer;

    /// <summary>True when <paramref name="layer"/> gets this frame's keys (it is the topmost modal).</summary>
    public static bool OwnsKeys(IInputLayer layer) => UISystem.Existing is { } system && system.Route().KeyOwner == layer;

    /// <summary>True when a widget or a layer has this frame's pointer: the game world should ignore the click.</summary>
    public static bool IsPointerTaken => UISystem.Existing is { } system && system.Route().PointerOwner != null;

    /// <summary>True when a modal layer that is not a canvas (a form, a full-screen ad) has this frame's keys.</summary>
    public static bool AreKeysTaken => UISystem.Existing is { } system && system.Route().KeyOwner is IInputLayer;
}

/// <summary>This frame's answer of <see cref="ScreenInput"/>: a canvas, a layer, or null for the game world.</summary>
internal readonly record struct InputRoute(object? PointerOwner, object? KeyOwner);
