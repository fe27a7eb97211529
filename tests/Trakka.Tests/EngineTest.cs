using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Trakka.Tests;

/// <summary>
/// Base of tests that use the engine: each test gets a fresh headless host (60 frames per second
/// of real time), an empty data folder of its own, and the log lines it caused in <see cref="Logged"/>.
/// Everything process-wide that the engine keeps is reset before and after.
/// </summary>
public abstract class EngineTest : IDisposable
{
    readonly Action<LogEntry> capture;

    protected EngineTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "trakka-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Storage.Configure(DataDir);
        Preferences.Unload();
        Log.ConsoleEnabled = false;
        capture = entry =>
        {
            lock (Logged)
                Logged.Add(entry);
        };
        Log.MessageLogged += capture;
        // A race paused in an earlier test leaves the listener silent.
        AudioListener.ResetGlobals();
        Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>The host of this test.</summary>
    protected HeadlessHost Host { get; }

    /// <summary>This test's data folder (removed afterwards).</summary>
    protected string DataDir { get; }

    /// <summary>Every line logged during the test.</summary>
    protected List<LogEntry> Logged { get; } = [];

    /// <summary>The messages logged at <paramref name="level"/>.</summary>
    protected List<string> Messages(LogLevel level)
    {
        lock (Logged)
            return [.. Logged.Where(e => e.Level == level).Select(e => e.Message)];
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.MessageLogged -= capture;
        Preferences.Unload();
        Storage.Configure(null);
        SceneManager.ResetForTests();
        AudioListener.ResetGlobals();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
