using System.Collections;
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>
/// Walks the player through a sequence of instruction cards. While a card is up, the screen
/// element it is about (its target) is lifted into <see cref="TutorialPanel"/>, above the panel's
/// dimming, at the same place on screen; the card's button hides it and, after
/// <see cref="InstructionDelay"/> seconds of game time, the next card comes. When the last card
/// has been dismissed every target is back where it was, the game runs at the default time scale,
/// and the tutorial reports one objective done (and raises <see cref="Finished"/>).
/// </summary>
public sealed class GameTutorial : Component
{
    /// <summary>One card of the sequence.</summary>
    [Serializable]
    public sealed class Tutorial
    {
        /// <summary>The card's place in the sequence, from 1.</summary>
        public int QueueID;

        /// <summary>The card (it contains one button).</summary>
        public GameObject? Instruction;

        /// <summary>The screen element the card is about.</summary>
        public GameObject? TargetObject;

        /// <summary>The element's parent before the tutorial moved it.</summary>
        [NonSerialized] public Transform? ParentCache;

        // Where the element was among its siblings and how it was placed, to put it back exactly.
        [NonSerialized] internal int SiblingCache;
        [NonSerialized] internal RectPlacement? PlacementCache;

        // Holds the element's place in a layout group while it is away, so that its neighbours stay put.
        [NonSerialized] internal GameObject? Placeholder;
    }

