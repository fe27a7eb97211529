using System.Globalization;
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Platform.Window;

namespace Trakka.Desktop;

/// <summary>
/// Plays a script of player input into the window (<c>--script FILE</c>), for the window tests
/// that walk through the game as a player would. One command a line; <c>#</c> starts a comment.
/// <list type="bullet">
/// <item><c>wait-scene NAME [SECONDS]</c>: until NAME is the scene on screen with no fade running.</item>
/// <item><c>wait SECONDS</c>: real time.</item>
/// <item><c>click NAME [SECONDS]</c>: moves the pointer onto the shown, interactable button (or
/// toggle, or list) whose object is named NAME (or whose label reads NAME) and clicks it there.</item>
/// <item><c>wait-for NAME [SECONDS]</c>: until such a button is shown, without clicking it.</item>
/// <item><c>key KEY</c>: taps a key (a name of <see cref="Key"/>).</item>
/// <item><c>hold KEY SECONDS</c>: holds a key down for that long (real time), then lets it go.</item>
/// <item><c>shot FILE</c>: writes the next frame to FILE (beside the script unless absolute).</item>
/// <item><c>print-text NAME</c>: prints <c>text NAME: VALUE</c> for the shown text named NAME.</item>
/// <item><c>autopilot</c>: the AI drives the player's vehicle in the next race.</item>
/// <item><c>timescale X</c>: the game runs X times as fast (until the game sets its speed again).</item>
/// <item><c>quality NAME</c>: switches to the graphics quality level NAME ("Very Low" … "High"), as the settings do.</item>
/// <item><c>quit</c>: quits the game.</item>
/// <item><c>click-at X Y [HOLD]</c>: presses the left button at window pixel (X, Y) and releases it
/// there HOLD seconds later (0.15 by default), whatever lies there: a form, an ad, a widget.</item>
/// <item><c>wait-modal TEXT [SECONDS]</c>: until the modal on screen (a form, a prompt, a dialog, a
/// full-screen ad) has a name that starts with TEXT.</item>
/// <item><c>print-state</c>: prints <c>state scene=NAME modal=NAME waiting=N blocking=NAMES</c>: the
/// scene, the modal up (or none), how many wait, and the canvases that hold the input (or none).</item>
/// </list>
/// A command that cannot be carried out in time fails the run (exit status 3). When the script
/// ends the game goes on; a script that does not quit the game fails after a few seconds.
/// </summary>
internal sealed class InputScript
{
    const float DefaultTimeout = 20f;
    const float GraceAfterEnd = 5f;

    readonly string folder;
    readonly Queue<(int Line, string[] Words)> commands = new();
    (int Line, string[] Words)? current;
    double startedAt = -1;
    int phase;
    Vector2 pointer = new(-1f, -1f);
    Key? tapped;
    Key? held;
    bool holding;

    InputScript(string folder) => this.folder = folder;

    /// <summary>Why the run failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads the script at <paramref name="path"/>; <paramref name="error"/> says why it cannot be used.</summary>
    public static InputScript? Load(string path, out string error)
    {
        error = "";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the script {path} cannot be read: {e.Message}";
            return null;
        }
        var script = new InputScript(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        for (var i = 0; i < lines.Length; i++)
        {
            var words = Split(lines[i]);
            if (words.Length == 0)
                continue;
            if (!Known(words))
            {
                error = $"{path}:{i + 1}: cannot read '{lines[i].Trim()}'";
                return null;
            }
            script.commands.Enqueue((i + 1, words));
        }
        return script;
    }

