using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>
/// The game's two music loops and its splash jingle, composed in code: a laid-back menu theme in D
/// major (96 BPM, eight bars) and a driving race theme in A minor (128 BPM, eight bars). Both loop
/// without a seam.
/// </summary>
internal static class GameMusic
{
    /// <summary>One held note of a melody: start and length in sixteenths.</summary>
    readonly record struct Note(int Step, int Midi, int Length);

    const int Bar = 16;

    /// <summary>"Sunset Garage": pads, a plucked arpeggio with echoes, a round bass, soft drums and an electric-piano tune.</summary>
    public static AudioClip MenuTheme()
    {
        var main = new Studio(96f, 8 * Bar, loop: true);
        var sparkle = new Studio(96f, 8 * Bar, loop: true);

        int[][] pads =
        [
            [50, 54, 57, 61, 64], // D maj9
            [47, 50, 54, 57, 61], // B m9
            [43, 47, 50, 54, 57], // G maj9
            [45, 49, 52, 54, 59], // A 6/9
        ];
        int[] roots = [38, 35, 31, 33];
        int[][] arps =
        [
            [62, 66, 69, 73, 76, 73, 69, 66],
            [59, 62, 66, 69, 73, 69, 66, 62],
            [62, 66, 67, 71, 74, 71, 67, 66],
            [61, 64, 66, 69, 71, 69, 66, 64],
        ];

        for (var chord = 0; chord < 4; chord++)
        {
            var at = chord * 2 * Bar;
            main.Add(at, Instruments.Pad(pads[chord], main.Seconds(2 * Bar), attack: 0.6f, release: 1.2f, cutoff: 1400f), 0.85f);
            for (var bar = 0; bar < 2; bar++)
            {
                var start = at + bar * Bar;
                // Root on the one, a pickup before the three, the fifth on the three.
                main.Add(start, Instruments.Bass(roots[chord], main.Seconds(5), 0.35f), 0.6f);
                main.Add(start + 7, Instruments.Bass(roots[chord], main.Seconds(1), 0.3f), 0.35f);
                main.Add(start + 8, Instruments.Bass(roots[chord] + 7, main.Seconds(6), 0.35f), 0.5f);
                for (var i = 0; i < 8; i++)
                {
                    // The second bar walks the pattern down again.
                    var note = arps[chord][bar == 0 ? i : 7 - i];
                    sparkle.Add(start + 2 * i, Instruments.Pluck(note, 1.2f, (uint)(start + i + 1), 0.25f), 0.3f, i % 2 == 0 ? -0.35f : 0.35f);
                }
                main.Add(start, Instruments.Kick(0.5f), 0.45f);
                main.Add(start + 10, Instruments.Kick(0.5f), 0.3f);
                main.Add(start + 4, Instruments.Snare(31, 0.6f), 0.12f, 0.1f);
                main.Add(start + 12, Instruments.Snare(37, 0.6f), 0.14f, 0.1f);
                for (var h = 0; h < 8; h++)
                    main.Add(start + 2 * h, Instruments.Hat((uint)(100 + h), open: h == 7 && bar == 1), h % 2 == 1 ? 0.08f : 0.05f, 0.3f);
            }
        }

        Note[] tune =
        [
            new(64, 71, 3), new(67, 74, 1), new(68, 78, 4), new(72, 76, 2), new(74, 74, 2),
            new(80, 71, 4), new(84, 69, 2), new(86, 71, 2), new(88, 74, 8),
            new(96, 73, 3), new(99, 76, 1), new(100, 78, 4), new(104, 76, 2), new(106, 73, 2),
            new(112, 71, 2), new(114, 73, 2), new(116, 76, 4), new(120, 69, 8),
        ];
        foreach (var note in tune)
            sparkle.Add(note.Step, Instruments.Keys(note.Midi, main.Seconds(note.Length) + 0.8f, 0.5f + 0.05f * note.Length), 0.3f, -0.1f);
        // Bells answering in the first half.
        foreach (var (step, midi) in new[] { (0, 81), (28, 78), (32, 78), (60, 74) })
            sparkle.Add(step, Instruments.Bell(midi, 2f, 0.9f), 0.1f, 0.5f);

        sparkle.Echo(delaySteps: 3, feedback: 0.45f, mix: 0.35f);
        main.Mix(sparkle, 1f);
        main.Room(0.3f, size: 1.1f);
        return main.ToClip("Menu Theme", 0.75f);
    }

