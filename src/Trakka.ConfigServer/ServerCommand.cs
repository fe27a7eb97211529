using System.Globalization;
using System.Net;

namespace Trakka.ConfigServer;

/// <summary>The executable's commands: serve the data folder, or add a project to it.</summary>
internal static class ServerCommand
{
    /// <summary>The environment variable that names a PostgreSQL database when --db does not.</summary>
    public const string DatabaseVariable = "TRAKKA_SERVER_DB";

    public const string Usage = """
        Usage:
          Trakka.ConfigServer serve --data DIR [--db CONNECTION] [--port N] [--listen ADDRESS]
                                    [--trusted-proxy ADDRESS] [--keep-days N]
              answer on http://127.0.0.1:N (default 5080; 0 picks a free port; --listen another address)
              with the data in DIR: the database trakka.db (SQLite, created on the first start) and the
              campaign videos; prints "listening: http://HOST:PORT" once it answers. Analytics events
              are kept N days (default 90; 0 keeps them all). --trusted-proxy: the load balancer whose
              X-Forwarded-For names the client.
          Trakka.ConfigServer add-project --data DIR [--db CONNECTION] --pid N --signature S --file PROJECT.json
                                          [--analytics-secret K] [--publisher-key P] [--iterations N]
              store the project record PROJECT.json (checked with the game's reader) as project N, with the
              signature S kept only as a salted PBKDF2-SHA256 hash (N iterations, default 600000), the key
              analytics batches are signed with, and the key that opens the project's analytics to its
              publisher (kept as a hash too)
          Trakka.ConfigServer import FOLDER [--data DIR] [--db CONNECTION]
              carry the projects and analytics journals of FOLDER, in the file layout of earlier servers,
              into the database (that of DIR, by default FOLDER's own); what cannot come over is listed
          Trakka.ConfigServer bench [--db CONNECTION] [--seconds N] [--clients N]
              measure the server on this machine: signed project requests per second and their latency,
              alone and beside a flood of wrong signatures, and analytics events stored per second
          Trakka.ConfigServer help

        CONNECTION is a PostgreSQL connection string ("Host=...;Database=...;Username=...") or address
        (postgresql://user@host/database); without --db the variable TRAKKA_SERVER_DB is used, and
        without either the SQLite file in the data folder.
        """;

    static readonly Dictionary<string, string[]> optionsOf = new()
    {
        ["serve"] = ["--data", "--db", "--port", "--listen", "--trusted-proxy", "--keep-days"],
        ["add-project"] = ["--data", "--db", "--pid", "--signature", "--file", "--analytics-secret", "--publisher-key", "--iterations"],
        ["import"] = ["--data", "--db"],
        ["bench"] = ["--db", "--seconds", "--clients"],
    };

