using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Audio;

/// <summary>
/// The sound card: one 48 kHz stereo float stream whose callback, on the device's thread, asks the
/// mixer for each buffer. Opened by the window host; without a device the game runs silent.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    // About 21 ms per buffer: low latency, and enough slack for a busy frame.
    const int BufferFrames = 1024;

    static AudioMixer? target;
    AudioStream stream;
    bool disposed;

    AudioDevice(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the device and starts the stream; null (with a log line) when there is no device.</summary>
    public static AudioDevice? TryOpen(AudioMixer mixer)
    {
        if (!HasLikelyOutput())
        {
            // Opening the device here would only fill the console with the sound library's complaints.
            Log.Info("No sound device: the game runs silent.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device: the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The sound stream could not be opened: the game runs silent.");
            Raylib.CloseAudioDevice();
            return null;
        }
        target = mixer;
        mixer.DeviceAttached = true;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new AudioDevice(stream);
    }

    /// <summary>False on a Linux machine with neither a sound server nor a sound card; true elsewhere.</summary>
    static bool HasLikelyOutput()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (target != null)
                target.MixInto(output, (int)frames);
            else
                output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the native audio thread; a bad buffer plays as silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        if (target != null)
            target.DeviceAttached = false;
        target = null;
    }
}
