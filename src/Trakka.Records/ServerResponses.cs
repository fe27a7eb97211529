namespace Trakka.Records;

// The server's error and message replies, read by the build tooling with exact keys
// (RecordJson): their fields are the keys.

/// <summary>The server's error reply.</summary>
public sealed class ErrorResponse
{
    public string? detail;
}

/// <summary>The server's message reply.</summary>
public sealed class MessageResponse
{
    public string? message;
    public string? detail;
}
