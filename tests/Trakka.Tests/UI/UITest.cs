using System.Numerics;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

/// <summary>Widget tests: a canvas at 1280×720, a recording canvas that measures text, and pointer and key helpers.</summary>
public abstract class UITest : EngineTest
{
    protected UITest()
    {
        Screen = new RecordingCanvas();
        TextMetrics.Measurer = Screen;
        Root = UIBuilder.Canvas("Test Canvas");
    }

    protected RecordingCanvas Screen { get; }

    protected Canvas Root { get; }

    protected Trakka.Platform.Core.Transform RootTransform => Root.Transform;

    protected void SetScreen(float width, float height)
    {
        Host.Devices.ScreenSize = new Vector2(width, height);
        Screen.Size = new Vector2(width, height);
    }

    /// <summary>Draws every screen layer into the recording canvas (cleared first).</summary>
    protected RecordingCanvas Draw()
    {
        Screen.Clear();
        ScreenLayers.DrawAll(Screen);
        return Screen;
    }

    protected static Vector2 CenterOf(UIComponent widget) => widget.RectTransform.ScreenRect.Center;

    protected void MoveTo(Vector2 position)
    {
        Host.Devices.MousePosition = position;
        Host.Step();
    }

    protected void Press(Vector2 position)
    {
        Host.Devices.MousePosition = position;
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
    }

    protected void Release(Vector2 position)
    {
        Host.Devices.MousePosition = position;
        Host.Devices.MouseDown.Remove(MouseButton.Left);
        Host.Step();
    }

    /// <summary>Moves to the point, presses and releases there, one frame each.</summary>
    protected void Click(Vector2 position)
    {
        MoveTo(position);
        Press(position);
        Release(position);
    }

    protected void Click(UIComponent widget) => Click(CenterOf(widget));

    /// <summary>Holds the key for one frame, then releases it.</summary>
    protected void Tap(Key key)
    {
        Host.Devices.KeysDown.Add(key);
        Host.Step();
        Host.Devices.KeysDown.Remove(key);
        Host.Step();
    }

    /// <summary>Types the characters in one frame.</summary>
    protected void Type(string text)
    {
        Host.Devices.Text.AddRange(text);
        Host.Step();
        Host.Devices.Text.Clear();
    }

    public override void Dispose()
    {
        TextMetrics.Measurer = null;
        base.Dispose();
    }
}
