/*
 * Turns the command line into either a running server or a stored project, and the outcome into an
 * exit code. RunAsync answers help itself, lets TryParse split the rest into a command and its
 * option pairs, and passes these to ServeAsync or AddProject. TryParse knows only which options
 * exist; each command checks for the ones it requires and validates their values. Results go to
 * the output writer, errors and the server's log to the error writer.
 */
using System.Globalization;
using Trakka.Game.Shared;

namespace Trakka.ConfigServer;

/// <summary>The executable's commands: serve the data folder, or add a project to it.</summary>
internal static class ServerCommand
{
    public const string Usage = """
        Usage:
          Trakka.ConfigServer serve --data DIR [--port N]
              answer on http://127.0.0.1:N (default 5080; 0 picks a free port) from the data folder DIR;
              prints "listening: http://127.0.0.1:PORT" once it answers
          Trakka.ConfigServer add-project --data DIR --pid N --signature S --file PROJECT.json
                                          [--analytics-secret K] [--iterations N]
              store the project record PROJECT.json (checked with the game's reader) as project N, with the
              signature S kept only as a salted PBKDF2-SHA256 hash (N iterations, default 600000), and the
              key analytics batches are signed with (kept readable by its owner only)
          Trakka.ConfigServer help
        """;

    /// <summary>
    /// The commands and the options each accepts. TryParse refuses whatever is missing here, so a
    /// new option must be added to this table as well as to its command and Usage.
    /// </summary>
    static readonly Dictionary<string, string[]> optionsOf = new()
    {
        ["serve"] = ["--data", "--port"],
        ["add-project"] = ["--data", "--pid", "--signature", "--file", "--analytics-secret", "--iterations"],
    };

    /// <summary>Runs the command in <paramref name="args"/>; 0 on success, 1 when it failed, 2 for a wrong command line.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken cancel = default)
    {
        // Help counts only as the sole argument; "help serve" goes on to TryParse and ends as an
        // unknown command with code 2.
        if (args.Count == 1 && args[0] is "help" or "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (!TryParse(args, out var command, out var options, out var error))
            return UsageError(errors, error);
        try
        {
            // TryParse lets through only the two commands in optionsOf, so anything other than
            // serve is add-project. A third command needs its own branch here.
            return command == "serve"
                ? await ServeAsync(options, output, errors, cancel).ConfigureAwait(false)
                : AddProject(options, output, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers failures such as a port already in use or a folder that cannot be written.
            errors.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    static async Task<int> ServeAsync(Dictionary<string, string> options, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        if (!options.TryGetValue("--data", out var dataDir))
            return UsageError(errors, "serve needs --data DIR.");
        var port = 5080;
        // NumberStyles.None admits digits only, so "-1" and "+80" fail to parse, while 65536
        // parses and is stopped by the range check.
        if (options.TryGetValue("--port", out var portText)
            && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535))
            return UsageError(errors, "--port must be a number from 0 to 65535.");
        if (!Directory.Exists(dataDir))
        {
            errors.WriteLine($"error: the data folder {dataDir} does not exist.");
            return 1;
        }

        // The error writer doubles as the request log, which leaves standard output to the address
        // line.
        await using var server = await ReferenceServer.StartAsync(new ServerOptions(dataDir, port, errors), cancel).ConfigureAwait(false);
        // Printed only once the server is listening, and flushed at once, so a program that
        // started this one can wait for the line, read the chosen port from it and connect.
        output.WriteLine("listening: " + server.BaseUrl);
        output.Flush();
        await server.WaitForShutdownAsync(cancel).ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Does all its checking before the first write, so a refused command leaves the data folder as
    /// it was.
    /// </summary>
    static int AddProject(Dictionary<string, string> options, TextWriter output, TextWriter errors)
    {
        foreach (var required in (string[])["--data", "--pid", "--signature", "--file"])
        {
            if (!options.ContainsKey(required))
                return UsageError(errors, $"add-project needs {required}.");
        }
        // Uses the same parser as the server's requests. It accepts a minus sign, hence the
        // separate check for negative ids.
        if (!ProjectQuery.TryParseId(options["--pid"], out var pid) || pid < 0)
            return UsageError(errors, "--pid must be a project id from 0 up.");
        // Error texts name the option, never its value: the values are secrets.
        if (!IsHeaderSafe(options["--signature"]))
            return UsageError(errors, "--signature must be 1 to 512 characters, without control characters or spaces at either end.");
        options.TryGetValue("--analytics-secret", out var analyticsSecret);
        if (analyticsSecret is not null && !IsHeaderSafe(analyticsSecret))
            return UsageError(errors, "--analytics-secret must be 1 to 512 characters, without control characters or spaces at either end.");
        // The bounds are those SignatureHash.TryRead applies, so a hash written here is not
        // rejected for its iteration count when read. With a minimum of 1,000, 999 is refused.
        var iterations = SignatureHash.DefaultIterations;
        if (options.TryGetValue("--iterations", out var iterationsText)
            && (!int.TryParse(iterationsText, NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
                || iterations is < SignatureHash.MinIterations or > SignatureHash.MaxIterations))
            return UsageError(errors, $"--iterations must be a number from {SignatureHash.MinIterations} to {SignatureHash.MaxIterations}.");

        var file = options["--file"];
        byte[] record;
        // Caught here and not left to RunAsync, so that the message names the input file.
        try
        {
            record = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: {file} cannot be read: {e.Message}");
            return 1;
        }
        // Parsed only as a check: the result is dropped and the file's bytes are stored unchanged,
        // so clients receive the record exactly as it was supplied.
        if (!ProjectJson.TryParseProject(new System.Text.UTF8Encoding(false, true).GetString(record), out _, out var parseError))
        {
            errors.WriteLine($"error: {file} is not a project record: {parseError}");
            return 1;
        }

        var data = new DataFolder(options["--data"]);
        // Adding an existing id replaces its record and signature hash; a null analytics secret
        // leaves an earlier key in force.
        data.WriteProject(pid, record, SignatureHash.Create(options["--signature"], iterations), analyticsSecret);
        output.WriteLine($"Project {pid} stored in {data.Root} (signature kept as a salted hash"
            + (analyticsSecret is null ? ")." : ", analytics key stored)."));
        return 0;
    }

    /// <summary>
    /// Reads the command, then name and value pairs. For "serve --data d --port", the pair at index
    /// 1 is stored, then index 3 has no value after it and the call fails. On failure error is set,
    /// and options may hold the pairs read so far.
    /// </summary>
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
        for (var i = 1; i < args.Count; i += 2)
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
            // The value is taken as it stands, even when it begins with dashes. TryAdd makes a
            // repeated option an error instead of letting the last one win.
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
