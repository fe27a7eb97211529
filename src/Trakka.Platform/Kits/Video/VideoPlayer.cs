using System.Buffers.Binary;
using System.Diagnostics;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.Kits.Video;

/// <summary>
/// Plays a video file into a texture. Frames are decoded by the system's ffmpeg when it is there
/// (found on the PATH, or named by the <c>TRAKKA_FFMPEG</c> environment variable); without it the
/// player shows no frames (<see cref="ShowsTitleCard"/>: whoever draws it shows a title card
/// instead) for the video's length read from the file (MP4), and ends as a played video would.
/// Playback runs on real time. <see cref="LoopPointReached"/> is raised once at the end.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Environment variable naming the ffmpeg program.</summary>
    public const string FfmpegVariable = "TRAKKA_FFMPEG";

    /// <summary>Seconds a video of unknown length lasts.</summary>
    public const float DefaultLength = 10f;

    static string? ffmpegPath;
    static bool ffmpegResolved;

    readonly object gate = new();
    Process? decoder;
    Thread? reader;
    byte[]? ready;
    byte[]? spare;
    byte[]? shown;
    bool fresh;
    bool decoderEnded;
    double startedAt;
    bool endRaised;

    /// <summary>The file to play (a local path).</summary>
    public string? Url { get; set; }

    /// <summary>Width of the decoded frames in pixels.</summary>
    public int Width { get; set; } = 640;

    /// <summary>Height of the decoded frames in pixels.</summary>
    public int Height { get; set; } = 360;

    /// <summary>The latest decoded frame, or null while there is none (or without a decoder).</summary>
    public Texture? Texture { get; private set; }

    /// <summary>True while playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while playing without a decoder: no frames, the drawer shows a title card.</summary>
    public bool ShowsTitleCard { get; private set; }

    /// <summary>The video's length in seconds (read from the file; <see cref="DefaultLength"/> when unknown).</summary>
    public float Length { get; private set; }

    /// <summary>Real seconds since playback started.</summary>
    public float PlaybackTime => IsPlaying ? (float)(Time.UnscaledTimeAsDouble - startedAt) : 0f;

    /// <summary>Raised once when the video has played to its end.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The ffmpeg program to decode with, or null when the system has none (looked up once).</summary>
    public static string? FfmpegPath
    {
        get
        {
            if (!ffmpegResolved)
            {
                ffmpegResolved = true;
                ffmpegPath = FindFfmpeg();
            }
            return ffmpegPath;
        }
        set
        {
            ffmpegResolved = true;
            ffmpegPath = value;
        }
    }

    /// <summary>Looks for ffmpeg again at the next use (tests).</summary>
    internal static void ResetForTests() => ffmpegResolved = false;

    /// <summary>Starts playing <see cref="Url"/> from its beginning.</summary>
    public void Play()
    {
        Stop();
        var path = Url;
        endRaised = false;
        Length = ReadLength(path) ?? DefaultLength;
        startedAt = Time.UnscaledTimeAsDouble;
        IsPlaying = true;
        ShowsTitleCard = !(path != null && File.Exists(path) && StartDecoder(path));
    }

    /// <summary>Stops playing and releases the frames.</summary>
    public void Stop()
    {
        IsPlaying = false;
        ShowsTitleCard = false;
        StopDecoder();
        Texture = null;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsPlaying)
            return;
        bool ended;
        lock (gate)
        {
            if (fresh && ready != null)
            {
                (shown, ready) = (ready, shown);
                fresh = false;
                Texture ??= new Texture(Width, Height) { Name = "Video", Repeat = false };
                Texture.SetPixels(shown!);
            }
            ended = decoder != null ? decoderEnded : PlaybackTime >= Length;
        }
        if (!ended || endRaised)
            return;
        endRaised = true;
        IsPlaying = false;
        StopDecoder();
        LoopPointReached?.Invoke(this);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Stop();

    bool StartDecoder(string path)
    {
        var program = FfmpegPath;
        if (program == null || Width <= 0 || Height <= 0)
            return false;
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // "-re" paces the output at the video's own frame rate; the "file:" prefix keeps a path from reading as an option.
        foreach (var argument in new[] { "-nostdin", "-loglevel", "error", "-re", "-i", "file:" + Path.GetFullPath(path),
                     "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "-vf", $"scale={Width}:{Height}", "pipe:1" })
            start.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(start);
            if (process == null)
                return false;
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            var frameSize = Width * Height * 4;
            lock (gate)
            {
                decoder = process;
                decoderEnded = false;
                ready = new byte[frameSize];
                spare = new byte[frameSize];
                shown = new byte[frameSize];
                fresh = false;
            }
            reader = new Thread(() => ReadFrames(process, frameSize)) { IsBackground = true, Name = "Video decoder" };
            reader.Start();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The video {path} cannot be decoded ({e.Message}); its title card is shown instead.");
            return false;
        }
    }

    void ReadFrames(Process process, int frameSize)
    {
        try
        {
            var stream = process.StandardOutput.BaseStream;
            while (true)
            {
                byte[] target;
                lock (gate)
                {
                    if (decoder != process)
                        return;
                    target = spare!;
                }
                var filled = 0;
                while (filled < frameSize)
                {
                    var read = stream.Read(target, filled, frameSize - filled);
                    if (read <= 0)
                        return;
                    filled += read;
                }
                lock (gate)
                {
                    if (decoder != process)
                        return;
                    (spare, ready) = (ready, spare);
                    fresh = true;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            lock (gate)
            {
                if (decoder == process)
                    decoderEnded = true;
            }
        }
    }

    void StopDecoder()
    {
        Process? process;
        lock (gate)
        {
            process = decoder;
            decoder = null;
            fresh = false;
        }
        if (process == null)
            return;
        try
        {
            if (!process.HasExited)
                process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        process.Dispose();
        reader = null;
    }

    static string? FindFfmpeg()
    {
        var named = Environment.GetEnvironmentVariable(FfmpegVariable);
        if (!string.IsNullOrWhiteSpace(named))
            return File.Exists(named) ? named : null;
        var name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The length in seconds of an MP4 file (its movie header), or null when it cannot be read.</summary>
    public static float? ReadLength(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return null;
        try
        {
            using var stream = File.OpenRead(path);
            return FindMovieHeader(stream, 0, stream.Length, depth: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static float? FindMovieHeader(Stream stream, long start, long end, int depth)
    {
        Span<byte> header = stackalloc byte[16];
        var position = start;
        while (position + 8 <= end)
        {
            stream.Position = position;
            if (stream.Read(header[..8]) < 8)
                return null;
            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            var type = System.Text.Encoding.ASCII.GetString(header.Slice(4, 4));
            var headerSize = 8L;
            if (size == 1)
            {
                if (stream.Read(header[8..16]) < 8)
                    return null;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(header[8..16]);
                headerSize = 16;
            }
            else if (size == 0)
            {
                size = end - position;
            }
            if (size < headerSize || position + size > end)
                return null;
            if (type == "moov" && depth == 0)
                return FindMovieHeader(stream, position + headerSize, position + size, depth + 1);
            if (type == "mvhd" && depth == 1)
                return ReadMovieHeader(stream, position + headerSize, size - headerSize);
            position += size;
        }
        return null;
    }

    static float? ReadMovieHeader(Stream stream, long start, long length)
    {
        Span<byte> body = stackalloc byte[32];
        stream.Position = start;
        var read = stream.Read(body[..(int)Math.Min(32, length)]);
        var version = read > 0 ? body[0] : (byte)255;
        uint timescale;
        ulong duration;
        if (version == 0 && read >= 20)
        {
            timescale = BinaryPrimitives.ReadUInt32BigEndian(body.Slice(12, 4));
            duration = BinaryPrimitives.ReadUInt32BigEndian(body.Slice(16, 4));
        }
        else if (version == 1 && read >= 32)
        {
            timescale = BinaryPrimitives.ReadUInt32BigEndian(body.Slice(20, 4));
            duration = BinaryPrimitives.ReadUInt64BigEndian(body.Slice(24, 8));
        }
        else
        {
            return null;
        }
        if (timescale == 0)
            return null;
        var seconds = (float)(duration / (double)timescale);
        return float.IsFinite(seconds) && seconds > 0f && seconds < 3600f ? seconds : null;
    }
}
