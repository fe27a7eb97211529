/*
 * Checks the software mixer by rendering it into a buffer and measuring the samples, so no sound
 * device is needed. A test sets up sources, and Mix runs one host frame, renders, and returns the
 * loudness of each side; ZeroCrossings then reads the pitch from the same buffer. The mixer and
 * the listener's volume and pause are global, so they are reset before and after each test.
 */
using System.Numerics;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;

namespace Trakka.Tests.Audio;

public sealed class MixerTests : EngineTest
{
    /// <summary>
    /// 4800 frames are 0.1 s at 48 kHz. The buffer holds two floats per frame, left then right.
    /// </summary>
    const int Frames = 4800;
    readonly float[] buffer = new float[Frames * 2];

    public MixerTests()
    {
        AudioListener.ResetGlobals();
        ResetParameters();
    }

    public override void Dispose()
    {
        AudioListener.ResetGlobals();
        ResetParameters();
        base.Dispose();
    }

    static void ResetParameters()
    {
        AudioMixer.Main.ClearFloat("MusicVolume");
        AudioMixer.Main.ClearFloat("SFXVolume");
    }

    /// <summary>
    /// The peak is 0.5, so a tone at full gain has a root mean square of 0.5/√2 ≈ 0.354, which is
    /// where the 0.3 to 0.4 ranges below come from.
    /// </summary>
    static AudioClip Sine(float frequency, float seconds = 2f) =>
        AudioClip.Generate("sine", seconds, t => 0.5f * MathF.Sin(MathF.Tau * frequency * t));

