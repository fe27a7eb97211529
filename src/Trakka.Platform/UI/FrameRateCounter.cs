using System.Globalization;
using Trakka.Platform.Core;

namespace Trakka.Platform.UI;

/// <summary>Shows the frames per second on its <see cref="Text"/>, measured over half a second of real time.</summary>
public sealed class FrameRateCounter : UIComponent
{
    const float Window = 0.5f;

    [NonSerialized] Text? text;
    [NonSerialized] float elapsed;
    [NonSerialized] int frames;

    /// <summary>The last figure shown.</summary>
    public int FramesPerSecond { get; private set; }

    /// <inheritdoc/>
    protected override void Awake() => text = GetComponent<Text>();

    /// <inheritdoc/>
    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < Window)
            return;
        FramesPerSecond = (int)MathF.Round(frames / elapsed);
        elapsed = 0f;
        frames = 0;
        if (text != null)
            text.Value = FramesPerSecond.ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
