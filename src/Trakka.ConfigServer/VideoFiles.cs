using System.Text.RegularExpressions;
using Microsoft.AspNetCore.StaticFiles;

namespace Trakka.ConfigServer;

/// <summary>Which names the video endpoint serves, and as what.</summary>
internal static partial class VideoFiles
{
    static readonly FileExtensionContentTypeProvider types = new();

    /// <summary>
    /// A plain file name: letters, digits, '.', '_' and '-', starting with a letter or digit, at most 128
    /// characters and never "..": no folder separators, no way up or out of the campaign's folder.
    /// </summary>
    public static bool IsPlainFileName(string? name) =>
        name is not null && PlainName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>The content type for the file's extension; application/octet-stream when it has no known one.</summary>
    public static string ContentTypeOf(string fileName) =>
        types.TryGetContentType(fileName, out var type) ? type : "application/octet-stream";

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9._\-]{0,127}\z", RegexOptions.CultureInvariant)]
    private static partial Regex PlainName();
}
