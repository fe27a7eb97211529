/*
 * Checks the platform services against real resources: files in the test's data folder, a log in
 * the temporary folder, environment variables and HTTP listeners on loopback. The services are
 * static and keep state between calls, so tests drop or reset it with calls such as Unload, Clear
 * and Configure, and undo what would reach other tests. HTTP requests finish in the background,
 * and the tests poll IsDone under a time limit before they read a result. The redirect test
 * borrows its port picker from the other HTTP tests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Tests.Platform;

public sealed class PreferencesTests : EngineTest
{
    [Fact]
    public void Values_keep_their_kind_and_survive_a_reload()
    {
        Preferences.SetInt("MobileControlType", 2);
        Preferences.SetFloat("MasterVolume", 0.35f);
        Preferences.SetString("ConsentState", "Accepted é ✓");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        // No explicit Save is made in this test, so the step and the unload have to be enough for
        // the values to come back from the file.
        Host.Step();

        Preferences.Unload();
        Assert.Equal(2, Preferences.GetInt("MobileControlType"));
        Assert.Equal(0.35f, Preferences.GetFloat("MasterVolume"));
        Assert.Equal("Accepted é ✓", Preferences.GetString("ConsentState"));
        // The key holds a float, so reading it as an integer gives the caller's default, neither a
        // conversion nor an error.
        Assert.Equal(7, Preferences.GetInt("MasterVolume", 7));
        Assert.False(Preferences.HasKey("gone"));
        Assert.True(Preferences.HasKey("ConsentState"));
        // A temporary file still here would mean that a write was not completed.
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON with the wrong root, a value of the wrong type and a
    /// null where a number belongs. The last three parse as JSON, so catching syntax errors alone
    /// would not be enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("{\"ints\":{\"a\":null}}")]
    public void A_damaged_file_is_reported_kept_aside_and_replaced(string content)
    {
        File.WriteAllText(Preferences.FilePath, content);
        Assert.Equal(5, Preferences.GetInt("a", 5));
        Assert.Contains(Messages(LogLevel.Error), m => m.Contains("damaged", StringComparison.Ordinal));
        // The player's original text must be kept byte for byte in meaning beside the file,
        // because the next save writes over the main path.
        Assert.Equal(content, File.ReadAllText(Preferences.FilePath + ".damaged"));

        // The first save replaces the damaged file with no values set; the second round trip shows
        // that the replacement can be read again.
        Preferences.Save();
        Preferences.Unload();
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.Unload();
        Assert.Equal(1, Preferences.GetInt("a"));
    }
}

public sealed class LogTests : EngineTest
{
    [Fact]
    public void Log_lines_given_as_characters_or_strings_reach_the_history_the_file_and_the_listeners_whole()
    {
        var path = Path.Combine(Path.GetTempPath(), "trakka-log-" + Guid.NewGuid().ToString("N"), "game.log");
        Assert.True(Log.OpenFile(path));
        try
        {
            var heard = new List<string>();
            void Listen(LogEntry entry) => heard.Add(entry.Message);
            Log.MessageLogged += Listen;
            // Long enough to show that neither the history nor the file cuts a line short.
            var long_ = new string('x', 300);
            Span<char> buffer = stackalloc char[8];
            "61.5".CopyTo(buffer);
            // Only the first four of the eight characters were filled, so the slice must be logged
            // by its own length, not the buffer's.
            Log.Info(buffer[..4]);
            Log.Info("a string line");
            Log.Info(long_.AsSpan());
            // The event is static, so a listener left attached would go on collecting the lines
            // logged by later code.
            Log.MessageLogged -= Listen;

            Assert.Equal(["61.5", "a string line", long_], heard);
            Assert.Equal(["61.5", "a string line", long_], Log.Recent.TakeLast(3).Select(e => e.Message));
            // The file is closed before it is read back, so its lines are complete on disk; the
            // 300 lines logged further down reach only the history.
            Log.CloseFile();
            var lines = File.ReadAllLines(path);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] 61\.5$", lines[^3]);
            Assert.EndsWith("[info] " + long_, lines[^1], StringComparison.Ordinal);

            // The history keeps the last 256 lines, a slot's characters replaced by the next line's.
            for (var i = 0; i < 300; i++)
                Log.Info($"line {i}".AsSpan());
            var recent = Log.Recent;
            Assert.Equal(256, recent.Count);
            Assert.Equal("line 44", recent[0].Message);
            Assert.Equal("line 299", recent[^1].Message);
        }
        finally
        {
            // On the passing path this is the second close, so CloseFile has to accept a repeated
            // call. The file is closed before its folder is deleted because an open file can block
            // the deletion on some systems.
            Log.CloseFile();
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}

public sealed class StorageTests : EngineTest
{
    [Fact]
    public void The_command_line_folder_wins_over_the_environment()
    {
        var fromCommandLine = Path.Combine(DataDir, "cli");
        var fromEnvironment = Path.Combine(DataDir, "env");
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable(Storage.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(Storage.DataDirVariable, fromEnvironment);
            // Null stands for no folder on the command line, which leaves the choice to the
            // environment variable.
            Storage.Configure(null);
            Assert.Equal(fromEnvironment, Storage.PersistentDataPath);
            Storage.Configure(fromCommandLine);
            Assert.Equal(fromCommandLine, Storage.PersistentDataPath);
            Assert.True(Directory.Exists(fromCommandLine));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Storage.DataDirVariable, previous);
        }
    }

    [Fact]
    public void An_unusable_folder_is_reported_and_the_game_goes_on_without_writing()
    {
        var blocker = Path.Combine(DataDir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // A path below a regular file cannot be created as a folder whatever rights the user has,
        // so the failure does not depend on permissions.
        Storage.Configure(Path.Combine(blocker, "data"));
        // Drops what was loaded from the earlier folder, so the preferences start again under the
        // unusable one.
        Preferences.Unload();

        Assert.False(Storage.IsWritable);
        Preferences.SetInt("kept in memory", 3);
        Host.Step();
        Assert.Equal(3, Preferences.GetInt("kept in memory"));
        Assert.Contains(Messages(LogLevel.Error), m => m.Contains("progress and settings will not be kept", StringComparison.Ordinal));
    }
}

public sealed class ResourceTests : EngineTest
{
    /// <summary>
    /// The registry is static, so it is emptied before each test as well as after it; entries from
    /// elsewhere would disturb the counts and lookups here.
    /// </summary>
    public ResourceTests() => Resources.Clear();

    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    [Fact]
    public void Resources_load_once_by_path_and_answer_null_for_a_wrong_type_or_a_missing_path()
    {
        var made = 0;
        Resources.Register("PlayerVehicles/Racer", () =>
        {
            made++;
            return GameObject.CreateTemplate("Racer");
        });
        Resources.RegisterText("RacerNames", "Ada\nBo");

        // A leading slash makes no difference to the path, so both calls must hit the same cached
        // object and run the factory once.
        Assert.Same(Resources.Load<GameObject>("PlayerVehicles/Racer"), Resources.Load<GameObject>("/PlayerVehicles/Racer"));
        Assert.Equal(1, made);
        Assert.Null(Resources.Load<TextAsset>("PlayerVehicles/Racer"));
        Assert.Null(Resources.Load<GameObject>("PlayerVehicles/Missing"));
        Assert.Equal("Ada\nBo", Resources.Load<TextAsset>("RacerNames")!.Text);
        // The folder name selects by path, so RacerNames, which lies outside it, is not a
        // candidate.
        Assert.Single(Resources.LoadAll<GameObject>("PlayerVehicles"));
    }

    [Fact]
    public void A_failing_factory_is_logged_and_answers_null()
    {
        // The factory runs only on Load, so its exception appears there, where it must turn into a
        // log entry and null and not reach the caller.
        Resources.Register("Broken", () => throw new InvalidDataException("no mesh"));
        Assert.Null(Resources.Load<GameObject>("Broken"));
        Assert.Contains(Messages(LogLevel.Error), m => m.Contains("no mesh", StringComparison.Ordinal));
    }
}

public sealed class HttpTests : EngineTest
{
    /// <summary>
    /// Waits by polling and without stepping the Host, so a request must be able to complete
    /// without the frame loop. The request is returned to let callers check it in one expression.
    /// </summary>
    static HttpRequest Finish(HttpRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)));
        return request;
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The listener is stopped before
    /// returning, so the number is not reserved: a caller either binds it at once or, as in the
    /// refused case, relies on nobody listening there.
    /// </summary>
    internal static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A one-route server on loopback: answers each request with the status and body the test asks for.</summary>
    sealed class TinyServer : IDisposable
    {
        readonly HttpListener listener = new();
        public readonly List<string?> Headers = [];

        public TinyServer(int status, byte[] body)
        {
            Port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            listener.Start();
            // Nobody awaits this loop. Disposing the server closes the listener, which makes the
            // pending GetContextAsync throw, and the catch then ends the loop.
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    try
                    {
                        context = await listener.GetContextAsync();
                    }
                    catch (Exception)
                    {
                        return;
                    }
                    // The header is noted before the answer is sent, so a client that has its
                    // response can count on the entry being there. A request without the header
                    // adds null, so the list also counts requests.
                    lock (Headers)
                        Headers.Add(context.Request.Headers["signature"]);
                    context.Response.StatusCode = status;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
            });
        }

        public int Port { get; }

        public string Url => $"http://127.0.0.1:{Port}/loom/project";

        public void Dispose() => listener.Close();
    }

    [Fact]
    public void A_get_sends_its_one_header_and_receives_the_body()
    {
        using var server = new TinyServer(200, Encoding.UTF8.GetBytes("{\"ok\":true}"));
        var request = Finish(Http.Get(server.Url, "signature", "s3cret"));
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"ok\":true}", request.Text);
        Assert.Equal("s3cret", Assert.Single(server.Headers));
    }

    [Fact]
    public void The_three_failure_kinds_are_told_apart()
    {
        // Nothing listens on the freshly released port, so the connection itself fails and no
        // status code ever arrives.
        var refused = Finish(Http.Get($"http://127.0.0.1:{FreePort()}/"));
        Assert.Equal(HttpResult.ConnectionError, refused.Result);

        using (var notFound = new TinyServer(404, Encoding.UTF8.GetBytes("missing")))
        {
            var request = Finish(Http.Get(notFound.Url));
            Assert.Equal(HttpResult.ProtocolError, request.Result);
            Assert.Equal(404, request.ResponseCode);
            Assert.Contains("404", request.Error, StringComparison.Ordinal);
        }

        // The status is 200 but the bytes are not valid UTF-8, so the failure lies in reading the
        // body as text, not in the connection or the protocol.
        using var garbage = new TinyServer(200, [0xC3, 0x28, 0xFF]);
        Assert.Equal(HttpResult.DataProcessingError, Finish(Http.Get(garbage.Url)).Result);
        var unwritable = Path.Combine(DataDir, "file-not-folder");
        File.WriteAllText(unwritable, "x");
        // The target's parent is a regular file, so the body cannot be stored. A local write
        // failure counts as a data processing error even though the server answered.
        Assert.Equal(HttpResult.DataProcessingError, Finish(Http.Download(garbage.Url, Path.Combine(unwritable, "video.mp4"))).Result);
    }

    [Fact]
    public void A_download_replaces_the_file_only_with_a_whole_body()
    {
        using var server = new TinyServer(200, [1, 2, 3, 4]);
        // Neither subfolder exists yet, so Download has to create the whole path before it can
        // place the file.
        var path = Path.Combine(DataDir, "tamberads", "7", "video.mp4");
        var request = Finish(Http.Download(server.Url, path));
        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_header_with_a_line_break_is_refused_before_sending()
    {
        using var server = new TinyServer(200, []);
        // A line break inside a value would start a second header line. The request ends as a
        // connection error, and the empty list shows that the server was never asked.
        var request = Finish(Http.Get(server.Url, "signature", "a\r\nX-Injected: 1"));
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Empty(server.Headers);
    }
}

public sealed class HttpRedirectTests : EngineTest
{
    [Fact]
    public void A_redirect_to_another_host_does_not_carry_the_custom_header()
    {
        using var target = new HttpListener();
        var targetPort = HttpTests.FreePort();
        target.Prefixes.Add($"http://127.0.0.1:{targetPort}/");
        target.Start();
        // Differs from null on purpose: null at the end then proves that the target was reached
        // and saw no header, not merely that nobody called.
        string? seenAtTarget = "not asked";
        var targetTask = Task.Run(async () =>
        {
            var context = await target.GetContextAsync();
            seenAtTarget = context.Request.Headers["signature"];
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync("{}"u8.ToArray());
            context.Response.Close();
        });

        using var origin = new HttpListener();
        var originPort = HttpTests.FreePort();
        origin.Prefixes.Add($"http://localhost:{originPort}/");
        origin.Start();
        _ = Task.Run(async () =>
        {
            var context = await origin.GetContextAsync();
            context.Response.StatusCode = 302;
            context.Response.RedirectLocation = $"http://127.0.0.1:{targetPort}/elsewhere";
            context.Response.Close();
        });

        var request = Http.Get($"http://localhost:{originPort}/loom/project", "signature", "s3cret");
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)));
        Assert.Equal(HttpResult.Success, request.Result);
        // The client can have its answer before the server task has ended, so the task is awaited
        // before the variable it writes is read.
        Assert.True(SpinWait.SpinUntil(() => targetTask.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.Null(seenAtTarget);
    }
}
