using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>
/// The race scene's music playlist: two songs of about forty seconds, played one after the other
/// by the race's sound manager (the menus' loops are the audio controller's). Each is an intro, a
/// verse, a chorus with the lead, a breakdown and a last chorus, with an ending that rings out,
/// recorded on the same studio and instruments as the menu music.
/// </summary>
public static class RaceMusic
{
    const int Bar = 16;

    static readonly Lazy<AudioClip[]> playlist = new(() =>
    {
        var songs = new AudioClip[2];
        Parallel.Invoke(() => songs[0] = Slipstream(), () => songs[1] = Coastline());
        return songs;
    });

    /// <summary>The playlist, in order.</summary>
    public static IReadOnlyList<AudioClip> Playlist => playlist.Value;

    /// <summary>A chord: the pad's notes and the bass root.</summary>
    readonly record struct Chord(int[] Pad, int Root);

    /// <summary>One lead note: step in the phrase, note number, length in steps.</summary>
    readonly record struct Note(int Step, int Midi, int Length);

    /// <summary>The parts of a song, in bars: what plays in each.</summary>
    [Flags]
    enum Parts
    {
        None = 0,
        Kick = 1,
        Beat = 2,
        Bass = 4,
        Pad = 8,
        Arp = 16,
        Lead = 32,
    }

    /// <summary>"Slipstream": E minor at 136 beats a minute, four on the floor, a plucked arpeggio and a saw-like lead.</summary>
    static AudioClip Slipstream()
    {
        Chord[] verse =
        [
            new([52, 55, 59, 64], 28), // E m
            new([48, 52, 55, 60], 24), // C
            new([55, 59, 62, 67], 31), // G
            new([50, 54, 57, 62], 26), // D
        ];
        Chord[] chorus = [verse[1], verse[3], verse[0], verse[0]];
        Note[] riff =
        [
            new(0, 76, 2), new(2, 79, 2), new(4, 83, 3), new(7, 81, 1), new(8, 79, 4), new(12, 76, 4),
            new(16, 74, 2), new(18, 78, 2), new(20, 81, 4), new(24, 79, 2), new(26, 78, 2), new(28, 74, 4),
            new(32, 76, 2), new(34, 79, 2), new(36, 83, 3), new(39, 84, 1), new(40, 83, 4), new(44, 79, 4),
            new(48, 81, 3), new(51, 79, 1), new(52, 78, 4), new(56, 76, 8),
        ];
        (Chord[] chords, Parts parts)[] song =
        [
            ([verse[0], verse[0]], Parts.Kick | Parts.Bass),
            (verse, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Arp),
            (verse, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Arp | Parts.Pad),
            (chorus, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad | Parts.Lead),
            (chorus, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad | Parts.Lead | Parts.Arp),
            ([verse[0], verse[1]], Parts.Pad | Parts.Arp),
            (chorus, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad | Parts.Lead | Parts.Arp),
            ([verse[0]], Parts.Pad | Parts.Bass),
        ];
        return Record("Slipstream", 136f, song, riff, arpSeed: 11, leadCutoff: 3400f);
    }

    /// <summary>"Coastline": D major at 112 beats a minute, a half-time groove, electric piano chords and a bright lead.</summary>
    static AudioClip Coastline()
    {
        Chord[] verse =
        [
            new([50, 54, 57, 61], 26), // D maj7
            new([45, 49, 52, 57], 33), // A
            new([47, 50, 54, 59], 35), // B m
            new([43, 47, 50, 55], 31), // G
        ];
        Chord[] chorus = [verse[3], verse[0], verse[1], verse[2]];
        Note[] riff =
        [
            new(0, 78, 3), new(3, 76, 1), new(4, 74, 4), new(10, 73, 2), new(12, 74, 4),
            new(16, 76, 3), new(19, 78, 1), new(20, 81, 6), new(28, 78, 4),
            new(32, 79, 3), new(35, 78, 1), new(36, 76, 4), new(42, 74, 2), new(44, 76, 4),
            new(48, 78, 2), new(50, 76, 2), new(52, 73, 4), new(56, 74, 8),
        ];
        (Chord[] chords, Parts parts)[] song =
        [
            ([verse[0], verse[1]], Parts.Pad | Parts.Arp),
            (verse, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad),
            (verse, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad | Parts.Arp),
            (chorus, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad | Parts.Lead),
            ([verse[2], verse[3]], Parts.Pad | Parts.Bass),
            (chorus, Parts.Kick | Parts.Beat | Parts.Bass | Parts.Pad | Parts.Lead | Parts.Arp),
            ([verse[0]], Parts.Pad | Parts.Arp),
        ];
        return Record("Coastline", 112f, song, riff, arpSeed: 23, leadCutoff: 2600f, halfTime: true);
    }

