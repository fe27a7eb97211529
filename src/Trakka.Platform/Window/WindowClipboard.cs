using Raylib_cs;
using Trakka.Platform.Services;

namespace Trakka.Platform.Window;

/// <summary>The desktop's clipboard, reached through the window (the window host puts it in <see cref="Clipboard.Backend"/>).</summary>
internal sealed class WindowClipboard : IClipboardBackend
{
    /// <inheritdoc/>
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <inheritdoc/>
    public bool SetText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }
}
