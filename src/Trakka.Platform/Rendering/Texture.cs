using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>
/// A picture: its pixels in memory (RGBA, row by row from the top) until the renderer uploads it,
/// or the output of a render target. Headless runs keep the pixels and never upload.
/// </summary>
public class Texture : Asset
{
    /// <summary>Creates a texture from RGBA pixels (width × height × 4 bytes).</summary>
    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA pixels, or null for a render target's output.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Smooth (bilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat the picture beyond 0..1 texture coordinates.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Increments when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's handle for the uploaded picture (owned by the renderer).</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Replaces the pixels (same size).</summary>
    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException($"Expected {Width * Height * 4} bytes of RGBA pixels, got {pixels.Length}.", nameof(pixels));
        Pixels = pixels;
        Version++;
    }
}

/// <summary>A font asset: a TrueType file and the pixel size it is rasterised at.</summary>
public sealed class Font : Asset
{
    /// <summary>Creates a font from a file (null: the renderer's built-in font).</summary>
    public Font(string? path, int baseSize = 32)
    {
        Path = path;
        BaseSize = baseSize;
    }

    /// <summary>The TrueType file, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>The renderer's handle for the loaded font (owned by the renderer).</summary>
    internal object? GpuHandle { get; set; }
}
