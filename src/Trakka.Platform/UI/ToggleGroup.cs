namespace Trakka.Platform.UI;

/// <summary>Keeps at most one of its toggles on (radio buttons, tabs).</summary>
public sealed class ToggleGroup : UIComponent
{
    [NonSerialized] readonly List<Toggle> toggles = [];

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                    return toggles[i];
            }
            return null;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle))
            return;
        toggles.Add(toggle);
        // A second toggle that joins already on gives way to the one that was on first.
        if (toggle.IsOn && ActiveToggleOtherThan(toggle) != null)
            toggle.SetIsOnWithoutNotify(false);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool OnlyOn(Toggle toggle) => toggle.IsOn && ActiveToggleOtherThan(toggle) == null;

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var other = toggles[i];
            if (other == keep || !other.IsOn)
                continue;
            if (notify)
                other.IsOn = false;
            else
                other.SetIsOnWithoutNotify(false);
        }
    }

    Toggle? ActiveToggleOtherThan(Toggle toggle)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] != toggle && toggles[i].IsOn)
                return toggles[i];
        }
        return null;
    }
}