    /// <summary>Runs the command in <paramref name="args"/>; 0 on success, 1 when it failed, 2 for a wrong command line.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel = default)
    {
        if (args.Count == 1 && args[0] is "help" or "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (!TryParse(args, out var command, out var options, out var error))
            return UsageError(errors, error);
        try
        {
            return command switch
            {
                "serve" => await ServeAsync(options, output, errors, cancel).ConfigureAwait(false),
                "import" => await ImportAsync(options, output, errors, cancel).ConfigureAwait(false),
                "bench" => await BenchAsync(options, output, errors, cancel).ConfigureAwait(false),
                _ => await AddProjectAsync(options, output, errors, cancel).ConfigureAwait(false),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Data.Common.DbException)
        {
            // Database errors name the server and the database at most, never the connection string.
            errors.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>The PostgreSQL connection string chosen (--db, else the environment), or null for SQLite; false when it is not one.</summary>
    static bool TryDatabase(Dictionary<string, string> options, out string? database, out string error)
    {
        error = "";
        database = options.TryGetValue("--db", out var given) ? given : Environment.GetEnvironmentVariable(DatabaseVariable);
        if (string.IsNullOrWhiteSpace(database))
        {
            database = null;
            return true;
        }
        try
        {
            _ = ConfigStore.PostgresConnectionString(database);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or KeyNotFoundException or FormatException)
        {
            // The text may hold a password: name where it came from, not what it says.
            error = (options.ContainsKey("--db") ? "--db" : DatabaseVariable) + " is not a PostgreSQL connection string or postgresql:// address.";
            return false;
        }
    }

    static async Task<int> ServeAsync(Dictionary<string, string> options, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        if (!options.TryGetValue("--data", out var dataDir))
            return UsageError(errors, "serve needs --data DIR.");
        var port = 5080;
        if (options.TryGetValue("--port", out var portText)
            && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
            return UsageError(errors, "--port must be a number from 0 to 65535.");
        var listen = IPAddress.Loopback;
        if (options.TryGetValue("--listen", out var listenText) && !IPAddress.TryParse(listenText, out listen!))
            return UsageError(errors, "--listen must be an IP address.");
        IPAddress? proxy = null;
        if (options.TryGetValue("--trusted-proxy", out var proxyText) && !IPAddress.TryParse(proxyText, out proxy))
            return UsageError(errors, "--trusted-proxy must be an IP address.");
        var keepDays = 90;
        if (options.TryGetValue("--keep-days", out var keepText)
            && (!int.TryParse(keepText, NumberStyles.None, CultureInfo.InvariantCulture, out keepDays) || keepDays > 36_500))
            return UsageError(errors, "--keep-days must be a number from 0 to 36500.");
        if (!TryDatabase(options, out var database, out var dbError))
            return UsageError(errors, dbError);
        if (!Directory.Exists(dataDir))
        {
            errors.WriteLine($"error: the data folder {dataDir} does not exist.");
            return 1;
        }

        var serverOptions = new ServerOptions(dataDir, port, errors) { Database = database, Listen = listen, TrustedProxy = proxy, KeepDays = keepDays };
        await using var server = await ReferenceServer.StartAsync(serverOptions, cancel).ConfigureAwait(false);
        errors.WriteLine("data: " + server.Store.Description);
        output.WriteLine("listening: " + server.BaseUrl);
        output.Flush();
        await server.WaitForShutdownAsync(cancel).ConfigureAwait(false);
        return 0;
    }

    static async Task<int> ImportAsync(Dictionary<string, string> options, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        if (!options.TryGetValue("", out var folder))
            return UsageError(errors, "import needs the FOLDER to import from.");
        if (!TryDatabase(options, out var database, out var dbError))
            return UsageError(errors, dbError);
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"error: the folder {folder} does not exist.");
            return 1;
        }
        var target = options.GetValueOrDefault("--data", folder);
        if (!Directory.Exists(target))
        {
            errors.WriteLine($"error: the data folder {target} does not exist.");
            return 1;
        }
        var store = await ConfigStore.OpenAsync(target, database, cancel).ConfigureAwait(false);
        var report = await FileImport.RunAsync(new DataFolder(folder), store, cancel).ConfigureAwait(false);
        foreach (var problem in report.Problems)
            errors.WriteLine("warning: " + problem);
        output.WriteLine($"Imported {report.Projects} projects and {report.Events} analytics events ({report.Duplicates} already stored) into the {store.Description}.");
        return report.Projects == 0 && report.Problems.Count > 0 ? 1 : 0;
    }

    static async Task<int> BenchAsync(Dictionary<string, string> options, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        if (!TryDatabase(options, out var database, out var dbError))
            return UsageError(errors, dbError);
        var seconds = 20;
        if (options.TryGetValue("--seconds", out var secondsText)
            && (!int.TryParse(secondsText, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) || seconds is < 1 or > 600))
            return UsageError(errors, "--seconds must be a number from 1 to 600.");
        var clients = 20;
        if (options.TryGetValue("--clients", out var clientsText)
            && (!int.TryParse(clientsText, NumberStyles.None, CultureInfo.InvariantCulture, out clients) || clients is < 1 or > 500))
            return UsageError(errors, "--clients must be a number from 1 to 500.");
        return await ServerBench.RunAsync(database, TimeSpan.FromSeconds(seconds), clients, output, cancel).ConfigureAwait(false);
    }

    static async Task<int> AddProjectAsync(Dictionary<string, string> options, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        foreach (var required in (string[])["--data", "--pid", "--signature", "--file"])
        {
            if (!options.ContainsKey(required))
                return UsageError(errors, $"add-project needs {required}.");
        }
        if (!ProjectQuery.TryParseId(options["--pid"], out var pid) || pid < 0)
            return UsageError(errors, "--pid must be a project id from 0 up.");
        // Error texts name the option, never its value: the values are secrets.
        foreach (var secretOption in (string[])["--signature", "--analytics-secret", "--publisher-key"])
        {
            if (options.TryGetValue(secretOption, out var secret) && !IsHeaderSafe(secret))
                return UsageError(errors, $"{secretOption} must be 1 to 512 characters, without control characters or spaces at either end.");
        }
        options.TryGetValue("--analytics-secret", out var analyticsSecret);
        options.TryGetValue("--publisher-key", out var publisherKey);
        var iterations = SignatureHash.DefaultIterations;
        if (options.TryGetValue("--iterations", out var iterationsText)
            && (!int.TryParse(iterationsText, NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
                || iterations is < SignatureHash.MinIterations or > SignatureHash.MaxIterations))
            return UsageError(errors, $"--iterations must be a number from {SignatureHash.MinIterations} to {SignatureHash.MaxIterations}.");
        if (!TryDatabase(options, out var database, out var dbError))
            return UsageError(errors, dbError);

        var file = options["--file"];
        byte[] record;
        try
        {
            record = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: {file} cannot be read: {e.Message}");
            return 1;
        }
        var (campaigns, gameKeys, unreadable) = ProjectFacts.Of(record);
        if (unreadable != null)
        {
            errors.WriteLine($"error: {file} is not a project record: {unreadable}");
            return 1;
        }
        if (!Directory.Exists(options["--data"]))
        {
            errors.WriteLine($"error: the data folder {options["--data"]} does not exist.");
            return 1;
        }

        var store = await ConfigStore.OpenAsync(options["--data"], database, cancel).ConfigureAwait(false);
        var project = new StoredProject(pid, record, SignatureHash.Create(options["--signature"], iterations), analyticsSecret,
            publisherKey is null ? null : SignatureHash.Create(publisherKey, iterations));
        await store.SaveProjectAsync(project, campaigns, gameKeys, cancel).ConfigureAwait(false);
        output.WriteLine($"Project {pid} stored in the {store.Description} (signature kept as a salted hash"
            + (analyticsSecret is null ? "" : ", analytics key stored")
            + (publisherKey is null ? "" : ", publisher key kept as a salted hash") + ").");
        return 0;
    }

    static bool TryParse(IReadOnlyList<string> args, out string command, out Dictionary<string, string> options, out string error)
    {
        command = args.Count > 0 ? args[0] : "";
        options = new Dictionary<string, string>(StringComparer.Ordinal);
        error = "";
        if (!optionsOf.TryGetValue(command, out var known))
        {
            error = command.Length == 0 ? "No command given." : $"Unknown command '{command}'.";
            return false;
        }
        var first = 1;
        if (command == "import" && args.Count > 1 && !args[1].StartsWith("--", StringComparison.Ordinal))
        {
            // The folder to import from is the one value without an option name; it is kept under "".
            options[""] = args[1];
            first = 2;
        }
        for (var i = first; i < args.Count; i += 2)
        {
            var name = args[i];
            if (Array.IndexOf(known, name) < 0)
            {
                error = $"{command} has no option '{name}'.";
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value.";
                return false;
            }
            if (!options.TryAdd(name, args[i + 1]))
            {
                error = $"{name} is given more than once.";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// HTTP drops spaces around a header value, so a signature stored with them could not match
    /// what the server receives; control characters such as line breaks cannot be sent in a header.
    /// </summary>
    static bool IsHeaderSafe(string value) =>
        value.Length is > 0 and <= 512 && value.Trim().Length == value.Length && !value.Any(char.IsControl);

    static int UsageError(TextWriter errors, string message)
    {
        errors.WriteLine("error: " + message);
        errors.WriteLine(Usage);
        return 2;
    }
}
