using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>Shows the frame rate averaged over <see cref="updateInterval"/>: green above 30, yellow between 20 and 30, red below 20.</summary>
public sealed class FramerateCounter : Component, IPresentationOnly
{
    static readonly Color yellow = Color.FromFloats(1f, 0.92157f, 0.01569f);

    public float updateInterval = 0.5f;
    public Text? fpsText;
    public float accum;
    public int frames;
    public float timeleft;
    public Color color = Color.White;

    [NonSerialized]
    int shownValue = -1;

    /// <inheritdoc/>
    protected override void Start()
    {
        fpsText ??= GetComponent<Text>();
        timeleft = updateInterval;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // Game time: time scale over game frame time is the real frame rate; while the game is
        // paused (no game time passes) the counter holds its last figure.
        var dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f)
            return;
        var fps = frames > 0 ? accum / frames : 0f;
        if (fps > 30f)
            color = Color.FromFloats(0f, 1f, 0f);
        else if (fps > 20f && fps < 30f)
            color = yellow;
        else if (fps < 20f)
            color = Color.FromFloats(1f, 0f, 0f);
        if (fpsText != null)
        {
            var whole = (int)fps;
            // PERF: the text changes only when the whole number does.
            if (whole != shownValue)
            {
                shownValue = whole;
                fpsText.Value = whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
            }
            fpsText.Color = color;
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
