/*
 * Runs the server's command line in process and checks exit codes, printed text and what ends up
 * in the data folder. Each test case gets a fresh folder, a copy of the sample record and two
 * writers that capture output and errors. Tests pass an argument list to ServerCommand.RunAsync,
 * often built by AddProject, then open the store anew to see what was really saved. Bad arguments
 * are expected to exit with 2, and bad files or folders with 1.
 */
using System.Net;
using System.Text;
using Trakka.ConfigServer;
using Trakka.Records;

namespace Trakka.Tests.Server;

public sealed class ServerCommandTests : EngineTest
{
    /// <summary>
    /// Distinctive text, so a search through files and output can't hit it by chance.
    /// </summary>
    const string Signature = "add-project-Signature-7f3a";
    const string AnalyticsSecret = "add-project-analytics-91c2";

    readonly string data;
    readonly string recordFile;
    readonly StringWriter output = new();
    readonly StringWriter errors = new();

    /// <summary>
    /// The record file lies beside the data folder, not in it, so the folder starts empty and a
    /// refused command can be shown to have left it so. It is a copy because one case overwrites
    /// it.
    /// </summary>
    public ServerCommandTests()
    {
        data = Path.Combine(DataDir, "server");
        Directory.CreateDirectory(data);
        recordFile = Path.Combine(DataDir, "record.json");
        File.Copy(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"), recordFile);
    }

    /// <summary>
    /// Blocks until the command ends, so it suits only commands that finish by themselves; serve
    /// with valid arguments would hang here.
    /// </summary>
    int Run(params string[] args) => ServerCommand.RunAsync(args, output, errors).GetAwaiter().GetResult();

    /// <summary>
    /// Extra arguments go at the end, and each option is followed by its value as a separate item,
    /// which the refusal test relies on when it swaps one. The low iteration count keeps hashing
    /// quick.
    /// </summary>
    string[] AddProject(params string[] extra) =>
        ["add-project", "--data", data, "--pid", "5150", "--signature", Signature, "--file", recordFile, "--iterations", "1000", .. extra];

    /// <summary>
    /// The signature may not appear in any file, plain or in Base64. The analytics secret is looked
    /// for in the printed text alone, because the store has to give that key back and so can't keep
    /// just a hash.
    /// </summary>
    void AssertNoPlainSecretAnywhere()
    {
        var forms = new[] { Signature, AnalyticsSecret, Convert.ToBase64String(Encoding.UTF8.GetBytes(Signature)) };
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            // Decoding a binary database as UTF-8 garbles some bytes but never throws, and ASCII
            // text inside it stays searchable.
            var content = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain(Signature, content, StringComparison.Ordinal);
            Assert.DoesNotContain(forms[2], content, StringComparison.Ordinal);
        }
        foreach (var printed in new[] { output.ToString(), errors.ToString() })
        {
            foreach (var form in forms)
                Assert.DoesNotContain(form, printed, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Opens the store again on each call, so the tests read what was saved to disk, not what a
    /// command still held in memory.
    /// </summary>
    Task<ConfigStore> Store() => ConfigStore.OpenAsync(data, null);

    [Fact]
    public async Task Add_project_stores_the_record_and_only_a_salted_hash_of_the_signature()
    {
        // The first run sets both optional keys and the second leaves them out, so the later
        // checks can tell keeping a key from clearing it.
        Assert.Equal(0, await ServerCommand.RunAsync(AddProject("--analytics-secret", AnalyticsSecret, "--publisher-key", "publisher-Key-55"), output, errors));
        var first = (await (await Store()).GetProjectAsync(5150))!;
        Assert.Equal(0, await ServerCommand.RunAsync(AddProject(), output, errors));
        var second = (await (await Store()).GetProjectAsync(5150))!;

        AssertNoPlainSecretAnywhere();
        Assert.DoesNotContain("publisher-Key-55", Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(data, ConfigStore.SqliteFileName))), StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(recordFile), second.Record);
        Assert.True(second.Signature!.Matches(Signature));
        Assert.False(second.Signature.Matches(Signature + " "));
        Assert.Equal(1000, second.Signature.Iterations);
        // The signature is the same in both runs, so different salts show that a new one is drawn
        // each time.
        Assert.NotEqual(first.Signature!.Salt, second.Signature.Salt);
        // A run without --analytics-secret or --publisher-key keeps the keys stored before.
        Assert.Equal(Encoding.UTF8.GetBytes(AnalyticsSecret), await (await Store()).GetAnalyticsKeyAsync(5150));
        Assert.True(second.PublisherKey!.Matches("publisher-Key-55"));
        // Skipped on Windows, where GetUnixFileMode isn't supported. Elsewhere the database must
        // be readable and writable by its owner only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, ConfigStore.SqliteFileName)));
    }

    [Fact]
    public async Task Import_reads_a_folder_of_the_file_layout_into_its_database_and_says_what_it_left_out()
    {
        var old = Path.Combine(DataDir, "old");
        // Works on a copy, since import creates its database inside the folder it is given.
        ServerHarness.CopyFolder(ServerHarness.SampleFolder, old);
        // Project 7002 gets a record file and nothing else. It must be skipped with a warning
        // while the import still exits with 0 and counts one project.
        File.WriteAllText(Path.Combine(old, "projects", "7002.json"), "{}");

        Assert.Equal(0, await ServerCommand.RunAsync(["import", old], output, errors));

        Assert.Contains("Imported 1 projects and 0 analytics events", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("warning: project 7002 is left out", errors.ToString(), StringComparison.Ordinal);
        var store = await ConfigStore.OpenAsync(old, null);
        Assert.True((await store.GetProjectAsync(4102))!.Signature!.Matches(ServerHarness.SampleSignature));
    }

    [Theory]
    [InlineData("broken record", 1)]
    [InlineData("--pid=-1", 2)]
    [InlineData("--pid=41o2", 2)]
    [InlineData("--signature=spaced ", 2)]
    [InlineData("--signature=two\nlines", 2)]
    [InlineData("--iterations=10", 2)]
    [InlineData("--colour=red", 2)]
    public void Add_project_refuses_bad_input_and_writes_nothing(string change, int exitCode)
    {
        var args = AddProject().ToList();
        if (change == "broken record")
            File.WriteAllText(recordFile, "{\"AdPlacements\": [ {\"IsEnabled\": 1 } ]");
        else
        {
            // Splits at the first equals sign: "--iterations=10" becomes the name "--iterations"
            // and the value "10".
            var (name, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
            // An option that AddProject already passes has its value replaced; an unknown one such
            // as --colour is appended.
            var at = args.IndexOf(name);
            if (at < 0)
                args.AddRange([name, value]);
            else
                args[at + 1] = value;
        }

        Assert.Equal(exitCode, Run([.. args]));

        // Not even an empty database may be left, so the input has to be checked before the store
        // is created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        AssertNoPlainSecretAnywhere();
        Assert.StartsWith("error: ", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Serve_on_port_0_prints_its_address_and_answers_there_until_stopped()
    {
        Assert.Equal(0, Run(AddProject()));
        var printed = new StringWriter();
        var synced = TextWriter.Synchronized(printed);
        using var stop = new CancellationTokenSource();

        // Not awaited, as it completes only after the token is cancelled. Port 0 lets the system
        // pick a free port, which spares the test clashes with other programs.
        var serving = ServerCommand.RunAsync(["serve", "--data", data, "--port", "0"], synced, TextWriter.Null, stop.Token);
        // Waits for the newline, not just for some text, so the address isn't read half written.
        Assert.True(SpinWait.SpinUntil(() => printed.ToString().Contains('\n'), TimeSpan.FromSeconds(20)), "the server did not start");
        var line = printed.ToString().Trim();
        Assert.Matches(@"^listening: http://127\.0\.0\.1:[0-9]+$", line);

        using (var client = new HttpClient())
        using (var request = new HttpRequestMessage(HttpMethod.Get, line["listening: ".Length..] + "/loom/project?pid=5150&platform=Google&version=1.0"))
        {
            request.Headers.Add("signature", Signature);
            using var response = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.True(ProjectJson.TryParseProject(await response.Content.ReadAsStringAsync(), out _, out _));
        }

        stop.Cancel();
        // Cancelling counts as a normal stop, hence 0. The time limit turns a server that never
        // stops into a failure instead of a hang.
        Assert.Equal(0, await serving.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// Folders that don't exist give 1, while options, values or commands that can't be understood
    /// give 2, as does an empty command line. The connection string is malformed because its last
    /// part has no equals sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { "serve", "--data", "/nonexistent/trakka" }, 1)]
    [InlineData(new[] { "serve", "--data", ".", "--db", "Host=127.0.0.1;Password=hunter2;Nonsense" }, 2)]
    [InlineData(new[] { "serve", "--data", ".", "--listen", "everywhere" }, 2)]
    [InlineData(new[] { "serve", "--data", ".", "--keep-days", "-1" }, 2)]
    [InlineData(new[] { "import" }, 2)]
    [InlineData(new[] { "import", "/nonexistent/trakka" }, 1)]
    [InlineData(new[] { "bench", "--seconds", "0" }, 2)]
    [InlineData(new[] { "serve", "--data", ".", "--port", "70000" }, 2)]
    [InlineData(new[] { "serve" }, 2)]
    [InlineData(new[] { "publish" }, 2)]
    [InlineData(new string[0], 2)]
    public void A_wrong_command_line_is_an_error(string[] args, int exitCode)
    {
        Assert.Equal(exitCode, Run(args));
        Assert.StartsWith("error: ", errors.ToString(), StringComparison.Ordinal);
        // A connection string may hold a password: it is never echoed.
        Assert.DoesNotContain("hunter2", errors.ToString(), StringComparison.Ordinal);
    }
}