    /// <summary>
    /// Records a song bar by bar: drums, bass and pad by the section's parts, the arpeggio walking
    /// the chord's notes, and the lead riff (four bars) wherever a section has the lead.
    /// </summary>
    static AudioClip Record(string name, float bpm, (Chord[] chords, Parts parts)[] song, Note[] riff, uint arpSeed, float leadCutoff, bool halfTime = false)
    {
        var bars = 0;
        foreach (var (chords, _) in song)
            bars += chords.Length;
        var main = new Studio(bpm, bars * Bar, loop: false, tail: 3f);
        var synths = new Studio(bpm, bars * Bar, loop: false, tail: 3f);

        var bar = 0;
        foreach (var (chords, parts) in song)
        {
            for (var c = 0; c < chords.Length; c++, bar++)
            {
                var start = bar * Bar;
                var chord = chords[c];
                if (parts.HasFlag(Parts.Pad))
                    main.Add(start, Instruments.Pad(chord.Pad, main.Seconds(Bar), attack: 0.08f, release: 0.5f, cutoff: 2000f), 0.42f);
                for (var beat = 0; beat < 4; beat++)
                {
                    var step = start + 4 * beat;
                    if (parts.HasFlag(Parts.Kick) && (!halfTime || beat % 2 == 0))
                        main.Add(step, Instruments.Kick(), 0.75f);
                    if (parts.HasFlag(Parts.Bass))
                    {
                        // Eighths on the root, the octave above on the off-beat.
                        main.Add(step, Instruments.Bass(chord.Root, main.Seconds(1.8f), 0.7f), 0.45f);
                        main.Add(step + 2, Instruments.Bass(chord.Root + 12, main.Seconds(1.6f), 0.9f), 0.4f);
                    }
                }
                if (parts.HasFlag(Parts.Beat))
                {
                    main.Add(start + (halfTime ? 8 : 4), Instruments.Snare((uint)(31 + bar), 0.5f), 0.3f, -0.05f);
                    if (!halfTime)
                        main.Add(start + 12, Instruments.Clap((uint)(51 + bar)), 0.3f, 0.05f);
                    for (var h = 0; h < 16; h += halfTime ? 2 : 1)
                        main.Add(start + h, Instruments.Hat((uint)(200 + h), open: h == 14), h % 4 == 2 ? 0.12f : 0.06f, 0.35f);
                }
                if (parts.HasFlag(Parts.Arp))
                {
                    var notes = chord.Pad;
                    for (var i = 0; i < 16; i += halfTime ? 2 : 1)
                    {
                        // Up the chord and back, an octave up on every fourth step.
                        var k = i % (2 * notes.Length - 2);
                        var note = notes[k < notes.Length ? k : 2 * notes.Length - 2 - k] + 12 + (i % 4 == 3 ? 12 : 0);
                        synths.Add(start + i, Instruments.Pluck(note, 0.35f, arpSeed + (uint)(start + i), 0.5f, 0.99f), 0.2f, i % 2 == 0 ? -0.4f : 0.4f);
                    }
                }
                if (parts.HasFlag(Parts.Lead))
                {
                    var phraseStep = (c % 4) * Bar;
                    foreach (var note in riff)
                    {
                        if (note.Step >= phraseStep && note.Step < phraseStep + Bar)
                            synths.Add(start + note.Step - phraseStep, Instruments.Lead(note.Midi, main.Seconds(note.Length) * 0.92f, leadCutoff), 0.25f, 0.05f);
                    }
                }
            }
        }
        synths.Echo(delaySteps: 3, feedback: 0.35f, mix: 0.26f);
        main.Mix(synths, 1f);
        main.Room(0.2f, size: 1f);
        return main.ToClip(name, 0.8f);
    }
}
