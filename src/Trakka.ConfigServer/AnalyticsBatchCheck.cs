using System.Security.Cryptography;
using System.Text.Json;

namespace Trakka.ConfigServer;

/// <summary>
/// What an analytics batch must carry to be accepted: the header <see cref="GameKeyHeader"/> with the
/// game key of one of the project's ad configurations (or <see cref="ProjectHeader"/> with the project
/// id), the header <see cref="SignatureHeader"/> with the lowercase hex HMAC-SHA256 of the exact
/// body bytes under the project's analytics key, and a body that is a JSON object with an "events" array.
/// The whole format lives here, so that it changes in one place.
/// </summary>
internal static class AnalyticsBatchCheck
{
    public const string ProjectHeader = "X-Trakka-Project";
    public const string GameKeyHeader = "X-Trakka-Game-Key";
    public const string SignatureHeader = "X-Trakka-Signature";

    /// <summary>Largest body accepted, in bytes.</summary>
    public const int MaxBodyBytes = 1 << 20;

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

    /// <summary>The body's "events" array, or false when the body is not an object holding one.</summary>
    public static bool TryReadEvents(ReadOnlyMemory<byte> body, out JsonDocument? document)
    {
        document = null;
        try
        {
            var parsed = JsonDocument.Parse(body);
            if (parsed.RootElement.ValueKind == JsonValueKind.Object
                && parsed.RootElement.TryGetProperty("events", out var events)
                && events.ValueKind == JsonValueKind.Array)
            {
                document = parsed;
                return true;
            }
            parsed.Dispose();
            return false;
        }
        catch (JsonException)
        {
            return false;
        }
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
