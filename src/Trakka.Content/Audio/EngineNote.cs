namespace Trakka.Content.Audio;

/// <summary>An engine's voice (see <see cref="GeneratedSounds.EngineFor"/>).</summary>
public enum EngineNote
{
    /// <summary>A smooth four-cylinder: the shared engine loop.</summary>
    Four,

    /// <summary>A hard-revving turbocharged four with its whistle.</summary>
    Turbo,

    /// <summary>A big twin's uneven, lumpy beat.</summary>
    Twin,
}
