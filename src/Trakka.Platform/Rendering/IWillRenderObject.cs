namespace Trakka.Platform.Rendering;

/// <summary>
/// A component on the same object as a <see cref="MeshRenderer"/> that is told, for each camera,
/// just before that camera draws the renderer (a planar reflection renders its mirror view here).
/// <see cref="Camera.Current"/> is the camera about to draw.
/// </summary>
public interface IWillRenderObject
{
    /// <summary>Called once per camera and frame while the renderer is in the camera's view.</summary>
    void OnWillRenderObject(Camera camera);
}
