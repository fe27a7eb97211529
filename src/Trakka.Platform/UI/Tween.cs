using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopMode
{
    /// <summary>Jumps back to the start.</summary>
    Restart,

    /// <summary>Goes back the way it came (to and fro).</summary>
    Yoyo,
}

/// <summary>
/// A value animated over time on a widget: scale (pulse), anchored position (slide), opacity
/// (fade), colour, fill amount, or any float through a setter. Runs on real time by default, so
/// menus animate while the game is paused; <see cref="UseGameTime"/> follows the time scale. A
/// tween ends exactly at its end value (a to-and-fro loop of an even count ends at its start),
/// then calls its completion callback; it stops silently when its widget is destroyed.
/// Configure it right after creating it: <c>Tween.Pulse(rect).SetEase(Ease.InOutSine)</c>.
/// </summary>
public sealed class Tween
{
    enum Kind
    {
        Scale,
        Position,
        GroupOpacity,
        GraphicAlpha,
        GraphicColor,
        Fill,
        Value,
    }

    readonly Kind kind;
    readonly Component target;
    readonly Action<float>? setter;
    Vector4 from;
    Vector4 to;
    bool fromSet;
    readonly float duration;
    float delay;
    Ease ease = Ease.OutQuad;
    int loops = 1;
    LoopMode loopMode = LoopMode.Yoyo;
    bool realTime = true;
    Action? onComplete;
    float elapsed;
    bool started;

    Tween(Kind kind, Component target, Vector4 to, float duration, Action<float>? setter = null)
    {
        this.kind = kind;
        this.target = target;
        this.to = to;
        this.duration = MathF.Max(0f, duration);
        this.setter = setter;
        TweenRunner.Current.Add(this);
    }

    /// <summary>The widget (or component) animated.</summary>
    public Component Target => target;

    /// <summary>True until the tween has finished or been stopped.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once the tween has reached its end.</summary>
    public bool IsComplete { get; private set; }

    // ---- the tweens -----------------------------------------------------------------------------

    /// <summary>Scales a widget (and its children) to <paramref name="scale"/> about its pivot.</summary>
    public static Tween Scale(RectTransform rect, Vector2 scale, float duration) => new(Kind.Scale, rect, new Vector4(scale, 0f, 0f), duration);

    /// <summary>Scales a widget uniformly.</summary>
    public static Tween Scale(RectTransform rect, float scale, float duration) => Scale(rect, new Vector2(scale), duration);

    /// <summary>
    /// A pulse: grows the widget to <paramref name="scale"/> over <paramref name="duration"/> seconds
    /// and back, again and again (a to-and-fro loop without end, smoothed).
    /// </summary>
    public static Tween Pulse(RectTransform rect, float scale = 1.05f, float duration = 0.7f) =>
        Scale(rect, new Vector2(scale), duration).SetLoops(-1, LoopMode.Yoyo).SetEase(Ease.InOutSine);

    /// <summary>Slides a widget to an anchored position (reference units).</summary>
    public static Tween Move(RectTransform rect, Vector2 position, float duration) => new(Kind.Position, rect, new Vector4(position, 0f, 0f), duration);

    /// <summary>Slides a widget in from <paramref name="offset"/> away to where it is now.</summary>
    public static Tween SlideIn(RectTransform rect, Vector2 offset, float duration)
    {
        var home = rect.AnchoredPosition;
        return Move(rect, home, duration).From(home + offset);
    }

    /// <summary>Fades a control group's opacity.</summary>
    public static Tween Fade(ControlGroup group, float opacity, float duration) => new(Kind.GroupOpacity, group, new Vector4(opacity, 0f, 0f, 0f), duration);

    /// <summary>Fades a graphic's colour opacity.</summary>
    public static Tween Fade(Graphic graphic, float alpha, float duration) => new(Kind.GraphicAlpha, graphic, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween Colorize(Graphic graphic, Color color, float duration) =>
        new(Kind.GraphicColor, graphic, new Vector4(color.Rf, color.Gf, color.Bf, color.Af), duration);

    /// <summary>Fills or empties an image.</summary>
    public static Tween Fill(Image image, float amount, float duration) => new(Kind.Fill, image, new Vector4(amount, 0f, 0f, 0f), duration);

    /// <summary>Any value from <paramref name="start"/> to <paramref name="end"/>, handed to <paramref name="set"/>; stops with <paramref name="owner"/>.</summary>
    public static Tween Value(Component owner, float start, float end, float duration, Action<float> set) =>
        new Tween(Kind.Value, owner, new Vector4(end, 0f, 0f, 0f), duration, set).From(new Vector4(start, 0f, 0f, 0f));

    /// <summary>Stops every tween of <paramref name="target"/> (finishing them at their end values with <paramref name="complete"/>).</summary>
    public static void Kill(Component target, bool complete = false) => TweenRunner.Existing?.Kill(target, complete);

    /// <summary>True while <paramref name="target"/> has a tween playing.</summary>
    public static bool IsTweening(Component target) => TweenRunner.Existing?.Has(target) ?? false;

    // ---- settings -------------------------------------------------------------------------------

    /// <summary>The easing curve (default <see cref="Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> rounds (−1: without end).</summary>
    public Tween SetLoops(int count, LoopMode mode = LoopMode.Yoyo)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopMode = mode;
        return this;
    }