    /// <summary>A widget's placement in its parent.</summary>
    internal readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta);

    /// <summary>Seconds of game time before each card.</summary>
    public float InstructionDelay = 1f;

    /// <summary>The game's speed while a card is up.</summary>
    public float TimeScale = LoomSettings.GetDefaultTimeScale();

    public List<Tutorial> Instructions = [];

    /// <summary>The panel with the dimming that the cards and lifted targets show on.</summary>
    public GameObject? TutorialPanel;

    /// <summary>Report the end as an objective of the running level (off for a tutorial outside a level).</summary>
    public bool ReportObjective = true;

    /// <summary>Cards shown so far.</summary>
    public int count;

    /// <summary>The prepared wait before each card.</summary>
    [NonSerialized] public WaitForSeconds? Delay;

    /// <summary>Raised once the last card has been dismissed.</summary>
    [field: NonSerialized] public event Action? Finished;

    [NonSerialized] bool finished;

    /// <summary>True once the last card has been dismissed.</summary>
    public bool IsFinished => finished;

    /// <summary>The card on screen, or null (between cards, before the first, after the last).</summary>
    public Tutorial? CurrentCard
    {
        get
        {
            if (TutorialPanel == null || !TutorialPanel.ActiveSelf)
                return null;
            foreach (var card in Instructions)
            {
                if (card.QueueID == count && card.Instruction != null && card.Instruction.ActiveSelf)
                    return card;
            }
            return null;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        InitializeTutorial();
        QueueInstruction();
    }

    /// <summary>Numbers the cards by their place in <see cref="Instructions"/>, from 1.</summary>
    public void SpecifyIndex()
    {
        for (var i = 0; i < Instructions.Count; i++)
            Instructions[i].QueueID = i + 1;
    }

    /// <summary>Hides the panel and the cards, wires each card's button, and notes each target's parent.</summary>
    public void InitializeTutorial()
    {
        TutorialPanel?.SetActive(false);
        Delay = new WaitForSeconds(InstructionDelay);
        foreach (var card in Instructions)
        {
            if (card.Instruction == null)
                continue;
            var instruction = card.Instruction;
            var button = instruction.GetComponentInChildren<Button>(includeInactive: true);
            // A press counts only while its card is up: a second click on the same card does not skip the next one.
            button?.OnClick.AddListener(() =>
            {
                if (instruction.ActiveInHierarchy)
                    QueueInstruction();
            });
            instruction.SetActive(false);
            card.ParentCache = card.TargetObject?.Transform.Parent;
        }
    }

    /// <summary>Puts everything back, then shows the next card after the delay, or ends the tutorial after the last.</summary>
    public void QueueInstruction()
    {
        if (finished)
            return;
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        ResetParents();
        TutorialPanel?.SetActive(false);
        if (count == Instructions.Count)
        {
            finished = true;
            if (ReportObjective)
                GameManager.Instance.ObjectiveComplete();
            Finished?.Invoke();
            return;
        }
        count++;
        StartRoutine(ShowNextInstruction());
    }

    /// <summary>Waits the delay, then shows the panel with the card numbered <see cref="count"/> and its lifted target.</summary>
    public IEnumerator ShowNextInstruction()
    {
        yield return Delay ?? new WaitForSeconds(InstructionDelay);
        TutorialPanel?.SetActive(true);
        Time.TimeScale = TimeScale;
        foreach (var card in Instructions)
        {
            if (card.QueueID == count)
            {
                card.Instruction?.SetActive(true);
                Lift(card);
            }
            else
            {
                card.Instruction?.SetActive(false);
            }
        }
    }

    /// <summary>Puts every target back under the parent it had.</summary>
    public void ResetParents()
    {
        foreach (var card in Instructions)
        {
            var target = card.TargetObject;
            if (target == null || card.ParentCache == null || target.IsDestroyed || target.Transform.Parent == card.ParentCache)
                continue;
            if (card.Placeholder != null)
            {
                card.Placeholder.SetActive(false);
                Objects.Destroy(card.Placeholder);
                card.Placeholder = null;
            }
            target.Transform.SetParent(card.ParentCache, worldPositionStays: false);
            target.Transform.SetSiblingIndex(card.SiblingCache);
            if (card.PlacementCache is { } placement && target.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = placement.AnchorMin;
                rect.AnchorMax = placement.AnchorMax;
                rect.Pivot = placement.Pivot;
                rect.AnchoredPosition = placement.AnchoredPosition;
                rect.SizeDelta = placement.SizeDelta;
            }
            card.PlacementCache = null;
        }
    }

    // The target moves into the panel but stays where the player saw it: its screen rectangle is
    // pinned to the panel's top left in reference units.
    void Lift(Tutorial card)
    {
        var target = card.TargetObject;
        if (target == null || TutorialPanel == null || target.IsDestroyed)
            return;
        card.ParentCache ??= target.Transform.Parent;
        card.SiblingCache = target.Transform.GetSiblingIndex();
        var rect = target.GetComponent<RectTransform>();
        var panel = TutorialPanel.GetComponent<RectTransform>();
        if (rect == null || panel == null)
        {
            target.Transform.SetParent(TutorialPanel.Transform, worldPositionStays: true);
            return;
        }
        var screen = rect.ScreenRect;
        // The panel has just been shown: lay it out now so that its size and scale are this window's.
        TutorialPanel.GetComponentInParent<Canvas>()?.Layout(Input.ScreenSize);
        var origin = panel.ScreenRect;
        var perUnit = panel.PixelsPerUnit;
        card.PlacementCache = new RectPlacement(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        if (card.ParentCache != null && card.ParentCache.GetComponent<LayoutGroup>() != null)
            card.Placeholder = Placeholder(target, rect, card.ParentCache, card.SiblingCache);
        target.Transform.SetParent(TutorialPanel.Transform, worldPositionStays: false);
        // Just below the cards, so that a card is never covered by the element it points at.
        target.Transform.SetSiblingIndex(FirstCardIndex());
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        if (perUnit.X > 0f && perUnit.Y > 0f)
        {
            rect.AnchoredPosition = new Vector2((screen.X - origin.X) / perUnit.X, (screen.Y - origin.Y) / perUnit.Y);
            rect.SizeDelta = new Vector2(screen.Width / perUnit.X, screen.Height / perUnit.Y);
        }
    }

    static GameObject Placeholder(GameObject target, RectTransform rect, Transform parent, int index)
    {
        var size = rect.Size;
        var holder = new GameObject(target.Name + " (Place)", parent);
        holder.AddComponent<RectTransform>().SizeDelta = size;
        var element = holder.AddComponent<LayoutElement>();
        var own = target.GetComponent<LayoutElement>();
        element.PreferredWidth = own?.PreferredWidth ?? size.X;
        element.PreferredHeight = own?.PreferredHeight ?? size.Y;
        element.MinWidth = own?.MinWidth ?? -1f;
        element.MinHeight = own?.MinHeight ?? -1f;
        element.FlexibleWidth = own?.FlexibleWidth ?? -1f;
        element.FlexibleHeight = own?.FlexibleHeight ?? -1f;
        holder.Transform.SetSiblingIndex(index);
        return holder;
    }

    int FirstCardIndex()
    {
        var panel = TutorialPanel!.Transform;
        for (var i = 0; i < panel.ChildCount; i++)
        {
            foreach (var card in Instructions)
            {
                if (card.Instruction != null && card.Instruction.Transform == panel.GetChild(i))
                    return i;
            }
        }
        return panel.ChildCount;
    }
}
