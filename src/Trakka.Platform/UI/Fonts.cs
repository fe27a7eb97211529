using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>
/// The default fonts of the widgets: DejaVu Sans (regular and bold) when the system has it,
/// otherwise null, which the renderer draws with its built-in font.
/// </summary>
public static class Fonts
{
    /// <summary>Where the regular face is looked for.</summary>
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Where the bold face is looked for.</summary>
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Glyphs are rasterised once at this size; large enough that 56-unit HUD numbers at 1080p stay sharp.
    const int BaseSize = 64;

    static readonly Lazy<Font?> regular = new(() => Load(RegularPath, "DejaVuSans"));
    static readonly Lazy<Font?> bold = new(() => Load(BoldPath, "DejaVuSans-Bold") ?? regular.Value);

    /// <summary>The regular face, or null for the built-in font.</summary>
    public static Font? Regular => regular.Value;

    /// <summary>The bold face (the regular one when only that exists), or null.</summary>
    public static Font? Bold => bold.Value;

    static Font? Load(string path, string name) => File.Exists(path) ? new Font(path, BaseSize) { Name = name } : null;
}
