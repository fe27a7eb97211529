using System.Diagnostics;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Services;

/// <summary>What opens links outside the game; tests replace it.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="uri"/> (already checked to be http or https); false when that failed.</summary>
    bool Open(Uri uri);
}

/// <summary>
/// Opens web links in the desktop's browser. Only absolute http and https links are opened;
/// anything else (a store scheme, a file path, a command) is refused and reported.
/// </summary>
public static class Links
{
    /// <summary>The opener in use; the default asks the desktop (xdg-open).</summary>
    public static ILinkOpener Opener { get; set; } = new DesktopLinkOpener();

    /// <summary>Opens <paramref name="url"/>; false when it was refused or could not be opened.</summary>
    public static bool Open(string? url)
    {
        if (!TryParseWebLink(url, out var uri))
        {
            Log.Warning($"Link not opened: '{url}' is not an http or https address.");
            return false;
        }
        return Opener.Open(uri);
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https link.</summary>
    public static bool TryParseWebLink(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeHttp))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }
}

/// <summary>Opens links with the desktop's own handler, passing the link as one argument (no shell).</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    /// <inheritdoc/>
    public bool Open(Uri uri)
    {
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Link {uri} could not be opened: {e.Message}");
            return false;
        }
    }
}
