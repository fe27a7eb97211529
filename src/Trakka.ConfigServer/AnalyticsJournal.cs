using System.Text.Json;

namespace Trakka.ConfigServer;

/// <summary>Keeps accepted analytics batches: one JSON object a line per project, appended in arrival order.</summary>
internal sealed class AnalyticsJournal(DataFolder data)
{
    readonly SemaphoreSlim gate = new(1, 1);

    /// <summary>Appends {"received", "projectId", "events"} for one batch.</summary>
    public async Task AppendAsync(int projectId, JsonElement events, CancellationToken cancel)
    {
        using var line = new MemoryStream();
        // Written compact whatever the client sent, so that one batch is always one line.
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            writer.WriteString("received", DateTimeOffset.UtcNow);
            writer.WriteNumber("projectId", projectId);
            writer.WritePropertyName("events");
            events.WriteTo(writer);
            writer.WriteEndObject();
        }
        line.WriteByte((byte)'\n');

        var path = data.AnalyticsJournalPath(projectId);
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            await file.WriteAsync(line.GetBuffer().AsMemory(0, (int)line.Length), CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }
}
