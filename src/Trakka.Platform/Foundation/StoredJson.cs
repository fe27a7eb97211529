using System.Globalization;
using System.Text.Json;

namespace Trakka.Platform.Foundation;

/// <summary>
/// Strict reading of the JSON the game stores: the whole text is parsed at once (a duplicate key,
/// nesting deeper than 64, invalid UTF-8, comments or trailing commas are errors), and each value
/// is taken with the kind and range its member must have. Every failure is an
/// <see cref="InvalidDataException"/> or a <see cref="JsonException"/> naming the member.
/// </summary>
public static class StoredJson
{
    static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>Parses UTF-8 <paramref name="utf8"/> (a leading byte-order mark is skipped).</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            utf8 = utf8[3..];
        return JsonDocument.Parse(utf8, strict);
    }

    /// <summary>Parses <paramref name="text"/>.</summary>
    public static JsonDocument Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, strict);
        }
        catch (ArgumentException e)
        {
            // A lone surrogate: the text cannot even be turned into UTF-8.
            throw new InvalidDataException("The text holds a lone surrogate.", e);
        }
    }

    /// <summary>The members of the object <paramref name="json"/>.</summary>
    public static JsonElement.ObjectEnumerator Members(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Object ? json.EnumerateObject() : throw Mismatch(json, name, "an object");

    /// <summary>The items of the array <paramref name="json"/>.</summary>
    public static JsonElement.ArrayEnumerator Items(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Array ? json.EnumerateArray() : throw Mismatch(json, name, "an array");

    /// <summary>A text.</summary>
    public static string Text(JsonElement json, string name)
    {
        if (json.ValueKind != JsonValueKind.String)
            throw Mismatch(json, name, "a text");
        try
        {
            return json.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"{name} holds an escaped lone surrogate.", e);
        }
    }

    /// <summary>A text, or null for a JSON null.</summary>
    public static string? TextOrNull(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Null ? null : Text(json, name);

    /// <summary>A 32-bit whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int WholeNumber(JsonElement json, string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var value) && value >= min && value <= max)
            return value;
        var expected = (min, max) == (int.MinValue, int.MaxValue)
            ? "a 32-bit integer"
            : string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");
        throw Mismatch(json, name, expected);
    }

    /// <summary>A finite single-precision number.</summary>
    public static float FiniteNumber(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var value) && float.IsFinite(value)
            ? value
            : throw Mismatch(json, name, "a finite number");

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static double Number(JsonElement json, string name, double min, double max) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var value) && value >= min && value <= max
            ? value
            : throw Mismatch(json, name, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"));

    /// <summary>True or false.</summary>
    public static bool Bool(JsonElement json, string name) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Mismatch(json, name, "true or false"),
    };

    /// <summary>The error for a value of the wrong kind or range; a number is shown as written.</summary>
    public static InvalidDataException Mismatch(JsonElement json, string name, string expected)
    {
        var shown = json.ValueKind is JsonValueKind.Number ? json.GetRawText() : json.ValueKind.ToString();
        if (shown.Length > 40)
            shown = shown[..40] + "…";
        return new($"{name} is {shown}, expected {expected}.");
    }
}
