using System.Text.Json;

namespace Trakka.Records;

/// <summary>
/// The simple record reader and writer: a record is a JSON object whose keys are its public field
/// and property names exactly (case-sensitive). Unknown keys are ignored and missing keys keep the
/// record's defaults. Used for the sync-status file, the server's error replies and <see cref="JsonHelper"/>.
/// </summary>
public static class RecordJson
{
    static readonly JsonSerializerOptions compact = new() { IncludeFields = true };
    static readonly JsonSerializerOptions indented = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>Reads a <typeparamref name="T"/> from <paramref name="text"/>; <see cref="RecordFormatException"/> when it does not hold one.</summary>
    public static T Read<T>(string? text) where T : class => Read<T>(text, compact);

    /// <summary>Writes <paramref name="value"/> as JSON, indented when <paramref name="prettyPrint"/> is set.</summary>
    public static string Write<T>(T value, bool prettyPrint = false) => JsonSerializer.Serialize(value, prettyPrint ? indented : compact);

    /// <summary>Reads a <typeparamref name="T"/> with <paramref name="options"/>, turning every way of failing into a <see cref="RecordFormatException"/>.</summary>
    internal static T Read<T>(string? text, JsonSerializerOptions options) where T : class
    {
        var what = typeof(T).Name;
        if (string.IsNullOrWhiteSpace(text))
            throw new RecordFormatException($"The {what} record is empty.");
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new RecordFormatException($"The {what} record is null.");
        }
        catch (JsonException e)
        {
            throw new RecordFormatException($"The {what} record is not valid: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new RecordFormatException($"The {what} record cannot be read: {e.Message}", e);
        }
    }
}
