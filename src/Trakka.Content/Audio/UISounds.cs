using Trakka.Platform.Audio;

namespace Trakka.Content.Audio;

/// <summary>The short sounds of the menus and level ends: click, countdown, level complete and failed, purchase.</summary>
internal static class UISounds
{
    /// <summary>A soft, short tick for buttons.</summary>
    public static AudioClip Click()
    {
        var buffer = new float[ClipSynth.Frames(0.06f)];
        ClipSynth.AddTone(buffer, 0, buffer.Length, 1650f, 1150f, Waveform.Sine, 0.55f);
        ClipSynth.AddTone(buffer, 0, buffer.Length, 3300f, 2300f, Waveform.Sine, 0.12f);
        ClipSynth.ApplyDecay(buffer, 0.012f);
        var tick = ClipSynth.Noise(0.004f, 13, 0.25f);
        ClipSynth.HighPass(tick, 3000f);
        ClipSynth.MixInto(buffer, tick);
        Instruments.Edges(buffer, 0.0005f, 0.01f);
        return ClipSynth.ToClip("Click", buffer);
    }

    /// <summary>A countdown pip: a clear tone with a little edge.</summary>
    public static AudioClip CountDown()
    {
        var buffer = new float[ClipSynth.Frames(0.24f)];
        ClipSynth.AddTone(buffer, 0, buffer.Length, 880f, 880f, Waveform.Sine, 0.5f);
        ClipSynth.AddTone(buffer, 0, buffer.Length, 1760f, 1760f, Waveform.Triangle, 0.12f);
        ClipSynth.ApplyEnvelope(buffer, new Envelope(0.004f, 0.05f, 0.6f, 0.12f));
        return ClipSynth.ToClip("Count Down", buffer);
    }

    /// <summary>A bright fanfare: a rising major arpeggio landing on a held chord.</summary>
    public static AudioClip LevelComplete()
    {
        var take = new Studio(150f, 8, loop: false, tail: 1.6f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
            take.Add(i, Instruments.Lead(notes[i], take.Seconds(1) * 0.9f, 4200f), 0.3f, -0.3f + 0.2f * i);
        take.Add(4, Instruments.Lead(88, 0.9f, 4200f), 0.3f);
        take.Add(4, Instruments.Pad([60, 64, 67, 72, 76], 0.9f, attack: 0.02f, release: 0.9f, cutoff: 3000f), 0.8f);
        for (var i = 0; i < 3; i++)
            take.Add(4 + i * 0.5f, Instruments.Bell(96 + 4 * i, 1.2f, 0.5f), 0.08f, 0.4f);
        take.Add(4, Instruments.Kick(0.6f), 0.4f);
        take.Room(0.3f);
        return take.ToClip("Level Complete", 0.75f);
    }

    /// <summary>A falling minor phrase that sags at the end.</summary>
    public static AudioClip LevelFailed()
    {
        var take = new Studio(110f, 8, loop: false, tail: 1.2f);
        int[] notes = [67, 63, 60];
        for (var i = 0; i < notes.Length; i++)
            take.Add(i * 2, Instruments.Lead(notes[i], take.Seconds(i == 2 ? 4 : 2) * 0.9f, 1800f), 0.32f);
        take.Add(4, Instruments.Pad([48, 55, 63], 1.2f, attack: 0.1f, release: 0.8f, cutoff: 900f), 0.7f);
        take.Add(4, Instruments.Bass(36, 1.2f, 0.2f), 0.4f);
        take.Room(0.3f);
        return take.ToClip("Level Failed", 0.7f);
    }

    /// <summary>A coin sparkle: two quick high bells and a shimmer.</summary>
    public static AudioClip Purchase()
    {
        var take = new Studio(240f, 4, loop: false, tail: 0.8f);
        take.Add(0, Instruments.Bell(83, 0.6f, 0.25f), 0.35f, -0.2f);
        take.Add(1, Instruments.Bell(88, 0.9f, 0.35f), 0.4f, 0.2f);
        take.Add(1, Instruments.Swell(0.25f, 9, 3000f, 9000f), 0.05f);
        take.Room(0.2f);
        return take.ToClip("Purchase", 0.7f);
    }
}
