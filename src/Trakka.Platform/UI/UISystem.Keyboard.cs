/*
 * Turns this frame's key presses into focus moves, calls on the focused widget and answers to
 * Escape. Keyboard runs after layout and Pointer: it drops a focus that is no longer valid, checks
 * through Route that no other layer has the keys, then passes new and repeating presses to
 * HandleKey. The focused widget gets a key first; what it declines goes to the escape handlers or
 * to navigation, which gathers candidates afresh and ends in SetFocus. Pointer presses and the
 * removal of a widget change the focus through SetFocus too.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;

namespace Trakka.Platform.UI;

// The keyboard: focus, navigation between controls, text entry and the submit and cancel keys.
internal sealed partial class UISystem
{
    // ---- keyboard -------------------------------------------------------------------------------

    void Keyboard()
    {
        // Holds for one frame: cleared here, then set if a layer, the focused widget or an escape
        // handler takes the key.
        EscapeConsumed = false;
        if (Focused != null && !CanFocus(Focused))
            SetFocus(null, fromKeyboard: false);
        if (Route().KeyOwner is IInputLayer)
        {
            // A form or a full-screen ad has the keys: its Escape is not the screens' to act on.
            EscapeConsumed = Input.Input.GetKeyDown(Key.Escape);
            // A key still held when the layer closes must not go on repeating into the widgets.
            repeatKey = Key.None;
            return;
        }
        Focused?.FocusedFrame();

        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (Input.Input.GetKeyDown(key))
            {
                if (IsRepeating(key))
                {
                    // One key repeats at a time, the last repeating one pressed. Down pressed at
                    // 10.00 s acts at once, again at 10.45 s, then about every 0.05 s while held.
                    repeatKey = key;
                    repeatAt = Time.UnscaledTime + RepeatDelay;
                }
                HandleKey(key);
            }
        }
        if (repeatKey != Key.None)
        {
            if (!Input.Input.GetKey(repeatKey))
            {
                repeatKey = Key.None;
            }
            else if (Time.UnscaledTime >= repeatAt)
            {
                // Counted from now, not from the missed moment, so a long frame gives one repeat
                // and not a burst.
                repeatAt = Time.UnscaledTime + RepeatInterval;
                HandleKey(repeatKey);
            }
        }
    }

    static bool IsRepeating(Key key) => key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Backspace or Key.Delete;

    void HandleKey(Key key)
    {
        if (Focused != null && Focused.OnKeyDown(key))
        {
            if (key == Key.Escape)
                EscapeConsumed = true;
            return;
        }
        switch (key)
        {
            case Key.Escape:
                for (var i = escapeHandlers.Count - 1; i >= 0; i--)
                {
                    // A handler may remove itself or others while it runs, so the index is checked
                    // again. The last one pushed is asked first, and a false answer passes Escape
                    // on to the one before it.
                    if (i < escapeHandlers.Count && escapeHandlers[i].HandleEscape())
                    {
                        EscapeConsumed = true;
                        break;
                    }
                }
                break;
            case Key.Tab:
                var back = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
                MoveSequential(back ? -1 : 1);
                break;
            case Key.Up:
                MoveSpatial(new Vector2(0f, -1f));
                break;
            case Key.Down:
                MoveSpatial(new Vector2(0f, 1f));
                break;
            case Key.Left:
                MoveSpatial(new Vector2(-1f, 0f));
                break;
            case Key.Right:
                MoveSpatial(new Vector2(1f, 0f));
                break;
        }
    }

    /// <summary>True when the keyboard may reach this canvas (it is not below a modal one).</summary>
    bool ReachesCanvas(Canvas canvas)
    {
        // Canvases are kept in ascending order, so this walks from the top down. The match comes
        // before the modal test, so a modal canvas still reaches itself.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i] == canvas)
                return true;
            if (canvases[i].IsActiveAndEnabled && canvases[i].BlocksInputBelow)
                return false;
        }
        return false;
    }

    bool CanFocus(Selectable selectable) =>
        selectable.IsAlive() && selectable.IsActiveAndEnabled && selectable.IsInteractable()
        && selectable.RectTransform.LaidOutBy is { } canvas && canvas.IsActiveAndEnabled && ReachesCanvas(canvas);

    void CollectCandidates()
    {
        candidates.Clear();
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.KeyboardNavigation || !ReachesCanvas(canvas))
                continue;
            scratch.Clear();
            canvas.GameObject.GetComponentsInChildren(scratch);
            for (var i = 0; i < scratch.Count; i++)
            {
                var s = scratch[i];
                if (s.Navigable && s.IsActiveAndEnabled && s.IsInteractable() && s.RectTransform.LaidOutRect.Width > 0f && ReachesCanvas(canvas))
                    candidates.Add(s);
            }
        }
        scratch.Clear();
    }

    void MoveSequential(int step)
    {
        CollectCandidates();
        if (candidates.Count == 0)
            return;
        var index = Focused != null ? candidates.IndexOf(Focused) : -1;
        // Wraps at both ends; adding the count keeps C#'s remainder from going negative. With 5
        // candidates, step -1 from 0 gives (-1 + 5) % 5 = 4. A focus outside the list starts at
        // the first or, going back, the last.
        var next = index < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
        SetFocus(candidates[next], fromKeyboard: true);
    }

    void MoveSpatial(Vector2 direction)
    {
        CollectCandidates();
        if (candidates.Count == 0)
            return;
        if (Focused == null)
        {
            SetFocus(candidates[0], fromKeyboard: true);
            return;
        }
        var from = Focused.RectTransform.LaidOutRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (candidate == Focused)
                continue;
            var offset = candidate.RectTransform.LaidOutRect.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            // Distance off the line of travel. For Right, a widget at offset (100, 0) scores 100,
            // while a nearer one at (40, 50) scores 40 + 50 * 2 = 140 and loses.
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Straight ahead wins over closer widgets far off to the side.
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best != null)
            SetFocus(best, fromKeyboard: true);
        else
            ShowFocusRing = true;
    }

    public void SetFocus(Selectable? selectable, bool fromKeyboard)
    {
        if (selectable != null && !selectable.IsAlive())
            selectable = null;
        // Set before the early return, so reaching the focused widget again by key shows the ring
        // and clicking it hides it.
        ShowFocusRing = fromKeyboard && selectable != null;
        if (Focused == selectable)
            return;
        var previous = Focused;
        Focused = selectable;
        if (previous.IsAlive())
            previous.FocusChanged(false);
        selectable?.FocusChanged(true);
        // Moving through a long list with the keys keeps the focused row in view.
        if (fromKeyboard && selectable != null)
            selectable.GetComponentInParent<ScrollView>()?.ScrollTo(selectable.RectTransform);
    }
}
