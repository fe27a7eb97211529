/*
 * Checks the mapping between world and screen, the choice of the main camera and the limits of the
 * quality setting. MakeCamera places a camera at height 1, ten units behind the origin, drawing to
 * a 1280 by 720 texture, so expected pixels are known without a window. Points are projected and
 * then taken back through a ray and through the inverse mapping.
 */
using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    Camera MakeCamera(bool orthographic = false)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 1f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.TargetTexture = new RenderTexture(1280, 720);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Points_right_of_and_above_the_camera_appear_right_and_up_on_screen(bool orthographic)
    {
        var camera = MakeCamera(orthographic);

        // This point lies ten units straight ahead, so it lands in the middle of the texture, 640
        // by 360, with its distance of 10 in Z.
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        var right = camera.WorldToScreenPoint(new Vector3(3f, 1f, 0f));
        var above = camera.WorldToScreenPoint(new Vector3(0f, 3f, 0f));

        Assert.Equal(640f, ahead.X, 0.01f);
        Assert.Equal(360f, ahead.Y, 0.01f);
        Assert.Equal(10f, ahead.Z, 1e-4f);
        Assert.True(right.X > 640f);
        // Screen Y grows downwards, so a higher point has a smaller Y.
        Assert.True(above.Y < 360f);
    }

    [Theory]
    [InlineData(false, 3f, 2f, 5f)]
    [InlineData(false, -7f, 0.5f, 40f)]
    [InlineData(true, 2f, -1f, 12f)]
    public void Screen_ray_through_a_projected_point_passes_through_it(bool orthographic, float x, float y, float z)
    {
        var camera = MakeCamera(orthographic);
        camera.Transform.Rotation = Trakka.Platform.Mathematics.Rotations.Euler(10f, 20f, 0f);
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray to find the nearest spot on it; the dot product is a
        // distance along the ray because the direction has unit length.
        var closest = ray.GetPoint(Vector3.Dot(world - ray.Origin, ray.Direction));

        Assert.True(Vector3.Distance(closest, world) < 1e-2f, $"Ray misses {world} by {Vector3.Distance(closest, world)}.");
        // The way back needs the Z of the screen point, which holds the depth that the two pixel
        // coordinates lose.
        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), world) < 1e-2f);
    }

    [Fact]
    public void Main_camera_is_the_active_camera_tagged_MainCamera()
    {
        var other = MakeCamera();
        var main = MakeCamera();
        main.GameObject.Tag = "MainCamera";

        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // The other camera is still enabled but has no tag, and it must not step in as the main
        // one.
        Assert.Null(Camera.Main);
        Assert.Contains(other, Camera.AllCameras);
    }

    [Fact]
    public void Quality_levels_are_named_and_clamped()
    {
        // The level is shared by the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var before = QualitySettings.CurrentLevel;
        try
        {
            Assert.Equal(["Very Low", "Low", "Medium", "High"], QualitySettings.Names);
            // 99 must end at the highest level and -3 at the lowest, without an exception.
            QualitySettings.SetQualityLevel(99);
            Assert.Equal(QualitySettings.HighestLevel, QualitySettings.CurrentLevel);
            Assert.True(QualitySettings.Current.Shadows);
            QualitySettings.SetQualityLevel(-3);
            Assert.Equal("Very Low", QualitySettings.Current.Name);
            Assert.False(QualitySettings.Current.Shadows);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }
}
