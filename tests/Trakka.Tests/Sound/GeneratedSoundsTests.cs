/*
 * Measures the generated sounds and music by their samples, since no one listens during a test
 * run. Rms gives loudness, Power gives the strength of one frequency, and Crossings gives a rough
 * pitch; the tests compare these figures within a clip or between clips. Loops must join smoothly,
 * cues must be short and audible, crashes must fade, and songs must have a sensible length.
 */
using Trakka.Content.Audio;
using Trakka.Platform.Audio;

namespace Trakka.Tests.Sound;

public sealed class GeneratedSoundsTests
{
    /// <summary>
    /// Root mean square: the square root of the average squared sample. The divisor is at least 1,
    /// so an empty span gives 0 instead of dividing by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Nitro")]
    [InlineData("Skid")]
    public void Vehicle_loops_join_end_to_start_without_a_click(string name)
    {
        var clip = name switch { "Engine" => GeneratedSounds.Engine, "Nitro" => GeneratedSounds.Nitro, _ => GeneratedSounds.Skid };
        var samples = clip.Samples;
        // The step across the seam is no bigger than the steps inside the loop.
        var largest = 0f;
        // Starts at 1 because each step is measured from the sample before it. The step from the
        // last sample back to the first is left out here and compared with this maximum below.
        for (var i = 1; i < samples.Length; i++)
            largest = MathF.Max(largest, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largest, $"{name}: a jump of {MathF.Abs(samples[0] - samples[^1]):0.000} at the seam (largest inside {largest:0.000}).");
        Assert.True(Rms(samples) > 0.05f, $"{name} is nearly silent.");
        Assert.InRange(clip.Length, 0.5f, 3f);
    }

    [Fact]
    public void Engine_note_fires_about_42_times_a_second()
    {
        var engine = GeneratedSounds.Engine;
        // The firing rate carries more of the note than the half rate of its uneven cylinders or the rates round it.
        var firing = Power(engine, 42f);
        // 21 Hz is half of 42, the half rate; 30 and 55 Hz lie on either side. The factor of 3
        // applies to power, so in amplitude the firing rate needs to be only about 1.7 times
        // stronger.
        foreach (var other in new[] { 21f, 30f, 55f })
            Assert.True(firing > 3f * Power(engine, other), $"{other} Hz is as strong as the firing rate.");
    }

    /// <summary>The clip's power at <paramref name="frequency"/> (Goertzel's single-bin transform).</summary>
    static double Power(AudioClip clip, float frequency)
    {
        var samples = clip.Samples;
        // Turns the frequency into an angle per sample, using the clip's own sample rate. A
        // frequency of a quarter of that rate gives a right angle, so k is 0.
        var k = 2.0 * Math.Cos(2.0 * Math.PI * frequency / clip.Frequency);
        double s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            // Each sample feeds a resonator tuned to the frequency. Only its last two states are
            // needed, and they must shift in this order or s1 would be lost before s2 takes it.
            var s0 = x + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // The squared magnitude from the two final states, scaled by the sample count. The tests
        // use it only for ratios within one clip.
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / samples.Length;
    }

    [Fact]
    public void Cues_are_short_and_the_start_signal_is_the_higher_longer_beep()
    {
        var countdown = GeneratedSounds.Countdown;
        var start = GeneratedSounds.RaceStart;
        Assert.InRange(countdown.Length, 0.1f, 0.5f);
        Assert.True(start.Length > countdown.Length * 2f);
        // Crossings divided by seconds approximates the pitch, so clips of different length can be
        // compared; the start signal must be over 1.5 times as high.
        Assert.True(Crossings(start) / start.Length > 1.5f * Crossings(countdown) / countdown.Length);
        foreach (var cue in new[] { countdown, start, GeneratedSounds.Checkpoint, GeneratedSounds.SpeedTrap })
            Assert.True(Rms(cue.Samples) > 0.05f, $"{cue.Name} is nearly silent.");
    }

    [Fact]
    public void Crashes_hit_hard_and_die_away()
    {
        Assert.Equal(3, GeneratedSounds.Crashes.Count);
        foreach (var crash in GeneratedSounds.Crashes)
        {
            var samples = crash.Samples;
            // Whole-number division can leave up to three samples over; the last slice runs to the
            // end and takes them in.
            var quarter = samples.Length / 4;
            Assert.True(Rms(samples[..quarter]) > 5f * Rms(samples[(3 * quarter)..]), $"{crash.Name} does not die away.");
        }
    }

    [Fact]
    public void Race_playlist_has_two_different_songs_of_about_forty_seconds()
    {
        var songs = RaceMusic.Playlist;
        Assert.Equal(2, songs.Count);
        Assert.NotEqual(songs[0].Name, songs[1].Name);
        foreach (var song in songs)
        {
            Assert.InRange(song.Length, 35f, 60f);
            Assert.Equal(2, song.Channels);
            Assert.True(Rms(song.Samples) > 0.05f, $"{song.Name} is nearly silent.");
        }
    }

    /// <summary>
    /// Counts upward passes through zero only, so a plain tone gives one per cycle: 440 Hz for half
    /// a second gives about 220. A sample of exactly 0 counts as already above.
    /// </summary>
    static int Crossings(AudioClip clip)
    {
        var samples = clip.Samples;
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
                count++;
        }
        return count;
    }
}