    static bool Known(string[] w) => w[0] switch
    {
        "wait-scene" or "click" or "wait-for" => w.Length is 2 or 3 && (w.Length == 2 || Seconds(w[2]) != null),
        "wait" or "timescale" => w.Length == 2 && Seconds(w[1]) != null,
        "key" => w.Length == 2 && Enum.TryParse<Key>(w[1], out _),
        "hold" => w.Length == 3 && Enum.TryParse<Key>(w[1], out _) && Seconds(w[2]) != null,
        "shot" or "print-text" => w.Length == 2,
        "autopilot" or "print-state" or "quit" => w.Length == 1,
        "quality" => w.Length == 2 && QualitySettings.IndexOf(w[1]) >= 0,
        "click-at" => w.Length is 3 or 4 && Seconds(w[1]) != null && Seconds(w[2]) != null && (w.Length == 3 || Seconds(w[3]) != null),
        "wait-modal" => w.Length is 2 or 3 && (w.Length == 2 || Seconds(w[2]) != null),
        _ => false,
    };

    static float? Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0f && float.IsFinite(s) ? s : null;

    // Words split on blanks; a quoted word may hold blanks ("CAREER Button").
    static string[] Split(string line)
    {
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0 && line[..hash].Count(c => c == '"') % 2 == 0)
            line = line[..hash];
        var words = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                var end = line.IndexOf('"', i + 1);
                end = end < 0 ? line.Length : end;
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            var stop = i;
            while (stop < line.Length && !char.IsWhiteSpace(line[stop]))
                stop++;
            words.Add(line[i..stop]);
            i = stop;
        }
        return [.. words];
    }

    /// <summary>Plays into <paramref name="host"/> from its next frame.</summary>
    public void Attach(WindowHost host)
    {
        host.InputHook = snapshot => Step(host, snapshot);
        host.ScreenshotTaken += (path, ok) =>
        {
            if (!ok)
                Fail($"the screenshot {path} could not be written");
        };
    }

    void Step(WindowHost host, InputSnapshot snapshot)
    {
        // The script is the player: the window counts as focused, with the pointer where the script put it.
        snapshot.HasFocus = true;
        snapshot.MouseInWindow = true;
        snapshot.MousePosition = pointer;
        if (tapped is { } key)
        {
            snapshot.KeysDown.Add(key);
            tapped = null;
        }
        if (held is { } down)
            snapshot.KeysDown.Add(down);
        if (holding)
            snapshot.MouseDown.Add(MouseButton.Left);
        if (Failure != null)
            return;
        var now = Time.UnscaledTimeAsDouble;
        if (current == null)
        {
            if (commands.Count == 0)
            {
                if (startedAt < 0)
                    startedAt = now;
                else if (now - startedAt > GraceAfterEnd)
                    Fail("the script ended and the game is still running");
                return;
            }
            current = commands.Dequeue();
            startedAt = now;
            phase = 0;
        }
        var (line, words) = current.Value;
        var elapsed = (float)(now - startedAt);
        try
        {
            if (Run(host, snapshot, words, elapsed))
            {
                current = null;
                startedAt = -1;
            }
        }
        catch (TimeoutException e)
        {
            Fail($"line {line} ({string.Join(' ', words)}): {e.Message}");
        }
    }

    bool Run(WindowHost host, InputSnapshot snapshot, string[] w, float elapsed)
    {
        switch (w[0])
        {
            case "wait":
                return elapsed >= Seconds(w[1])!.Value;
            case "wait-scene":
                if (SceneManager.ActiveScene.Name == w[1] && FadeSystem.Instance?.fadeAnim?.State is null or FadeStates.Clear)
                    return true;
                Timeout(w, 2, elapsed, $"the scene on screen is {SceneManager.ActiveScene.Name}");
                return false;
            case "key":
                tapped = Enum.Parse<Key>(w[1]);
                return true;
            case "hold":
                held = Enum.Parse<Key>(w[1]);
                if (elapsed < Seconds(w[2])!.Value)
                    return false;
                held = null;
                return true;
            case "shot":
                host.CaptureNextFrame(Path.Combine(folder, w[1]));
                return true;
            case "print-text":
                var text = Objects.FindAll<Text>().FirstOrDefault(t => t.GameObject.Name == w[1] && t.GameObject.ActiveInHierarchy);
                Console.WriteLine($"text {w[1]}: {text?.Value ?? "(none)"}");
                return true;
            case "timescale":
                Time.TimeScale = Seconds(w[1])!.Value;
                return true;
            case "autopilot":
                RaceScene.Next = RaceScene.Next with { PlayerAutoPilot = true };
                return true;
            case "quality":
                QualitySettings.SetQualityLevel(QualitySettings.IndexOf(w[1]));
                return true;
            case "quit":
                Application.Quit();
                return true;
            case "click":
                return Click(snapshot, w, elapsed);
            case "wait-for":
                if (Find(w[1]) != null)
                    return true;
                Timeout(w, 2, elapsed, "no such button is shown");
                return false;
            case "click-at":
                return ClickAt(snapshot, w, elapsed);
            case "wait-modal":
                if (ModalQueue.Current is { } shown && shown.StartsWith(w[1], StringComparison.Ordinal))
                    return true;
                Timeout(w, 2, elapsed, $"the modal on screen is {ModalQueue.Current ?? "none"}");
                return false;
            case "print-state":
                var blocking = Objects.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRoot && c.BlocksInputBelow).Select(c => c.GameObject.Name).ToList();
                Console.WriteLine($"state scene={SceneManager.ActiveScene.Name} modal={ModalQueue.Current ?? "none"} waiting={ModalQueue.Waiting.Count} blocking={(blocking.Count == 0 ? "none" : string.Join(',', blocking))}");
                return true;
        }
        return true;
    }

    // Onto the point, then the press held for its time, then the release there.
    bool ClickAt(InputSnapshot snapshot, string[] w, float elapsed)
    {
        if (phase == 0)
        {
            pointer = new Vector2(Seconds(w[1])!.Value, Seconds(w[2])!.Value);
            snapshot.MousePosition = pointer;
            phase = 1;
            return false;
        }
        if (phase == 1)
        {
            holding = true;
            snapshot.MouseDown.Add(MouseButton.Left);
            startedAt = Time.UnscaledTimeAsDouble;
            phase = 2;
            return false;
        }
        var hold = w.Length > 3 ? Seconds(w[3])!.Value : 0.15f;
        if (elapsed < hold)
            return false;
        holding = false;
        snapshot.MouseDown.Remove(MouseButton.Left);
        return true;
    }

    // Three frames: onto the button, pressed, released (the click).
    bool Click(InputSnapshot snapshot, string[] w, float elapsed)
    {
        if (phase == 0)
        {
            var button = Find(w[1]);
            if (button == null)
            {
                Timeout(w, 2, elapsed, "no such button is shown");
                return false;
            }
            pointer = button.RectTransform.ScreenRect.Center;
            snapshot.MousePosition = pointer;
            phase = 1;
            return false;
        }
        if (phase == 1)
        {
            snapshot.MouseDown.Add(MouseButton.Left);
            phase = 2;
            return false;
        }
        return true;
    }

    // Buttons, toggles and lists alike: whatever the player can click.
    static Selectable? Find(string name)
    {
        Selectable? found = null;
        foreach (var button in Objects.FindAll<Selectable>())
        {
            if (!button.GameObject.ActiveInHierarchy || !button.IsInteractable())
                continue;
            var label = button.GetComponentInChildren<Text>()?.Value;
            if (button.GameObject.Name == name || label == name)
                found = button;
        }
        return found;
    }

    static void Timeout(string[] w, int index, float elapsed, string why)
    {
        var limit = w.Length > index ? Seconds(w[index])!.Value : DefaultTimeout;
        if (elapsed > limit)
            throw new TimeoutException($"not done after {limit:0.#} s: {why}");
    }

    void Fail(string why)
    {
        if (Failure != null)
            return;
        Failure = why;
        Log.Error("Script failed: " + why);
        Application.Quit();
    }
}
