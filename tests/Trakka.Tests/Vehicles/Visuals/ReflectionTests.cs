/*
 * Drives the mirror by hand: each test calls OnWillRenderObject with a chosen camera, then
 * inspects the texture and hidden cameras that the call left behind. The constructor builds a
 * floor at height 0.5 and one viewer; tests change a setting, call again and compare. The quality
 * level and s_InsideRendering are static and outlive a test, so Dispose puts both back.
 */
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Vehicles.Visuals;

/// <summary>The planar mirror: its texture and reflection cameras, and the mirrored view it sets up.</summary>
public sealed class ReflectionTests : EngineTest
{
    readonly Reflection mirror;
    readonly Material floor;
    readonly Camera camera;
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the level before the
    /// constructor raises it.
    /// </summary>
    readonly int qualityBefore = QualitySettings.CurrentLevel;

    public ReflectionTests()
    {
        // At the highest level the graphics cap leaves room for the 1024 texture that the quality
        // test expects.
        QualitySettings.SetQualityLevel(QualitySettings.HighestLevel);
        var surface = new GameObject("Floor");
        surface.Transform.Position = new Vector3(0f, 0.5f, 0f);
        floor = new Material("Floor");
        floor.AddTextureSlot("_ReflectionTex");
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(20f, 20f);
        // Only the first material has the slot; the second shows that the mirror passes over
        // materials without it.
        renderer.Materials = [floor, new Material("Plain")];
        mirror = surface.AddComponent<Reflection>();
        camera = Viewer("Main Camera", new Vector3(2f, 3f, -8f));
    }

    static Camera Viewer(string name, Vector3 position)
    {
        var node = new GameObject(name);
        node.Transform.Position = position;
        node.Transform.LookAt(new Vector3(0f, 0.5f, 4f));
        return node.AddComponent<Camera>();
    }

    public override void Dispose()
    {
        QualitySettings.SetQualityLevel(qualityBefore);
        // One test leaves this flag raised. Were it to stay so, the mirror would skip its work in
        // whichever test ran next.
        Reflection.s_InsideRendering = false;
        base.Dispose();
    }

    [Fact]
    public void The_texture_follows_the_quality_and_goes_to_the_materials_with_the_slot()
    {
        mirror.OnWillRenderObject(camera);
        var low = mirror.m_ReflectionTexture!;
        Assert.Equal(256, low.Width);
        Assert.Same(low, floor.GetTexture("_ReflectionTex"));
        Assert.False(mirror.GetComponent<MeshRenderer>()!.Materials[1].HasTexture("_ReflectionTex"));

        mirror.reflectionQuality = ReflectionQuality.High;
        mirror.OnWillRenderObject(camera);
        Assert.Equal(1024, mirror.m_ReflectionTexture!.Width);
        // A change of size makes a new texture, so the old one has to be released or its memory
        // would leak.
        Assert.True(low.IsReleased);

        mirror.reflectionQuality = ReflectionQuality.Low;
        mirror.OnWillRenderObject(camera);
        Assert.Equal(256, mirror.m_ReflectionTexture!.Width);
        // With the quality unchanged, a second draw must reuse the same texture object instead of
        // allocating one per frame.
        var again = mirror.m_ReflectionTexture;
        mirror.OnWillRenderObject(camera);
        Assert.Same(again, mirror.m_ReflectionTexture);
    }

    [Fact]
    public void The_graphics_quality_caps_the_texture_size()
    {
        QualitySettings.SetQualityLevel(QualitySettings.IndexOf("Medium"));
        mirror.reflectionQuality = ReflectionQuality.High;
        mirror.OnWillRenderObject(camera);
        // The expected width is read from the current level, so the test still holds if that
        // level's size is retuned.
        Assert.Equal(QualitySettings.Current.ReflectionTextureSize, mirror.m_ReflectionTexture!.Width);
    }

    [Fact]
    public void Each_viewing_camera_gets_its_own_hidden_reflection_camera_and_both_share_the_texture()
    {
        var second = Viewer("Second Camera", new Vector3(-5f, 2f, -3f));
        mirror.OnWillRenderObject(camera);
        var texture = mirror.m_ReflectionTexture;
        mirror.OnWillRenderObject(second);
        // Coming back to the first viewer must find its existing entry; a camera made per call
        // would give a count of 3.
        mirror.OnWillRenderObject(camera);

        Assert.Equal(2, mirror.m_ReflectionCameras.Count);
        var mirrors = mirror.m_ReflectionCameras.Values.ToList();
        Assert.NotSame(mirrors[0], mirrors[1]);
        Assert.All(mirrors, m =>
        {
            Assert.False(m.Enabled);
            Assert.Same(texture, m.TargetTexture);
        });
        Assert.DoesNotContain(mirrors[0], Camera.AllCameras);
        Assert.StartsWith("Mirror Refl Camera id", mirrors[0].GameObject.Name);
    }

