using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>
/// The race music: two tracks of about three quarters of a minute, written out by a small
/// sequencer with kick, snare, hats, a bass line, a chord pad and a lead melody. Each track is an
/// intro, a verse played twice, a chorus played twice, the verse again and an ending; the lead's
/// phrases are drawn once per section from the chords, so the sections repeat as songs do.
/// </summary>
public static class RaceMusic
{
    const int Rate = ClipSynth.Rate;
    const int StepsPerBar = 16;

    static readonly Lazy<AudioClip[]> playlist = new(() => [Redline(), Coastline()]);

    /// <summary>The playlist of the race scene.</summary>
    public static IReadOnlyList<AudioClip> Playlist => playlist.Value;

    /// <summary>A chord of the progression: its root (a note number, 60 is middle C) and whether it is minor.</summary>
    readonly record struct Chord(int Root, bool Minor)
    {
        public int Third => Root + (Minor ? 3 : 4);
        public int Fifth => Root + 7;
    }

    /// <summary>Driving and bright: A minor at 128 beats a minute.</summary>
    static AudioClip Redline() => Write("Redline", bpm: 128f, seed: 3,
        verse: [new(57, true), new(53, false), new(48, false), new(55, false)],
        chorus: [new(53, false), new(55, false), new(57, true), new(57, true)],
        leadWave: Waveform.Square, rhythm: "x.x.x..xx.x.x.x.");

    /// <summary>Laid back: D major at 112 beats a minute.</summary>
    static AudioClip Coastline() => Write("Coastline", bpm: 112f, seed: 8,
        verse: [new(50, false), new(57, false), new(59, true), new(55, false)],
        chorus: [new(55, false), new(50, false), new(57, false), new(59, true)],
        leadWave: Waveform.Triangle, rhythm: "x..x..x.x.x..x..");

    static AudioClip Write(string name, float bpm, int seed, Chord[] verse, Chord[] chorus, Waveform leadWave, string rhythm)
    {
        var random = new Random(seed);
        var verseLead = Phrase(verse, rhythm, random);
        var chorusLead = Phrase(chorus, Invert(rhythm), random);
        // Sections: (chords, lead, drums) — the intro and the ending without the lead.
        var sections = new List<(Chord[] chords, List<Note>? lead, bool fullDrums)>
        {
            ([verse[0], verse[0]], null, false),
            (verse, verseLead, true), (verse, verseLead, true),
            (chorus, chorusLead, true), (chorus, chorusLead, true),
            (verse, verseLead, true),
            ([verse[0], verse[0]], null, false),
        };
        var bars = sections.Sum(s => s.chords.Length);
        var stepFrames = ClipSynth.Frames(60f / bpm / 4f);
        var buffer = new float[stepFrames * StepsPerBar * (bars + 1)];
        var kick = Kick();
        var snare = Snare();
        var hat = Hat();

        var bar = 0;
        foreach (var (chords, lead, fullDrums) in sections)
        {
            for (var c = 0; c < chords.Length; c++, bar++)
            {
                var chord = chords[c];
                var barStart = bar * StepsPerBar * stepFrames;
                for (var s = 0; s < StepsPerBar; s++)
                {
                    var at = barStart + s * stepFrames;
                    if (s % 4 == 0)
                        ClipSynth.MixInto(buffer, kick, at);
                    if (fullDrums && s % 8 == 4)
                        ClipSynth.MixInto(buffer, snare, at);
                    if (fullDrums || s % 4 == 2)
                        ClipSynth.MixInto(buffer, hat, at, s % 2 == 0 ? 1f : 0.55f);
                    // Bass in eighths: root, the octave on the off-beats.
                    if (s % 2 == 0)
                        AddNote(buffer, at, stepFrames * 2, chord.Root - 24 + (s % 4 == 2 ? 12 : 0), Waveform.Saw, 0.32f, 900f);
                }
                // The pad holds the chord for the bar.
                foreach (var note in new[] { chord.Root, chord.Third, chord.Fifth })
                    AddNote(buffer, barStart, stepFrames * StepsPerBar, note, Waveform.Saw, 0.06f, 1400f, pad: true);
                if (lead == null)
                    continue;
                foreach (var note in lead)
                {
                    if (note.Bar == c)
                        AddNote(buffer, barStart + note.Step * stepFrames, note.Steps * stepFrames, note.Midi, leadWave, 0.16f, 3500f);
                }
            }
        }
        // The last bar's tails ring out into the spare bar at the end.
        ClipSynth.HighPass(buffer, 30f);
        ClipSynth.Normalize(buffer, 0.8f);
        return ClipSynth.ToClip(name, buffer);
    }

