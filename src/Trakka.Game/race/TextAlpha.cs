using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>Makes its text blink: while it shows something, its opacity follows a triangle wave of real time.</summary>
public sealed class TextAlpha : Component, IPresentationOnly
{
    /// <summary>Half-waves per second: at 2 the text goes from clear to full and back once a second.</summary>
    public float fadeSpeed = 2f;

    [NonSerialized]
    Text? text;

    /// <inheritdoc/>
    protected override void Awake() => text = GetComponent<Text>();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (text == null || !text.IsActiveAndEnabled || text.Value.Length == 0)
            return;
        text.Alpha = Opacity(Time.UnscaledTime, fadeSpeed);
    }

    /// <summary>The opacity at real time <paramref name="time"/>: a triangle wave between 0 and 1 with a period of 2 / <paramref name="fadeSpeed"/> seconds.</summary>
    public static float Opacity(float time, float fadeSpeed)
    {
        var u = time * fadeSpeed;
        var x = u - 2f * MathF.Truncate(u / 2f);
        return 1f - MathF.Abs(x - 1f);
    }
}
