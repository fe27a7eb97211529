using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Cameras;

/// <summary>How two players share the window: the halves by the window's shape, and each half's field of view.</summary>
public sealed class SplitScreenTests
{
    [Theory]
    [InlineData(1280, 720, 1, 0f, 0f, 1f, 0.5f)]
    [InlineData(1280, 720, 2, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(2560, 1280, 2, 0f, 0.5f, 1f, 0.5f)] // exactly two to one: still above and below
    [InlineData(2560, 1080, 1, 0f, 0f, 0.5f, 1f)] // wider: side by side
    [InlineData(2560, 1080, 2, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(1280, 720, 0, 0f, 0f, 1f, 1f)] // the one player's camera keeps the window
    public void Each_seat_sees_its_half_of_the_window(int width, int height, int seat, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), SplitScreen.ViewOf(seat, new Vector2(width, height)));

    [Theory]
    [InlineData(1280, 720, 1280f / 360f, 42f)] // a flat half closes in, no further than 70 % of 60°
    [InlineData(2560, 1080, 1280f / 1080f, 60f)] // a half narrower than the window keeps the camera's own
    public void A_half_sees_about_as_far_sideways_as_the_whole_window(int width, int height, float viewAspect, float expected) =>
        Assert.Equal(expected, SplitScreen.FieldOfView(60f, new Vector2(width, height), viewAspect), 0.1f);
}