    /// <summary>Waits before starting (the start value is read when it starts).</summary>
    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Follows game time (stands still at time scale 0).</summary>
    public Tween UseGameTime()
    {
        realTime = false;
        return this;
    }

    /// <summary>Follows real time (the default).</summary>
    public Tween UseRealTime()
    {
        realTime = true;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when stopped or when its widget is destroyed).</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Starts from this value instead of the current one (applied at once).</summary>
    public Tween From(Vector2 value) => From(new Vector4(value, 0f, 0f));

    /// <summary>Starts from this value instead of the current one (applied at once).</summary>
    public Tween From(float value) => From(new Vector4(value, 0f, 0f, 0f));

    Tween From(Vector4 value)
    {
        from = value;
        fromSet = true;
        Apply(from);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and calls its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
            return;
        if (complete && target.IsAlive())
            Finish();
        IsPlaying = false;
    }

    // ---- running --------------------------------------------------------------------------------

    /// <summary>Advances the tween; false once it is over.</summary>
    internal bool Advance(float realDelta, float gameDelta)
    {
        if (!IsPlaying)
            return false;
        if (!target.IsAlive() || target.GameObject.IsDestroyed)
        {
            IsPlaying = false;
            return false;
        }
        elapsed += realTime ? realDelta : gameDelta;
        if (elapsed < delay)
            return true;
        if (!started)
        {
            started = true;
            if (!fromSet)
                from = Read();
        }
        var time = elapsed - delay;
        if (duration <= 0f || (loops > 0 && time >= duration * loops))
        {
            Finish();
            IsPlaying = false;
            return false;
        }
        var round = (int)(time / duration);
        var t = (time - round * duration) / duration;
        if (loopMode == LoopMode.Yoyo && (round & 1) == 1)
            t = 1f - t;
        Apply(Vector4.Lerp(from, to, Easing.Evaluate(ease, t)));
        return true;
    }

    void Finish()
    {
        if (!started)
        {
            started = true;
            if (!fromSet)
                from = Read();
        }
        var backAtStart = loopMode == LoopMode.Yoyo && loops > 0 && loops % 2 == 0;
        Apply(backAtStart ? from : to);
        IsComplete = true;
        var callback = onComplete;
        onComplete = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween completion");
        }
    }

    Vector4 Read()
    {
        switch (kind)
        {
            case Kind.Scale:
                return new Vector4(((RectTransform)target).Scale, 0f, 0f);
            case Kind.Position:
                return new Vector4(((RectTransform)target).AnchoredPosition, 0f, 0f);
            case Kind.GroupOpacity:
                return new Vector4(((ControlGroup)target).Opacity, 0f, 0f, 0f);
            case Kind.GraphicAlpha:
                return new Vector4(((Graphic)target).Alpha, 0f, 0f, 0f);
            case Kind.GraphicColor:
                var c = ((Graphic)target).Color;
                return new Vector4(c.Rf, c.Gf, c.Bf, c.Af);
            case Kind.Fill:
                return new Vector4(((Image)target).FillAmount, 0f, 0f, 0f);
            default:
                return from;
        }
    }

    void Apply(Vector4 value)
    {
        switch (kind)
        {
            case Kind.Scale:
                ((RectTransform)target).Scale = new Vector2(value.X, value.Y);
                break;
            case Kind.Position:
                ((RectTransform)target).AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case Kind.GroupOpacity:
                ((ControlGroup)target).Opacity = value.X;
                break;
            case Kind.GraphicAlpha:
                ((Graphic)target).Alpha = value.X;
                break;
            case Kind.GraphicColor:
                ((Graphic)target).Color = Color.FromFloats(value.X, value.Y, value.Z, value.W);
                break;
            case Kind.Fill:
                ((Image)target).FillAmount = value.X;
                break;
            default:
                setter?.Invoke(value.X);
                break;
        }
    }
}

/// <summary>Runs the tweens once per frame, before the components' Update. One per engine.</summary>
internal sealed class TweenRunner : IFrameSystem
{
    static TweenRunner? current;

    readonly Engine engine;
    readonly List<Tween> tweens = [];

    TweenRunner(Engine engine)
    {
        this.engine = engine;
        engine.AddFrameSystem(this);
    }

    public static TweenRunner Current
    {
        get
        {
            var engine = Engine.Current;
            if (current == null || current.engine != engine)
                current = new TweenRunner(engine);
            return current;
        }
    }

    public static TweenRunner? Existing => current != null && Engine.HasCurrent && current.engine == Engine.Current ? current : null;

    public int Count => tweens.Count;

    public void Add(Tween tween) => tweens.Add(tween);

    public void Frame()
    {
        var real = Time.UnscaledDeltaTime;
        var game = Time.DeltaTime;
        // Tweens may start or stop tweens in their callbacks: walk by index and compact after.
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
            tweens[i].Advance(real, game);
        tweens.RemoveAll(static t => !t.IsPlaying);
    }

    public void Kill(Component target, bool complete)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Target == target)
                tweens[i].Kill(complete);
        }
    }

    public bool Has(Component target)
    {
        for (var i = 0; i < tweens.Count; i++)
        {
            if (tweens[i].Target == target && tweens[i].IsPlaying)
                return true;
        }
        return false;
    }
}
