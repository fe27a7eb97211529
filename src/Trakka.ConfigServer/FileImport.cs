using System.Text.Json;

namespace Trakka.ConfigServer;

/// <summary>What an import carried over, and what it left behind and why.</summary>
internal sealed record ImportReport(int Projects, long Events, long Duplicates, List<string> Problems);

/// <summary>
/// Carries a data folder in the earlier file layout (see <see cref="DataFolder"/>) into the database:
/// each project with its record, its signature hash and its analytics key, and the events of its
/// analytics journal. Importing the same folder again changes nothing: projects are replaced by the
/// same, and events already stored are left as they are. What cannot be carried over is reported, one
/// line each, and skipped; the files are never changed.
/// </summary>
internal static class FileImport
{
    const int EventsPerTransaction = 500;

    public static async Task<ImportReport> RunAsync(DataFolder from, ConfigStore store, CancellationToken cancel = default)
    {
        var problems = new List<string>();
        var projects = 0;
        long events = 0, duplicates = 0;
        foreach (var id in from.FileProjectIds())
        {
            byte[] record;
            SignatureHash? signature;
            string? secret;
            try
            {
                record = await File.ReadAllBytesAsync(from.RecordPath(id), cancel).ConfigureAwait(false);
                signature = from.ReadSignatureHash(id);
                secret = from.ReadAnalyticsSecret(id);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                problems.Add($"project {id} is left out: {e.Message}");
                continue;
            }
            if (signature is null)
            {
                // The earlier server never served a project without a hash; there is nothing to carry over.
                problems.Add($"project {id} is left out: it has no signature hash ({from.AuthPath(id)}).");
                continue;
            }
            var (campaigns, gameKeys, unreadable) = ProjectFacts.Of(record);
            if (unreadable != null)
                problems.Add($"project {id}: its record is not one the game can read ({unreadable}); it is imported as it is.");
            await store.SaveProjectAsync(new StoredProject(id, record, signature, secret), campaigns, gameKeys, cancel).ConfigureAwait(false);
            projects++;

            var (added, repeated) = await ImportJournalAsync(from.AnalyticsJournalPath(id), id, store, problems, cancel).ConfigureAwait(false);
            events += added;
            duplicates += repeated;
        }
        return new ImportReport(projects, events, duplicates, problems);
    }

    static async Task<(long Added, long Repeated)> ImportJournalAsync(string path, int projectId, ConfigStore store, List<string> problems, CancellationToken cancel)
    {
        if (!File.Exists(path))
            return (0, 0);
        long added = 0, repeated = 0, refused = 0;
        var pending = new List<StoredEvent>();
        async Task Flush()
        {
            var inserted = await store.InsertEventsAsync(projectId, pending, cancel).ConfigureAwait(false);
            added += inserted;
            repeated += pending.Count - inserted;
            pending.Clear();
        }

        var lineNumber = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNumber++;
            if (line.Length == 0)
                continue;
            try
            {
                using var batch = JsonDocument.Parse(line);
                if (batch.RootElement.ValueKind != JsonValueKind.Object || !batch.RootElement.TryGetProperty("events", out var array) || array.ValueKind != JsonValueKind.Array)
                {
                    problems.Add($"{path} line {lineNumber} holds no events array; it is left out.");
                    continue;
                }
                foreach (var e in array.EnumerateArray())
                {
                    // The earlier server kept whatever a signed batch held: only well-formed events come over.
                    if (!AnalyticsBatchCheck.TryReadEvent(e, out var stored, out _))
                    {
                        refused++;
                        continue;
                    }
                    pending.Add(stored!);
                    if (pending.Count >= EventsPerTransaction)
                        await Flush().ConfigureAwait(false);
                }
            }
            catch (JsonException)
            {
                problems.Add($"{path} line {lineNumber} is not JSON; it is left out.");
            }
        }
        if (pending.Count > 0)
            await Flush().ConfigureAwait(false);
        if (refused > 0)
            problems.Add($"{path}: {refused} events were not well formed and are left out.");
        return (added, repeated);
    }
}
