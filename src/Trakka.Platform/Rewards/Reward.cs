using Trakka.Platform.Rendering;

namespace Trakka.Platform.Rewards;

/// <summary>
/// One prize of a reward calendar: a whole-number value and the unit text that says what it is
/// ("Coins", "Car", "Mega Pack"); the game that listens decides what the unit means.
/// </summary>
[Serializable]
public sealed class Reward
{
    /// <summary>What the prize is, in the calendar's words.</summary>
    public string unit = "";

    /// <summary>How much (or which one) of it.</summary>
    public int reward;

    /// <summary>The prize's picture on the panels (optional).</summary>
    public Texture? sprite;

    /// <summary>The prize's name on the panels; empty: the value and the unit.</summary>
    public string caption = "";

    public Reward()
    {
    }

    public Reward(string unit, int reward, Texture? sprite = null, string caption = "")
    {
        this.unit = unit;
        this.reward = reward;
        this.sprite = sprite;
        this.caption = caption;
    }

    /// <summary>The prize as the panels name it.</summary>
    public string Describe() => caption.Length > 0 ? caption : reward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + unit;
}
