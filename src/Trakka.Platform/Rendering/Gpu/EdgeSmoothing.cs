using System.Numerics;
using Raylib_cs;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// Anti-aliasing as a pass after the 3D drawing: while it is on, the cameras that draw to the
/// screen draw into a picture of the window's size instead, and <see cref="Finish"/> copies that
/// picture to the screen through <see cref="ShaderSources.EdgeSmoothingFragment"/>, before the
/// screen widgets go on top (they stay crisp).
/// <para>
/// PERF: multisampling was measured on the software rasteriser first: four samples a pixel cost
/// the race between two and four times its frame time. The pass costs one full-screen draw of seven
/// texture lookups a pixel, and it can be switched on and off between two frames. Measured against
/// it, frame by frame in one race: drawing the cameras to the screen and smoothing a copy of it
/// only where a surface lies nearer than the sky, and leaving pixels with no edge by a discard,
/// gained nothing on this rasteriser: each came out as fast or up to a tenth slower.
/// </para>
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    readonly Shader shader;
    readonly int texelLocation;
    RenderTexture2D target;
    bool drawn;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeSmoothingFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The edge smoothing shader did not compile (see the log above).");
        texelLocation = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>True once a camera has drawn into the picture this frame.</summary>
    public bool Drawn => drawn;

    /// <summary>
    /// Makes the picture the target of the drawing that follows (a camera drawing to the screen),
    /// cleared to black on its first use in a frame as the screen is. False when no picture of the
    /// window's size can be made: the camera then draws to the screen itself.
    /// </summary>
    public bool Begin()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0)
            return false;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Free();
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0)
                return false;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(target);
        if (!drawn)
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        drawn = true;
        return true;
    }

    /// <summary>Draws the frame's picture, smoothed, over the whole screen (nothing when no camera drew into it).</summary>
    public void Finish()
    {
        if (!drawn)
            return;
        drawn = false;
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        Raylib.SetShaderValue(shader, texelLocation, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        // Render targets are stored upside down: a negative height reads them the right way up.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Frees the picture (smoothing is off); the next <see cref="Begin"/> makes a new one.</summary>
    public void Free()
    {
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Free();
        Raylib.UnloadShader(shader);
    }
}
