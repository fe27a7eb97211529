/*
 * Loads the UI gallery scene under the test host and checks that its widgets exist and draw, that
 * a simulated click opens a dialog, and that steady frames allocate no memory. The constructor
 * registers the scene before loading it by name, then runs two frames, so a test starts with the
 * widgets in place. One canvas records its calls so that their content can be checked; the other
 * only counts them, so that it adds no allocations of its own to the measurement.
 */
using System.Numerics;
using Trakka.Content.Showcases;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class GalleryTests : EngineTest
{
    readonly RecordingCanvas screen = new(1920f, 1080f);

    public GalleryTests()
    {
        Host.Devices.ScreenSize = screen.Size;
        UIGalleryScene.Register();
        SceneManager.LoadScene(UIGalleryScene.Name);
        Host.Run(2);
    }

    [Fact]
    public void Gallery_shows_every_kind_of_widget_and_draws_cleanly()
    {
        Assert.NotNull(Objects.FindFirst<Button>());
        Assert.NotNull(Objects.FindFirst<Toggle>());
        Assert.NotNull(Objects.FindFirst<Slider>());
        Assert.NotNull(Objects.FindFirst<Dropdown>());
        Assert.NotNull(Objects.FindFirst<InputField>());
        Assert.NotNull(Objects.FindFirst<ScrollView>());
        Assert.NotNull(Objects.FindFirst<ToggleGroup>());

        ScreenLayers.DrawAll(screen);
        Assert.Contains(screen.Calls, c => c.Text == "UI GALLERY");
        Assert.Contains(screen.Calls, c => c.Kind == "polygon");
        Assert.Contains(screen.Calls, c => c.Kind == "gradient");
        // Zero open clips after a full draw means that the pushed clips were popped again.
        Assert.Equal(0, screen.OpenClips);
        Assert.Empty(Messages(LogLevel.Error));
    }

    [Fact]
    public void Gallery_buttons_open_the_dialogs()
    {
        // `Single` throws when no button or more than one reads "Confirm". The `!` also means that
        // a button without a Text child fails the test here.
        var confirm = Objects.FindAll<Button>().Single(b => b.GetComponentInChildren<Text>()!.Value == "Confirm");
        Host.Devices.MousePosition = confirm.RectTransform.ScreenRect.Center;
        // The hover, the press and the release get a frame each, since a click fires on the
        // release.
        Host.Step();
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Host.Devices.MouseDown.Clear();
        Host.Step();

        Assert.True(Dialogs.IsShowing);
        Assert.NotNull(Dialogs.Current!.CancelButton);
    }

    [Fact]
    public void Steady_frames_and_drawing_allocate_nothing()
    {
        // Warm up: every text measured, every list and cache at its size, the code compiled.
        for (var i = 0; i < 120; i++)
            Frame();

        // The counter covers this thread only, so work the frames hand to another thread would not
        // show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    void Frame()
    {
        // The pointer stays at the centre of the 1920×1080 screen, so the frames are alike.
        Host.Devices.MousePosition = new Vector2(960f, 540f);
        Host.Step();
        ScreenLayers.DrawAll(counter);
    }

    /// <summary>
    /// Created with the test instance, so its own allocation comes before the measurement starts.
    /// </summary>
    readonly CountingCanvas counter = new(new Vector2(1920f, 1080f));

    /// <summary>Draws nothing and keeps nothing, so that only the widgets' own allocations count.</summary>
    sealed class CountingCanvas(Vector2 size) : IScreenCanvas
    {
        public int Calls;

        public Vector2 Size { get; } = size;

        public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => Calls++;

        public void DrawRectOutline(Rect rect, float thickness, Color color, float cornerRadius = 0f) => Calls++;

        public void FillGradient(Rect rect, Color top, Color bottom) => Calls++;

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;

        public void FillCircle(Vector2 center, float radius, Color color) => Calls++;

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls++;

        public void DrawTexture(Texture texture, Rect destination, Rect? source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default) => Calls++;

        public void DrawText(string text, Vector2 position, float size, Color color, Font? font = null, float rotationDegrees = 0f) => Calls++;

        /// <summary>
        /// Gives a fixed size without a font: ten characters at size 20 measure 100 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size, Font? font = null) => new(text.Length * size * 0.5f, size);

        public void PushClip(Rect rect) => Calls++;

        public void PopClip() => Calls++;
    }
}