    /// <summary>A lead note: bar of the section, step in the bar, length in steps, note number.</summary>
    readonly record struct Note(int Bar, int Step, int Steps, int Midi);

    /// <summary>
    /// A melody over the chords: a note on each "x" of the rhythm, chord tones on the beats and
    /// steps of the scale between them, moving by small leaps round the middle of the range.
    /// </summary>
    static List<Note> Phrase(Chord[] chords, string rhythm, Random random)
    {
        var notes = new List<Note>();
        var previous = chords[0].Root + 12;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            int[] tones = [chord.Root + 12, chord.Third + 12, chord.Fifth + 12, chord.Root + 24];
            for (var step = 0; step < StepsPerBar; step++)
            {
                if (rhythm[step] != 'x')
                    continue;
                var length = 1;
                while (step + length < StepsPerBar && rhythm[step + length] != 'x' && length < 3)
                    length++;
                int midi;
                if (step % 4 == 0)
                {
                    midi = Nearest(tones, previous + random.Next(-4, 5));
                }
                else
                {
                    var move = random.Next(-2, 3);
                    midi = Math.Clamp(previous + (move == 0 ? 2 : move), chord.Root + 7, chord.Root + 26);
                    midi = Nearest(tones, midi) == midi || random.Next(3) > 0 ? midi : Nearest(tones, midi);
                }
                notes.Add(new Note(bar, step, length, midi));
                previous = midi;
            }
        }
        return notes;
    }

    static int Nearest(int[] tones, int midi)
    {
        var best = tones[0];
        foreach (var tone in tones)
        {
            if (Math.Abs(tone - midi) < Math.Abs(best - midi))
                best = tone;
        }
        return best;
    }

    /// <summary>The rhythm shifted by an eighth: the chorus answers the verse off the beat.</summary>
    static string Invert(string rhythm) => rhythm[2..] + rhythm[..2];

    static void AddNote(float[] buffer, int at, int frames, int midi, Waveform wave, float level, float brightness, bool pad = false)
    {
        var frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        var tone = new float[frames];
        ClipSynth.AddTone(tone, 0, frames, frequency, frequency, wave, level);
        // A second voice a few cents sharp thickens the sound.
        ClipSynth.AddTone(tone, 0, frames, frequency * 1.006f, frequency * 1.006f, wave, level * 0.6f);
        ClipSynth.LowPass(tone, brightness);
        var envelope = pad ? new Envelope(0.25f, 0.3f, 0.8f, 0.4f) : new Envelope(0.005f, 0.08f, 0.6f, 0.05f);
        ClipSynth.ApplyEnvelope(tone, envelope);
        ClipSynth.MixInto(buffer, tone, at);
    }

    static float[] Kick()
    {
        var kick = new float[ClipSynth.Frames(0.25f)];
        ClipSynth.AddTone(kick, 0, kick.Length, 130f, 42f, Waveform.Sine, 0.9f);
        ClipSynth.ApplyDecay(kick, 0.07f);
        return kick;
    }

    static float[] Snare()
    {
        var snare = ClipSynth.Noise(0.2f, 41, 0.45f);
        ClipSynth.HighPass(snare, 1200f);
        ClipSynth.AddTone(snare, 0, ClipSynth.Frames(0.08f), 200f, 170f, Waveform.Triangle, 0.35f);
        ClipSynth.ApplyDecay(snare, 0.06f);
        return snare;
    }

    static float[] Hat()
    {
        var hat = ClipSynth.Noise(0.05f, 57, 0.22f);
        ClipSynth.HighPass(hat, 7000f);
        ClipSynth.ApplyDecay(hat, 0.012f);
        return hat;
    }
}