    AudioSource Source(AudioClip clip, Vector3 position = default, AudioGroup group = AudioGroup.SFX)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Group = group;
        return source;
    }

    /// <summary>One frame, then the loudness of the next 0.1 s of output (after the gains have glided to their new values).</summary>
    (float left, float right) Mix()
    {
        Host.Step();
        // These 512 frames only let the gains settle; the next call overwrites them, so the glide
        // does not enter the measurement.
        AudioMixer.Main.MixInto(buffer, 512);
        AudioMixer.Main.MixInto(buffer, Frames);
        double left = 0, right = 0;
        for (var i = 0; i < Frames; i++)
        {
            left += buffer[i * 2] * buffer[i * 2];
            right += buffer[i * 2 + 1] * buffer[i * 2 + 1];
        }
        return ((float)Math.Sqrt(left / Frames), (float)Math.Sqrt(right / Frames));
    }

    /// <summary>
    /// Counts sign changes on the left channel of the last Mix, which must therefore be called
    /// first. A sine changes sign twice per period: 1000 Hz over 0.1 s gives about 200, and about
    /// 400 at double pitch.
    /// </summary>
    int ZeroCrossings()
    {
        var count = 0;
        for (var i = 1; i < Frames; i++)
        {
            if (buffer[(i - 1) * 2] < 0f != buffer[i * 2] < 0f)
                count++;
        }
        return count;
    }

    [Fact]
    public void Playing_source_is_heard_and_stopping_it_silences_the_mix()
    {
        var source = Source(Sine(440f));

        Assert.Equal((0f, 0f), Mix());
        source.Play();
        var (left, right) = Mix();
        Assert.True(source.IsPlaying);
        Assert.InRange(left, 0.3f, 0.4f);
        Assert.InRange(right, 0.3f, 0.4f);

        source.Stop();
        Assert.Equal((0f, 0f), Mix());
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_the_playback_rate()
    {
        var source = Source(Sine(1000f));
        source.Play();
        Mix();
        var normal = ZeroCrossings();

        source.Pitch = 2f;
        Mix();
        var doubled = ZeroCrossings();

        Assert.InRange(normal, 195, 205);
        Assert.InRange(doubled, 395, 405);
    }

    [Fact]
    public void Clip_ends_on_time_without_a_device_and_a_looping_one_carries_on()
    {
        var once = Source(Sine(440f, seconds: 0.5f));
        var looping = Source(Sine(220f, seconds: 0.5f));
        looping.Loop = true;
        once.Play();
        looping.Play();

        // Nothing is rendered here, so host frames alone move the playback on. After 0.7 s in all,
        // the 0.5 s clip has ended and the looping one has wrapped round to about 0.2 s.
        Host.RunSeconds(0.4f);
        Assert.True(once.IsPlaying);
        Host.RunSeconds(0.3f);

        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.Time, 0f, 0.5f);
    }

    [Fact]
    public void Listener_volume_and_pause_silence_everything_and_pause_keeps_the_place()
    {
        var source = Source(Sine(440f));
        source.Play();
        Assert.True(Mix().left > 0.3f);

        AudioListener.Volume = 0f;
        Assert.Equal((0f, 0f), Mix());
        AudioListener.Volume = 1f;

        AudioListener.Pause = true;
        // This first mix lets the gain glide down to silence; only then is the position read and
        // expected to stand still.
        Mix();
        var pausedAt = source.Time;
        Assert.Equal((0f, 0f), Mix());
        Assert.Equal(pausedAt, source.Time);

        AudioListener.Pause = false;
        Assert.True(Mix().left > 0.3f);
        Host.Step();
        Assert.True(source.Time > pausedAt);
    }

    [Fact]
    public void Spatial_blend_fades_with_distance_and_pans_to_the_side()
    {
        var listener = new GameObject("Ears").AddComponent<AudioListener>();
        listener.Transform.Position = Vector3.Zero;
        // The clip lasts 10 s so that it cannot run out during the measurements.
        var source = Source(Sine(440f, seconds: 10f), new Vector3(0f, 0f, 1f));
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 100f;
        source.Play();

        var near = Mix().left;
        source.Transform.Position = new Vector3(0f, 0f, 10f);
        var middle = Mix().left;
        source.Transform.Position = new Vector3(0f, 0f, 150f);
        var beyond = Mix().left;
        source.Transform.Position = new Vector3(5f, 0f, 0f);
        var (left, right) = Mix();
        // Without spatial blend the position no longer matters, so the distance that was silent
        // before now gives the near level.
        source.SpatialBlend = 0f;
        source.Transform.Position = new Vector3(0f, 0f, 150f);
        var flat = Mix().left;

        Assert.True(near > 0.3f);
        // At ten times the minimum distance an inverse falloff gives about a tenth of the near
        // level, which this range brackets. Past MaxDistance, at 150, the output has to be exactly
        // zero.
        Assert.InRange(middle, near * 0.02f, near * 0.2f);
        Assert.Equal(0f, beyond);
        Assert.True(right > left * 2f, $"A source to the right should be louder on the right: {left} / {right}.");
        Assert.InRange(flat, near * 0.95f, near * 1.05f);
    }

    [Fact]
    public void Sfx_volume_at_minus_80_decibels_silences_effects_but_not_music()
    {
        var effect = Source(Sine(440f));
        var music = Source(Sine(330f), group: AudioGroup.Music);
        // As a plain gain, -80 dB would still leave a ten-thousandth of the signal. The exact zero
        // expected below means that this value has to mute the group completely.
        Assert.True(AudioMixer.Main.SetFloat("SFXVolume", -80f));

        effect.Play();
        Assert.Equal((0f, 0f), Mix());
        music.Play();
        Assert.True(Mix().left > 0.3f);
        effect.Stop();
        var musicAlone = Mix().left;

        Assert.True(AudioMixer.Main.SetFloat("MusicVolume", -6f));
        // -6 dB is a factor of 10^(-6/20) ≈ 0.50, hence about half of the level measured for music
        // alone.
        Assert.InRange(Mix().left, musicAlone * 0.45f, musicAlone * 0.55f);
        Assert.True(AudioMixer.Main.GetFloat("MusicVolume", out var db) && db == -6f);
        Assert.False(AudioMixer.Main.SetFloat("NoSuchParameter", 0f));
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_end_by_themselves()
    {
        var source = Source(Sine(440f));
        source.Play();
        var alone = Mix().left;

        // The effect lasts 2400 frames, of which 512 go to the settling pass, so it covers about
        // 1888 of the 4800 measured. That raises the loudness to about √(1 + 0.39) ≈ 1.18 times
        // the clip alone, above the 1.1 required.
        source.PlayOneShot(Sine(660f, seconds: 0.05f));
        var together = Mix().left;
        Host.RunSeconds(0.2f);
        var after = Mix().left;

        Assert.True(together > alone * 1.1f);
        Assert.InRange(after, alone * 0.95f, alone * 1.05f);
        Assert.True(source.IsPlaying);
    }
}
