namespace Trakka.Platform.Audio;

/// <summary>What the main thread asks of one voice (copied to the mixing thread under a short lock).</summary>
internal struct VoiceCommand
{
    public AudioClip? Clip;
    public float GainLeft;
    public float GainRight;
    public double Rate;
    public bool Loop;
    public bool Paused;
    public bool Active;
    public int Generation;
    public double StartFrame;
}

/// <summary>What the mixing thread reports back about one voice.</summary>
internal struct VoiceFeedback
{
    public int Generation;
    public double Position;
    public bool Finished;
}

/// <summary>
/// The playing voices: the main thread writes <see cref="Commands"/> once per frame and reads
/// <see cref="Feedback"/>; the mixing thread takes a copy of the commands at the start of each
/// buffer, plays, and reports positions at the end. Both exchanges are one short lock; mixing
/// itself runs without it and allocates nothing.
/// </summary>
internal sealed class MixerVoices
{
    public const int Capacity = 128;

    /// <summary>Frames over which a voice's gain glides to a new value (about 5 ms): no clicks, no lag.</summary>
    public const int RampFrames = 256;

    struct VoiceState
    {
        public int Generation;
        public double Position;
        public bool Finished;
        public float CurrentLeft;
        public float CurrentRight;
    }

    readonly Lock gate = new();
    readonly VoiceCommand[] shared = new VoiceCommand[Capacity];
    readonly VoiceFeedback[] sharedFeedback = new VoiceFeedback[Capacity];
    readonly VoiceCommand[] live = new VoiceCommand[Capacity];
    readonly VoiceState[] state = new VoiceState[Capacity];
    int sharedVersion;
    int liveVersion = -1;

    /// <summary>The main thread's commands, published by <see cref="Publish"/>.</summary>
    public readonly VoiceCommand[] Commands = new VoiceCommand[Capacity];

    /// <summary>The main thread's copy of the last reports, refreshed by <see cref="Publish"/>.</summary>
    public readonly VoiceFeedback[] Feedback = new VoiceFeedback[Capacity];

    /// <summary>Main thread: hands the commands over and takes the latest reports.</summary>
    public void Publish()
    {
        lock (gate)
        {
            Array.Copy(Commands, shared, Capacity);
            Array.Copy(sharedFeedback, Feedback, Capacity);
            sharedVersion++;
        }
    }

    /// <summary>Forgets every voice (a new world starts).</summary>
    public void Reset()
    {
        lock (gate)
        {
            Array.Clear(Commands);
            Array.Clear(Feedback);
            Array.Clear(shared);
            Array.Clear(sharedFeedback);
            Array.Clear(live);
            Array.Clear(state);
            sharedVersion++;
        }
    }

    /// <summary>
    /// Mixing thread (or a test): adds <paramref name="frames"/> frames of every voice into
    /// <paramref name="stereo"/> (interleaved left, right), or only advances them when it is empty.
    /// </summary>
    public void Mix(Span<float> stereo, int frames)
    {
        lock (gate)
        {
            if (liveVersion != sharedVersion)
            {
                Array.Copy(shared, live, Capacity);
                liveVersion = sharedVersion;
            }
        }
        var output = !stereo.IsEmpty;
        for (var v = 0; v < Capacity; v++)
        {
            ref var command = ref live[v];
            ref var voice = ref state[v];
            if (!command.Active || command.Clip == null)
                continue;
            if (voice.Generation != command.Generation)
            {
                voice.Generation = command.Generation;
                voice.Position = Math.Max(0, command.StartFrame);
                voice.Finished = false;
                voice.CurrentLeft = command.GainLeft;
                voice.CurrentRight = command.GainRight;
            }
            if (command.Paused || voice.Finished)
                continue;
            if (output)
                Render(ref command, ref voice, stereo, frames);
            else
                Skip(ref command, ref voice, frames);
        }
        lock (gate)
        {
            for (var v = 0; v < Capacity; v++)
            {
                sharedFeedback[v].Generation = state[v].Generation;
                sharedFeedback[v].Position = state[v].Position;
                sharedFeedback[v].Finished = state[v].Finished;
            }
        }
    }

    static void Skip(ref VoiceCommand command, ref VoiceState voice, int frames)
    {
        var length = command.Clip!.Frames;
        voice.Position += command.Rate * frames;
        if (voice.Position < length)
            return;
        if (command.Loop && length > 0)
            voice.Position %= length;
        else
            voice.Finished = true;
    }

    static void Render(ref VoiceCommand command, ref VoiceState voice, Span<float> stereo, int frames)
    {
        var clip = command.Clip!;
        var data = clip.Data;
        var channels = clip.Channels;
        var length = clip.Frames;
        if (length == 0)
        {
            voice.Finished = true;
            return;
        }
        var targetLeft = command.GainLeft;
        var targetRight = command.GainRight;
        // Gains glide to their new values: no clicks when a volume or pan jumps.
        var ramp = Math.Min(frames, RampFrames);
        var stepLeft = (targetLeft - voice.CurrentLeft) / ramp;
        var stepRight = (targetRight - voice.CurrentRight) / ramp;
        var gainLeft = voice.CurrentLeft;
        var gainRight = voice.CurrentRight;
        var position = voice.Position;
        var rate = command.Rate;
        var loop = command.Loop;
        for (var f = 0; f < frames; f++)
        {
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1;
            if (next >= length)
                next = loop ? 0 : index;
            float left, right;
            if (channels == 1)
            {
                left = data[index] + (data[next] - data[index]) * fraction;
                right = left;
            }
            else
            {
                var a = index * 2;
                var b = next * 2;
                left = data[a] + (data[b] - data[a]) * fraction;
                right = data[a + 1] + (data[b + 1] - data[a + 1]) * fraction;
            }
            if (f < ramp)
            {
                gainLeft += stepLeft;
                gainRight += stepRight;
            }
            stereo[f * 2] += left * gainLeft;
            stereo[f * 2 + 1] += right * gainRight;
            position += rate;
            if (position >= length)
            {
                if (loop)
                {
                    position %= length;
                }
                else
                {
                    voice.Finished = true;
                    break;
                }
            }
        }
        voice.Position = position;
        voice.CurrentLeft = targetLeft;
        voice.CurrentRight = targetRight;
    }
}
