using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Rendering;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps the colours drawn so far, clears only depth (a view drawn over another).</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the world. Enabled cameras draw every frame in order of <see cref="Depth"/> (lowest
/// first), to the window or into <see cref="TargetTexture"/>; the screen layers are drawn after all
/// cameras. The camera looks along its object's forward axis (+Z) with +Y up and +X to the right of
/// the picture.
/// <para>
/// Screen points are in pixels of the camera's picture with the origin at the top left and y down,
/// as the mouse and the screen canvas use. Matrices use the row-vector convention of
/// <see cref="Transform.LocalToWorldMatrix"/>; <see cref="WorldToCameraMatrix"/> maps into the usual
/// camera space of graphics libraries, where the camera looks down −Z.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> active = [];

    [NonSerialized]
    Matrix4x4? worldToCameraOverride;

    [NonSerialized]
    Matrix4x4? projectionOverride;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane (scaled by the quality level's draw distance when drawn).</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Drawing order: lower first, so higher depths are drawn on top.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera shows (bit <c>1 &lt;&lt; layer</c>).</summary>
    public int CullingMask { get; set; } = Layers.All;

    /// <summary>What the picture is cleared to.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(49, 77, 121);

    /// <summary>Where the camera draws; null: the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// For a camera that draws into a texture: it draws once every this many frames, and the texture
    /// shows its last picture in between (a small map need not be redrawn at the full frame rate).
    /// 1, every frame, by default; window cameras always draw.
    /// </summary>
    public int RenderInterval { get; set; } = 1;

    /// <summary>Frames since the camera last drew into its texture.</summary>
    internal int FramesSinceRender { get; set; } = int.MaxValue / 2;

    /// <summary>Parallel projection (a map view) instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the picture's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Whether the sun's shadows are drawn in this camera's picture (window cameras only).</summary>
    public bool RenderShadows { get; set; } = true;

    /// <summary>Whether the scene's fog shows in this camera's picture (off for a map seen from high above).</summary>
    public bool RenderFog { get; set; } = true;

    /// <summary>The cameras of the live world that are active and enabled, in no particular order.</summary>
    public static IReadOnlyList<Camera> AllCameras => active;

    /// <summary>The first active camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in active)
            {
                if (camera.CompareTag("MainCamera"))
                    return camera;
            }
            return null;
        }
    }

    /// <summary>The camera being drawn right now, or null outside drawing.</summary>
    public static Camera? Current { get; internal set; }

    Rect viewport = FullViewport;

    /// <summary>The whole window, as a <see cref="Viewport"/>.</summary>
    public static readonly Rect FullViewport = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The part of the window a window camera draws into, in fractions of the window from its top
    /// left (the whole window by default; one half each for two players' views). A camera with a
    /// <see cref="TargetTexture"/> fills its texture whatever this says. Values are kept inside the window.
    /// </summary>
    public Rect Viewport
    {
        get => viewport;
        set
        {
            var x = Math.Clamp(float.IsFinite(value.X) ? value.X : 0f, 0f, 1f);
            var y = Math.Clamp(float.IsFinite(value.Y) ? value.Y : 0f, 0f, 1f);
            var width = Math.Clamp(float.IsFinite(value.Width) ? value.Width : 1f, 0f, 1f - x);
            var height = Math.Clamp(float.IsFinite(value.Height) ? value.Height : 1f, 0f, 1f - y);
            viewport = new Rect(x, y, width, height);
        }
    }

    /// <summary>True when the camera draws into part of the window only.</summary>
    public bool HasPartialViewport => TargetTexture == null && viewport != FullViewport;

    /// <summary>Where the picture lies in the window, in window pixels (the texture's size for a camera with a target).</summary>
    public Rect PixelRect
    {
        get
        {
            if (TargetTexture is { } texture)
                return new Rect(0f, 0f, texture.Width, texture.Height);
            var screen = Input.Input.ScreenSize;
            return new Rect(MathF.Round(viewport.X * screen.X), MathF.Round(viewport.Y * screen.Y), PixelWidth, PixelHeight);
        }
    }

    /// <summary>Width of the picture in pixels.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, (int)MathF.Round(viewport.Width * Input.Input.ScreenSize.X));

    /// <summary>Height of the picture in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, (int)MathF.Round(viewport.Height * Input.Input.ScreenSize.Y));

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The far clip plane after the quality level's draw distance.</summary>
    public float EffectiveFarClipPlane => MathF.Max(NearClipPlane * 2f, FarClipPlane * QualitySettings.Current.DrawDistanceScale);

    /// <summary>World to camera space (camera looks down −Z there). Setting it overrides the transform until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (worldToCameraOverride is { } custom)
                return custom;
            RenderPose.Pose(Transform, Time.FixedStepAlpha, out var position, out var rotation);
            return ViewMatrix(position, rotation);
        }
        set => worldToCameraOverride = value;
    }

    /// <summary>Camera space to clip space (OpenGL depth range −1..1). Setting it overrides the lens until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? LensMatrix(EffectiveFarClipPlane);
        set => projectionOverride = value;
    }

    /// <summary>Goes back to the matrix of the transform.</summary>
    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    /// <summary>Goes back to the lens's own projection.</summary>
    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>
    /// Draws this camera once, now, into its target (a disabled camera too): for views drawn on
    /// demand such as reflections. Does nothing without a window or outside the drawing of a frame.
    /// </summary>
    public void Render() => RenderRequested?.Invoke(this);

    internal static Action<Camera>? RenderRequested;

    /// <summary>The view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        // Our world is left-handed (+Z forward); camera space looks down −Z. Mirroring Z once here
        // is the only handedness change in the pipeline, so content is never drawn mirrored.
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToLocal);
        return worldToLocal * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    Matrix4x4 LensMatrix(float far)
    {
        var near = MathF.Max(NearClipPlane, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        var aspect = Aspect;
        if (Orthographic)
        {
            var top = MathF.Max(OrthographicSize, 1e-4f);
            var right = top * aspect;
            return new Matrix4x4(
                1f / right, 0, 0, 0,
                0, 1f / top, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        var f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (a plane in camera
    /// space, (normal, distance), keeping the side its normal points to): oblique clipping for mirrors.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        // Lengyel's oblique near-plane clipping, written for the row-vector convention.
        var projection = ProjectionMatrix;
        Matrix4x4.Invert(projection, out var inverse);
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        var scaled = clipPlane * (2f / Vector4.Dot(clipPlane, corner));
        projection.M13 = scaled.X - projection.M14;
        projection.M23 = scaled.Y - projection.M24;
        projection.M33 = scaled.Z - projection.M34;
        projection.M43 = scaled.W - projection.M44;
        return projection;
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels (top-left origin), z its distance in front of
    /// the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = WorldToCameraMatrix;
        var eye = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(eye, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        var rect = PixelRect;
        return new Vector3(rect.X + (ndcX + 1f) * 0.5f * PixelWidth, rect.Y + (1f - ndcY) * 0.5f * PixelHeight, -eye.Z);
    }

    /// <summary>Where a world point appears as a fraction of the picture (0..1 from the top left), z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        var rect = PixelRect;
        return new Vector3((screen.X - rect.X) / PixelWidth, (screen.Y - rect.Y) / PixelHeight, screen.Z);
    }

    /// <summary>The ray from the camera through a screen point (window pixels, top-left origin), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rect = PixelRect;
        var ndc = new Vector2(2f * (screen.X - rect.X) / PixelWidth - 1f, 1f - 2f * (screen.Y - rect.Y) / PixelHeight);
        Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out var inverse);
        var near = Unproject(new Vector4(ndc, -1f, 1f), inverse);
        var far = Unproject(new Vector4(ndc, 1f, 1f), inverse);
        return new Ray(near, far - near);
    }

    /// <summary>The ray through a viewport point (0..1 from the top left).</summary>
    public Ray ViewportPointToRay(Vector2 point)
    {
        var rect = PixelRect;
        return ScreenPointToRay(new Vector2(rect.X + point.X * PixelWidth, rect.Y + point.Y * PixelHeight));
    }

    /// <summary>The world point at screen position (x, y pixels) and <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        RenderPose.Pose(Transform, Time.FixedStepAlpha, out var position, out var rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var along = Vector3.Dot(ray.Direction, forward);
        if (Orthographic || MathF.Abs(along) < 1e-6f)
            return ray.Origin + forward * (screen.Z - Vector3.Dot(ray.Origin - position, forward));
        return position + ray.Direction * (screen.Z / along);
    }

    static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!active.Contains(this))
            active.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => active.Remove(this);
}
