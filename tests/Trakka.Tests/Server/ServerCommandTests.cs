/*
 * Runs the config server's command line in process and checks its exit code, its printed text and
 * the files it leaves behind. The constructor prepares an empty data folder and a separate record
 * file, AddProject builds a valid argument list that tests extend or spoil, and Run executes it
 * while collecting both output streams. The tests expect 0 for success, 1 when a record or data
 * folder cannot be used, and 2 for a wrong command line.
 */
using System.Net;
using System.Text;
using Trakka.ConfigServer;
using Trakka.Game.Shared;

namespace Trakka.Tests.Server;

public sealed class ServerCommandTests : EngineTest
{
    const string Signature = "add-project-Signature-7f3a";
    const string AnalyticsSecret = "add-project-analytics-91c2";

    readonly string data;
    readonly string recordFile;
    readonly StringWriter output = new();
    readonly StringWriter errors = new();

    public ServerCommandTests()
    {
        data = Path.Combine(DataDir, "server");
        Directory.CreateDirectory(data);
        // Kept beside the server folder and not in it, because the refusal test requires that
        // folder to stay completely empty.
        recordFile = Path.Combine(DataDir, "record.json");
        File.Copy(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"), recordFile);
    }

    int Run(params string[] args) => ServerCommand.RunAsync(args, output, errors).GetAwaiter().GetResult();

    /// <summary>
    /// Extra arguments are appended at the end. The iteration count of 1000 is read back from the
    /// stored hash by the first test, so change both together.
    /// </summary>
    string[] AddProject(params string[] extra) =>
        ["add-project", "--data", data, "--pid", "5150", "--signature", Signature, "--file", recordFile, "--iterations", "1000", .. extra];

    /// <summary>
    /// Stored files are searched for the signature as plain text and as Base64, but not for the
    /// analytics secret, whose bytes have to be readable again for checking batches. Printed output
    /// may contain none of the three.
    /// </summary>
    void AssertNoPlainSecretAnywhere()
    {
        var forms = new[] { Signature, AnalyticsSecret, Convert.ToBase64String(Encoding.UTF8.GetBytes(Signature)) };
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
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

    [Fact]
    public void Add_project_stores_the_record_and_only_a_salted_hash_of_the_signature()
    {
        Assert.Equal(0, Run(AddProject("--analytics-secret", AnalyticsSecret)));
        var folder = new DataFolder(data);
        var first = folder.ReadSignatureHash(5150)!;
        // Stores the same project a second time with the same signature, so the two hashes can
        // differ only through a fresh salt.
        Assert.Equal(0, Run(AddProject()));
        var second = folder.ReadSignatureHash(5150)!;

        AssertNoPlainSecretAnywhere();
        Assert.Equal(File.ReadAllBytes(recordFile), File.ReadAllBytes(folder.RecordPath(5150)));
        Assert.True(second.Matches(Signature));
        // A trailing space must count, so the signature may not be trimmed before hashing.
        Assert.False(second.Matches(Signature + " "));
        Assert.Equal(1000, second.Iterations);
        Assert.NotEqual(first.Salt, second.Salt);
        // A run without --analytics-secret keeps the key stored before.
        Assert.Equal(Encoding.UTF8.GetBytes(AnalyticsSecret), folder.ReadAnalyticsKey(5150));
        // The key file may be read and written by its owner only. GetUnixFileMode is not supported
        // on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.AnalyticsKeyPath(5150)));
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
        // A row is either this marker, which damages the record file, or a "--name=value" pair,
        // which changes the command line.
        if (change == "broken record")
            File.WriteAllText(recordFile, "{\"AdPlacements\": [ {\"IsEnabled\": 1 } ]");
        else
        {
            // Splits at the first equals sign: "--pid=-1" becomes "--pid" and "-1", and the "-1"
            // then replaces 5150. An option not yet in the list, such as --colour, is appended
            // with its value.
            var (name, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
            var at = args.IndexOf(name);
            if (at < 0)
                args.AddRange([name, value]);
            else
                args[at + 1] = value;
        }

        Assert.Equal(exitCode, Run([.. args]));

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

        // Not awaited yet, because serve runs until its token is cancelled. Port 0 lets the system
        // pick a free port, so the printed line is the only way to learn the address.
        var serving = ServerCommand.RunAsync(["serve", "--data", data, "--port", "0"], synced, TextWriter.Null, stop.Token);
        // Waits for the line break rather than for any text, so that the address is complete when
        // it is read.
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
        // Cancelling counts as a normal stop with exit code 0. WaitAsync throws if the server has
        // not ended within 20 seconds.
        Assert.Equal(0, await serving.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// 70000 lies above the highest port, 65535, and is paired with a folder that exists, so the
    /// port is the only fault in that row.
    /// </summary>
    [Theory]
    [InlineData(new[] { "serve", "--data", "/nonexistent/trakka" }, 1)]
    [InlineData(new[] { "serve", "--data", ".", "--port", "70000" }, 2)]
    [InlineData(new[] { "serve" }, 2)]
    [InlineData(new[] { "publish" }, 2)]
    [InlineData(new string[0], 2)]
    public void A_wrong_command_line_is_an_error(string[] args, int exitCode)
    {
        Assert.Equal(exitCode, Run(args));
        Assert.StartsWith("error: ", errors.ToString(), StringComparison.Ordinal);
    }
}
