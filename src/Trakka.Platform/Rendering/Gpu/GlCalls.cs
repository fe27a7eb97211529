using System.Runtime.InteropServices;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>
/// The few OpenGL calls Raylib does not wrap, taken straight from the system's GL library: a
/// flush and texture parameters (a depth texture's comparison mode, for filtered shadow taps).
/// Each is null where the library lacks it; callers then do without.
/// </summary>
internal static unsafe class GlCalls
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int Linear = 0x2601;
    public const int LinearMipmapNearest = 0x2701;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;

    static readonly IntPtr library = Load();

    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Export("glFlush");
    public static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)Export("glBindTexture");
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");

    static IntPtr Load()
    {
        foreach (var name in (string[])["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (NativeLibrary.TryLoad(name, out var handle))
                return handle;
        }
        return IntPtr.Zero;
    }

    static void* Export(string name) =>
        library != IntPtr.Zero && NativeLibrary.TryGetExport(library, name, out var address) ? (void*)address : null;

    /// <summary>
    /// Makes <paramref name="depthTexture"/> answer shadow lookups: each tap compares against the
    /// four nearest depths and blends the answers, a smooth 2×2 filter for the price of one tap.
    /// False when the calls are missing.
    /// </summary>
    public static bool MakeShadowComparing(uint depthTexture)
    {
        if (BindTexture == null || TexParameteri == null)
            return false;
        BindTexture(Texture2D, depthTexture);
        TexParameteri(Texture2D, TextureMinFilter, Linear);
        TexParameteri(Texture2D, TextureMagFilter, Linear);
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        BindTexture(Texture2D, 0);
        return true;
    }
}