    [Fact]
    public void The_reflection_camera_sees_the_mirror_image_from_the_same_eye_and_clips_below_the_plane()
    {
        mirror.OnWillRenderObject(camera);
        var reflected = mirror.m_ReflectionCameras[camera];
        // Mirroring happens about the floor's height plus the clip offset. With an offset of 0.07
        // the plane would lie at 0.57, and a point at height 2 would have its image at 1.14 - 2 =
        // -0.86.
        var plane = 0.5f + mirror.m_ClipPlaneOffset;
        foreach (var point in new[] { new Vector3(1f, 2f, 3f), new Vector3(-3f, 0.9f, 6f), new Vector3(4f, 4f, 10f) })
        {
            var image = point with { Y = 2f * plane - point.Y };
            // A point seen by the reflection camera must land where the viewer sees its mirror
            // image, which holds when the view matrix is the viewer's combined with the
            // reflection.
            Assert.True(Vector3.Distance(Vector3.Transform(point, reflected.WorldToCameraMatrix), Vector3.Transform(image, camera.WorldToCameraMatrix)) < 1e-4f);
            // Above the plane it is drawn; its mirror point below the plane is clipped by the near plane.
            Assert.True(Clip(reflected, point) is { } above && above.Z > -above.W, $"{point} is clipped");
            Assert.True(Clip(reflected, image) is { } below && below.Z < -below.W, $"{image} is not clipped");
        }
        // Mirroring reverses triangle winding, so culling is inverted for the reflection pass
        // only; left on, later drawing would show back faces.
        Assert.False(RenderSettings.InvertCulling);
        Assert.False(Reflection.s_InsideRendering);
        Assert.Equal(camera.FieldOfView, reflected.FieldOfView);
        // The transform stays at the viewer's own position because the mirroring lives in the view
        // matrix.
        Assert.Equal(camera.Transform.Position, reflected.Transform.Position);
    }

    /// <summary>
    /// Gives clip coordinates before the divide by W. The near plane is taken as Z = -W, so a point
    /// passes it when Z &gt; -W.
    /// </summary>
    static Vector4 Clip(Camera camera, Vector3 world) =>
        Vector4.Transform(new Vector4(Vector3.Transform(world, camera.WorldToCameraMatrix), 1f), camera.ProjectionMatrix);

    [Fact]
    public void Water_never_shows_and_no_reflection_renders_inside_another()
    {
        // The mask asks for every layer, so a cleared water bit must be the mirror's doing; bit 0
        // staying set shows the mask was not simply emptied.
        mirror.m_ReflectLayers = Layers.All;
        mirror.OnWillRenderObject(camera);
        var reflected = mirror.m_ReflectionCameras[camera];
        Assert.Equal(0, reflected.CullingMask & (1 << Layers.Water));
        Assert.NotEqual(0, reflected.CullingMask & 1);

        // A camera the mirror has not met yet is used, so a missing entry proves that the call
        // returned early.
        var other = Viewer("Other", Vector3.One);
        Reflection.s_InsideRendering = true;
        mirror.OnWillRenderObject(other);
        Assert.False(mirror.m_ReflectionCameras.ContainsKey(other));
    }

    [Fact]
    public void Disabling_releases_the_texture_and_the_cameras_and_the_next_draw_makes_them_again()
    {
        mirror.OnWillRenderObject(camera);
        var texture = mirror.m_ReflectionTexture!;
        var reflected = mirror.m_ReflectionCameras[camera];
        mirror.Enabled = false;
        Assert.True(texture.IsReleased);
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);
        // A draw while disabled must not bring the cameras back.
        mirror.OnWillRenderObject(camera);
        Assert.Empty(mirror.m_ReflectionCameras);
        // The liveness check waits for a step, so destruction may be deferred to the frame.
        Host.Step();
        Assert.False(reflected.IsAlive());

        mirror.Enabled = true;
        mirror.OnWillRenderObject(camera);
        Assert.NotNull(mirror.m_ReflectionTexture);
        Assert.Single(mirror.m_ReflectionCameras);
    }

    [Fact]
    public void A_surface_without_a_material_is_skipped()
    {
        // An empty array leaves no material to receive the texture, so the mirror must stop before
        // it creates anything.
        mirror.GetComponent<MeshRenderer>()!.Materials = [];
        mirror.OnWillRenderObject(camera);
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);
    }
}