    /// <summary>"Redline": four-on-the-floor drums, an offbeat octave bass, a pumping pad, a sixteenth arpeggio and a saw lead.</summary>
    public static AudioClip RaceTheme()
    {
        var main = new Studio(128f, 8 * Bar, loop: true);
        var synths = new Studio(128f, 8 * Bar, loop: true);

        int[][] pads =
        [
            [57, 60, 64, 69], // A m
            [53, 57, 60, 65], // F
            [55, 60, 64, 67], // C
            [55, 59, 62, 67], // G
        ];
        int[] roots = [33, 29, 36, 31];
        int[][] arps =
        [
            [69, 72, 76, 72, 81, 76, 72, 76, 69, 72, 76, 72, 84, 81, 76, 72],
            [65, 69, 72, 69, 77, 72, 69, 72, 65, 69, 72, 69, 81, 77, 72, 69],
            [67, 72, 76, 72, 79, 76, 72, 76, 67, 72, 76, 72, 84, 79, 76, 72],
            [67, 71, 74, 71, 79, 74, 71, 74, 67, 71, 74, 71, 83, 79, 74, 71],
        ];

        var kicks = new List<float>();
        for (var chord = 0; chord < 4; chord++)
        {
            var at = chord * 2 * Bar;
            var pad = Instruments.Pad(pads[chord], main.Seconds(2 * Bar), attack: 0.05f, release: 0.3f, cutoff: 2200f);
            var padSteps = new List<float>();
            for (var beat = 0; beat < 9; beat++)
                padSteps.Add(beat * 4);
            Studio.Duck(pad.Left, main.StepSeconds, padSteps, 0.3f, 0.24f);
            Studio.Duck(pad.Right, main.StepSeconds, padSteps, 0.3f, 0.24f);
            main.Add(at, pad, 0.55f);
            for (var bar = 0; bar < 2; bar++)
            {
                var start = at + bar * Bar;
                for (var i = 0; i < 16; i++)
                    synths.Add(start + i, Instruments.Pluck(arps[chord][i], 0.3f, (uint)(7 + start + i), 0.55f, 0.99f), 0.22f, i % 2 == 0 ? -0.45f : 0.45f);
                for (var beat = 0; beat < 4; beat++)
                {
                    var step = start + 4 * beat;
                    kicks.Add(step);
                    main.Add(step, Instruments.Kick(), 0.8f);
                    // The offbeat octave bass.
                    main.Add(step + 2, Instruments.Bass(roots[chord] + (beat % 2 == 0 ? 12 : 0), main.Seconds(1.8f), 0.9f), 0.5f);
                }
                main.Add(start + 4, Instruments.Clap(51), 0.32f, -0.05f);
                main.Add(start + 12, Instruments.Clap(53), 0.32f, 0.05f);
                for (var h = 0; h < 16; h++)
                {
                    var open = h == 14;
                    main.Add(start + h, Instruments.Hat((uint)(200 + h), open), open ? 0.09f : h % 4 == 2 ? 0.13f : 0.06f, 0.35f);
                }
            }
        }
        // A snare run and a riser into the top of the loop.
        for (var i = 0; i < 8; i++)
            main.Add(120 + i, Instruments.Snare((uint)(61 + i), 0.4f), 0.08f + 0.025f * i, 0f);
        main.Add(112, Instruments.Swell(main.Seconds(16), 77, 300f, 7000f), 0.16f);

        Note[] riff =
        [
            new(64, 76, 2), new(66, 79, 2), new(68, 84, 3), new(71, 83, 1), new(72, 79, 4), new(76, 76, 2), new(78, 79, 2),
            new(80, 81, 6), new(86, 79, 2), new(88, 76, 4), new(92, 72, 4),
            new(96, 74, 2), new(98, 79, 2), new(100, 83, 3), new(103, 81, 1), new(104, 79, 4), new(108, 74, 2), new(110, 76, 2),
            new(112, 79, 6), new(118, 81, 2), new(120, 83, 4), new(124, 86, 4),
        ];
        foreach (var note in riff)
            synths.Add(note.Step, Instruments.Lead(note.Midi, main.Seconds(note.Length) * 0.92f, 3200f), 0.26f, 0.05f);

        synths.Echo(delaySteps: 3, feedback: 0.35f, mix: 0.28f);
        main.Mix(synths, 1f);
        main.Room(0.18f, size: 0.9f);
        return main.ToClip("Race Theme", 0.8f);
    }

    /// <summary>The splash jingle: four rising bells over a swelling chord, with a soft whoosh.</summary>
    public static AudioClip SplashJingle()
    {
        var take = new Studio(120f, 8, loop: false, tail: 2.2f);
        take.Add(0, Instruments.Swell(0.7f, 5, 500f, 6000f), 0.12f);
        int[] bells = [74, 78, 81, 86];
        for (var i = 0; i < bells.Length; i++)
            take.Add(2 + i, Instruments.Bell(bells[i], 2.4f, 1f), 0.32f, -0.45f + 0.3f * i);
        take.Add(4, Instruments.Pad([50, 57, 61, 64, 66], 1.4f, attack: 0.25f, release: 1.2f, cutoff: 2400f), 0.7f);
        take.Add(4, Instruments.Bass(38, 2f, 0.2f), 0.35f);
        take.Echo(delaySteps: 1.5f, feedback: 0.35f, mix: 0.25f, repeats: 4);
        take.Room(0.35f, size: 1.2f);
        return take.ToClip("Splash Jingle", 0.7f);
    }
}
