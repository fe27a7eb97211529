using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Trakka.ConfigServer;

/// <summary>
/// What an analytics batch must carry to be accepted: the header <see cref="GameKeyHeader"/> with the
/// game key of one of the project's ad configurations (or <see cref="ProjectHeader"/> with the project
/// id), the header <see cref="SignatureHeader"/> with the lowercase hex HMAC-SHA256 of the exact
/// body bytes under the project's analytics key, and a body that is a JSON object with an "events" array
/// of well-formed events (<see cref="TryReadBatch"/>).
/// The whole format lives here, so that it changes in one place.
/// </summary>
internal static class AnalyticsBatchCheck
{
    public const string ProjectHeader = "X-Trakka-Project";
    public const string GameKeyHeader = "X-Trakka-Game-Key";
    public const string SignatureHeader = "X-Trakka-Signature";

    /// <summary>Largest body accepted, in bytes: room for the most events at their largest, and the wrapper.</summary>
    public const int MaxBodyBytes = 256 << 10;

    const int MacBytes = 32;

    /// <summary>The signature header value for <paramref name="body"/> under <paramref name="key"/>.</summary>
    public static string Sign(ReadOnlySpan<byte> key, ReadOnlySpan<byte> body) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, body));

    /// <summary>Whether <paramref name="signature"/> is the body's HMAC under <paramref name="key"/>; compared in constant time.</summary>
    public static bool IsSigned(ReadOnlySpan<byte> key, ReadOnlySpan<byte> body, string? signature)
    {
        if (signature is not { Length: MacBytes * 2 } || !IsLowerHex(signature))
            return false;
        Span<byte> given = stackalloc byte[MacBytes];
        Span<byte> expected = stackalloc byte[MacBytes];
        Convert.FromHexString(signature, given, out _, out _);
        HMACSHA256.HashData(key, body, expected);
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>
    /// Reads a signed body into the events to store: a JSON object whose "events" array holds 1 to
    /// <see cref="MaxEvents"/> events, each of the shape the game's analytics client writes (see
    /// docs/analytics.md), at most <see cref="MaxEventBytes"/> of JSON each. Members beyond the known ones
    /// are kept as sent. On failure <paramref name="error"/> says what is wrong, naming the event by its
    /// place in the batch.
    /// </summary>
    public static bool TryReadBatch(ReadOnlyMemory<byte> body, string? gameKey, out List<StoredEvent> events, out string error)
    {
        events = [];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            error = "The batch is not JSON.";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                error = "The batch must be a JSON object with an \"events\" array.";
                return false;
            }
            if (gameKey != null && root.TryGetProperty("game_key", out var bodyKey) && (bodyKey.ValueKind != JsonValueKind.String || bodyKey.GetString() != gameKey))
            {
                error = "The batch's game_key is not the one in its header.";
                return false;
            }
            var count = array.GetArrayLength();
            if (count is 0 or > MaxEvents)
            {
                error = $"A batch holds 1 to {MaxEvents} events, not {count}.";
                return false;
            }
            var index = 0;
            foreach (var e in array.EnumerateArray())
            {
                if (!TryReadEvent(e, out var stored, out var problem))
                {
                    error = $"Event {index}: {problem}";
                    return false;
                }
                events.Add(stored!);
                index++;
            }
        }
        error = "";
        return true;
    }

    /// <summary>Most events in one batch (what the game's client sends at most).</summary>
    public const int MaxEvents = 50;

    /// <summary>Most bytes of JSON one event may take.</summary>
    public const int MaxEventBytes = 4096;

    const int MaxText = 256;

    /// <summary>Latest event time accepted: the end of the year 9999.</summary>
    const long MaxTimestamp = 253_402_300_799;

    static readonly string[] categories = ["design", "progression", "resource", "ad"];
    static readonly string[] statuses = ["Start", "Complete", "Fail"];
    static readonly string[] flows = ["Source", "Sink"];

    /// <summary>Reads one event of a batch (or of an imported journal); on failure <paramref name="problem"/> says why.</summary>
    internal static bool TryReadEvent(JsonElement e, out StoredEvent? stored, out string problem)
    {
        stored = null;
        if (e.ValueKind != JsonValueKind.Object)
            return Fail("it is not an object.", out problem);
        var raw = e.GetRawText();
        if (Encoding.UTF8.GetByteCount(raw) > MaxEventBytes)
            return Fail($"it is larger than {MaxEventBytes} bytes.", out problem);
        if (!Hex32(e, "event_uuid", out var uuid, out problem) || !Hex32(e, "session_id", out var session, out problem) || !Hex32(e, "user_id", out var user, out problem)
            || !Integer(e, "client_ts", 0, MaxTimestamp, out var clientTs, out problem) || !Integer(e, "session_num", 0, int.MaxValue, out _, out problem)
            || !Text(e, "build", 64, out _, out problem) || !Text(e, "platform", 32, out _, out problem) || !Text(e, "sdk_version", 64, out _, out problem)
            || !OneOf(e, "category", categories, out var category, out problem))
            return false;
        string name;
        switch (category)
        {
            case "design":
                if (!Text(e, "event_id", MaxText, out var id, out problem) || !OptionalNumber(e, "value", out problem))
                    return false;
                name = id;
                break;
            case "progression":
                if (!OneOf(e, "status", statuses, out var status, out problem) || !Levels(e, out var levels, out problem)
                    || (e.TryGetProperty("score", out _) && !Integer(e, "score", int.MinValue, int.MaxValue, out _, out problem)))
                    return false;
                name = status + ":" + string.Join(':', levels);
                break;
            case "resource":
                if (!OneOf(e, "flow", flows, out var flow, out problem) || !Text(e, "currency", MaxText, out var currency, out problem)
                    || !Number(e, "amount", out problem) || !Text(e, "item_type", MaxText, out var itemType, out problem) || !Text(e, "item_id", MaxText, out var itemId, out problem))
                    return false;
                name = $"{flow}:{currency}:{itemType}:{itemId}";
                break;
            default:
                if (!Text(e, "action", MaxText, out var action, out problem) || !Text(e, "ad_type", MaxText, out var adType, out problem)
                    || !Text(e, "ad_sdk_name", MaxText, out var sdk, out problem) || !Text(e, "ad_placement", MaxText, out var placement, out problem))
                    return false;
                name = $"{action}:{adType}:{sdk}:{placement}";
                break;
        }
        stored = new StoredEvent(uuid.ToLowerInvariant(), clientTs, category, name, user.ToLowerInvariant(), session.ToLowerInvariant(), raw);
        return true;
    }

    static bool Fail(string text, out string problem)
    {
        problem = text;
        return false;
    }

    static bool Text(JsonElement e, string key, int maxLength, out string value, out string problem)
    {
        value = "";
        if (!e.TryGetProperty(key, out var member) || member.ValueKind != JsonValueKind.String)
            return Fail($"\"{key}\" must be a string.", out problem);
        value = member.GetString()!;
        if (value.Length > maxLength)
            return Fail($"\"{key}\" is longer than {maxLength} characters.", out problem);
        problem = "";
        return true;
    }

    static bool OneOf(JsonElement e, string key, string[] allowed, out string value, out string problem)
    {
        if (!Text(e, key, MaxText, out value, out problem))
            return false;
        if (Array.IndexOf(allowed, value) < 0)
            return Fail($"\"{key}\" must be one of {string.Join(", ", allowed)}.", out problem);
        return true;
    }

    static bool Hex32(JsonElement e, string key, out string value, out string problem)
    {
        if (!Text(e, key, 32, out value, out problem))
            return false;
        if (value.Length != 32 || !value.All(Uri.IsHexDigit))
            return Fail($"\"{key}\" must be 32 hexadecimal digits.", out problem);
        return true;
    }

    static bool Integer(JsonElement e, string key, long min, long max, out long value, out string problem)
    {
        value = 0;
        if (!e.TryGetProperty(key, out var member) || member.ValueKind != JsonValueKind.Number || !member.TryGetInt64(out value) || value < min || value > max)
            return Fail($"\"{key}\" must be a whole number from {min} to {max}.", out problem);
        problem = "";
        return true;
    }

    static bool Number(JsonElement e, string key, out string problem)
    {
        if (!e.TryGetProperty(key, out var member) || member.ValueKind != JsonValueKind.Number || !double.IsFinite(member.GetDouble()))
            return Fail($"\"{key}\" must be a number.", out problem);
        problem = "";
        return true;
    }

    static bool OptionalNumber(JsonElement e, string key, out string problem)
    {
        problem = "";
        return !e.TryGetProperty(key, out _) || Number(e, key, out problem);
    }

    static bool Levels(JsonElement e, out List<string> levels, out string problem)
    {
        levels = [];
        if (!e.TryGetProperty("progression", out var member) || member.ValueKind != JsonValueKind.Array || member.GetArrayLength() is < 1 or > 3)
            return Fail("\"progression\" must be an array of 1 to 3 strings.", out problem);
        foreach (var level in member.EnumerateArray())
        {
            if (level.ValueKind != JsonValueKind.String || level.GetString()!.Length > MaxText)
                return Fail("\"progression\" must be an array of 1 to 3 strings.", out problem);
            levels.Add(level.GetString()!);
        }
        problem = "";
        return true;
    }

    static bool IsLowerHex(string text)
    {
        foreach (var c in text)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
                return false;
        }
        return true;
    }
}
