using System.Globalization;
using System.Text.RegularExpressions;
using Trakka.Records;

namespace Trakka.ConfigServer;

/// <summary>
/// The query of a project request, "?pid=&amp;platform=&amp;version=": each key exactly once; pid a
/// decimal 32-bit number; platform a <see cref="Platforms"/> member name, exact case; version a dotted
/// number of one to four parts with an optional "-" or "+" suffix, at most 64 characters.
/// </summary>
internal sealed partial record ProjectQuery(int ProjectId, Platforms Platform, string Version)
{
    /// <summary>Reads the query; on failure <paramref name="error"/> says what is wrong with it.</summary>
    public static bool TryRead(IQueryCollection query, out ProjectQuery? result, out string error)
    {
        result = null;
        if (!TrySingle(query, "pid", out var pidText, out error)
            || !TrySingle(query, "platform", out var platformText, out error)
            || !TrySingle(query, "version", out var version, out error))
            return false;
        if (!TryParseId(pidText, out var pid))
        {
            error = "pid must be a decimal 32-bit number.";
            return false;
        }
        if (Array.IndexOf(Enum.GetNames<Platforms>(), platformText) < 0)
        {
            error = "platform must be one of " + string.Join(", ", Enum.GetNames<Platforms>()) + ".";
            return false;
        }
        if (version.Length > 64 || !VersionPattern().IsMatch(version))
        {
            error = "version must look like 1.2.3.";
            return false;
        }
        result = new ProjectQuery(pid, Enum.Parse<Platforms>(platformText), version);
        return true;
    }

    /// <summary>A decimal 32-bit number in ASCII digits, with an optional leading minus and nothing else.</summary>
    public static bool TryParseId(string? text, out int id)
    {
        id = 0;
        return text is not null && IdPattern().IsMatch(text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
    }

    /// <summary>An optional key: absent is fine (null), given once is its value, empty or given twice is an error.</summary>
    internal static bool TryOptional(IQueryCollection query, string key, out string? value, out string error)
    {
        value = null;
        error = "";
        if (query[key].Count == 0)
            return true;
        if (!TrySingle(query, key, out var given, out error))
            return false;
        value = given;
        return true;
    }

    /// <summary>A key given exactly once, not empty.</summary>
    internal static bool TrySingle(IQueryCollection query, string key, out string value, out string error)
    {
        var values = query[key];
        value = values.Count == 1 ? values[0] ?? "" : "";
        error = values.Count switch
        {
            0 => key + " is missing.",
            1 when value.Length == 0 => key + " is empty.",
            1 => "",
            _ => key + " is given more than once.",
        };
        return error.Length == 0;
    }

    [GeneratedRegex(@"^-?[0-9]{1,10}\z", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    [GeneratedRegex(@"^[0-9]{1,9}(\.[0-9]{1,9}){0,3}([-+][0-9A-Za-z.\-]+)?\z", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
