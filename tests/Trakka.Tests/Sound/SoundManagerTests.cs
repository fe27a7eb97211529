/*
 * Tests SoundManager by running engine frames and then either inspecting its audio sources or
 * measuring the mixed output. Clips made by Level hold a constant signal, so the average output
 * equals the sum of the clips playing and reveals how many overlap. Manager builds the object
 * under test, Output mixes a stretch and averages it, and TracksPlayed steps the engine while
 * noting playlist starts. AudioListener keeps global state, so it is reset before and after each
 * test. Changes made through the manager mostly need a Host.Step before they can be heard or read.
 */
using System.Numerics;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Tests.Sound;

public sealed class SoundManagerTests : EngineTest
{
    const int Frames = 2400;
    /// <summary>
    /// Two interleaved floats, left and right, for each of the 2400 frames: 4800 values, reused by
    /// each call of Output.
    /// </summary>
    readonly float[] buffer = new float[Frames * 2];

    public SoundManagerTests() => AudioListener.ResetGlobals();

    public override void Dispose()
    {
        AudioListener.ResetGlobals();
        base.Dispose();
    }

    /// <summary>A steady signal of <paramref name="level"/>: the loudness of the output says how many play.</summary>
    static AudioClip Level(string name, float level, float seconds = 1f) => AudioClip.Generate(name, seconds, _ => level);

    /// <summary>
    /// The configure callback runs after AddComponent but before the first Host.Step. Tracks and
    /// modes set there are in time for the playlist, which starts on a frame, but too late for what
    /// happens inside AddComponent, such as setting the master volume.
    /// </summary>
    static SoundManager Manager(Action<SoundManager>? configure = null)
    {
        var go = new GameObject("SoundManager");
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var manager = go.AddComponent<SoundManager>();
        configure?.Invoke(manager);
        return manager;
    }

    /// <summary>The average of the next stretch of output (left channel).</summary>
    float Output()
    {
        AudioMixer.Main.MixInto(buffer, Frames);
        var sum = 0f;
        for (var i = 0; i < Frames; i++)
            sum += buffer[i * 2];
        // Stepping by two reads the left samples at 0, 2, 4 and so on, which is why the sum is
        // divided by Frames and not by the buffer length.
        return sum / Frames;
    }

    /// <summary>The order in which the playlist starts its tracks over <paramref name="starts"/> starts.</summary>
    List<int> TracksPlayed(SoundManager manager, int starts)
    {
        var played = new List<int>();
        var source = (AudioSource?)null;
        var clip = (AudioClip?)null;
        // At most 30 frames are allowed per start, 150 for five, so a playlist that stalls returns
        // a short list instead of hanging the test.
        for (var frame = 0; frame < starts * 30 && played.Count < starts; frame++)
        {
            Host.Step();
            // The music source doesn't exist until the playlist first starts, so it is looked up
            // each frame until found and then kept.
            source ??= manager.bgmAudio;
            // A start is noticed when the playing source holds another clip than the one last
            // noted; the count of zero lets the first one in.
            if (source != null && (source.Clip != clip || played.Count == 0) && source.IsPlaying)
            {
                clip = source.Clip;
                played.Add(manager.lastIndex);
                // The index and the source must agree at that moment: lastIndex names the track
                // now playing, not the one before it.
                Assert.Same(manager.backgroundMusic[manager.lastIndex], clip);
            }
        }
        return played;
    }

    [Fact]
    public void Playlist_in_order_plays_each_track_once_then_starts_again()
    {
        var manager = Manager(m => m.backgroundMusic.AddRange([Level("a", 0.1f, 0.1f), Level("b", 0.1f, 0.1f), Level("c", 0.1f, 0.1f)]));
        Assert.Equal([0, 1, 2, 0, 1], TracksPlayed(manager, 5));
        // With several tracks the source must not loop, since a looping track would never end and
        // make way for the next.
        Assert.False(manager.bgmAudio!.Loop);
        Assert.Equal("Background Music", manager.bgmAudio.GameObject.Name);
        Assert.Equal(0f, manager.bgmAudio.SpatialBlend);
    }

    [Fact]
    public void Random_playlist_never_plays_a_track_twice_in_a_row()
    {
        var manager = Manager(m =>
        {
            m.playMode = PlayMode.Random;
            // A fixed seed makes the order the same on each run.
            m.Random = new Random(5);
            m.backgroundMusic.AddRange([Level("a", 0.1f, 0.05f), Level("b", 0.1f, 0.05f), Level("c", 0.1f, 0.05f)]);
        });
        var played = TracksPlayed(manager, 40);
        Assert.Equal(40, played.Count);
        for (var i = 1; i < played.Count; i++)
            Assert.NotEqual(played[i - 1], played[i]);
        // Sorting the distinct indices shows that all three tracks came up within the 40 starts.
        Assert.Equal([0, 1, 2], played.Distinct().Order());
    }

    [Fact]
    public void A_single_track_loops_and_an_empty_playlist_makes_no_music_source()
    {
        var manager = Manager(m => m.backgroundMusic.Add(Level("only", 0.1f, 0.1f)));
        // One second is ten times the clip's length, so the source can only still be playing
        // because it loops.
        Host.RunSeconds(1f);
        Assert.True(manager.bgmAudio!.Loop);
        Assert.True(manager.bgmAudio.IsPlaying);
        Assert.Equal(0, manager.lastIndex);

        // The music has its own object, so both are destroyed, and the step lets that take effect.
        // Otherwise the search at the end could find the first manager's "Background Music".
        Objects.Destroy(manager.GameObject);
        Objects.Destroy(manager.bgmAudio.GameObject);
        Host.Step();
        var silent = Manager();
        silent.StartMusic();
        Host.Step();
        Assert.Null(silent.bgmAudio);
        Assert.Null(Objects.Find("Background Music"));
    }

    [Fact]
    public void Music_waits_for_the_race_unless_it_starts_at_once()
    {
        var waiting = Manager(m =>
        {
            m.musicStart = MusicStart.BeforeCountdown;
            m.backgroundMusic.Add(Level("tune", 0.1f));
        });
        Host.RunSeconds(0.5f);
        // Half a second of frames has passed and there is not even a source: with BeforeCountdown,
        // the music waits for StartMusic, which then creates and starts it without needing a
        // frame.
        Assert.Null(waiting.bgmAudio);
        waiting.StartMusic();
        Assert.True(waiting.bgmAudio!.IsPlaying);
    }

    [Fact]
    public void Changing_the_music_volume_takes_effect_on_the_next_frame()
    {
        var manager = Manager(m => m.backgroundMusic.Add(Level("tune", 0.1f)));
        Host.Step();
        // The default music volume is 0.25. The manager hands musicVolume to the source during a
        // frame, so a new value needs one step to arrive.
        Assert.Equal(0.25f, manager.bgmAudio!.Volume);
        manager.musicVolume = 0.6f;
        Host.Step();
        Assert.Equal(0.6f, manager.bgmAudio.Volume);
        Assert.Equal(AudioGroup.Music, manager.bgmAudio.Group);
    }

    [Fact]
    public void Named_sounds_match_exactly_and_every_entry_of_the_name_plays()
    {
        var manager = Manager(m =>
        {
            m.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Button", sound = Level("click", 0.2f) });
            m.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Button", sound = Level("clack", 0.2f) });
            m.additionalGameSounds.Add(new AdditionalGameSounds { soundName = "Horn", sound = Level("horn", 0.3f) });
        });
        Host.Step();

        // A lower-case "button" matches neither entry, so the output stays silent.
        manager.PlaySound("button", sound2D: true);
        Host.Step();
        Assert.Equal(0f, Output(), 3);

        manager.PlaySound("Button", sound2D: true);
        Host.Step();
        Assert.Equal(0f, manager.audioSource!.SpatialBlend);
        // Both Button entries sound together, 0.2 + 0.2 = 0.4. One alone would give 0.2, and the
        // horn as well would give 0.7.
        Assert.Equal(0.4f, Output(), 2);
    }

    [Fact]
    public void Cues_play_non_positional_over_one_another()
    {
        var manager = Manager();
        manager.defaultSounds.countdownSound = Level("beep", 0.25f);
        Host.Step();
        // Makes the source positional first, so that the check below proves PlayDefaultSound sets
        // it back to 0.
        manager.audioSource!.SpatialBlend = 1f;
        manager.PlayDefaultSound(manager.defaultSounds.countdownSound);
        manager.PlayDefaultSound(manager.defaultSounds.countdownSound);
        Host.Step();
        Assert.Equal(0f, manager.audioSource.SpatialBlend);
        // The second cue is added to the first, 0.25 + 0.25; had it cut the first off, the output
        // would be 0.25.
        Assert.Equal(0.5f, Output(), 2);
    }

    [Fact]
    public void Missing_clips_play_nothing_and_leave_no_object()
    {
        var manager = Manager();
        Host.Step();
        // Counted after a step, so that whatever the manager creates at startup is already
        // included.
        var before = Objects.Walk().Count();
        manager.PlayDefaultSound(manager.defaultSounds.checkpointSound);
        manager.PlayClip(null, Vector3.One, 1f, 1f);
        manager.PlaySound("Nothing", sound2D: false);
        manager.PlaySoundAtLocation("Nothing", Vector3.One);
        Host.Step();
        Assert.Equal(before, Objects.Walk().Count());
        Assert.Equal(0f, Output(), 3);
    }

    [Fact]
    public void A_positioned_clip_plays_from_its_own_object_for_the_clip_length()
    {
        var manager = Manager();
        var crash = Level("crash", 0.5f, 0.5f);
        // The last two arguments are the volume and the distance at which fading begins: 0.8 and 2
        // turn up as Volume and MinDistance below.
        manager.PlayClip(crash, new Vector3(3f, 0f, 4f), 0.8f, 2f);
        var node = Objects.Find("One shot audio")!;
        var source = node.GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(3f, 0f, 4f), node.Transform.Position);
        Assert.Equal((1f, 0.8f, 2f), (source.SpatialBlend, source.Volume, source.MinDistance));
        Assert.True(source.IsPlaying);
        Host.RunSeconds(0.6f);
        // After 0.6 seconds the half-second clip is over and its object is switched off, not
        // destroyed. Find no longer returns it, but the reference stays valid for reuse.
        Assert.False(node.ActiveSelf);
        Assert.Null(Objects.Find("One shot audio"));

        // The next clip plays from the same object, switched on again where it plays.
        manager.PlayClip(crash, new Vector3(-1f, 0f, 2f), 0.4f, 1f);
        Assert.Same(node, Objects.Find("One shot audio"));
        Assert.Equal(new Vector3(-1f, 0f, 2f), node.Transform.Position);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Volume);
    }

    [Fact]
    public void A_burst_of_clips_keeps_some_objects_and_lets_the_rest_go()
    {
        var manager = Manager();
        var crash = Level("crash", 0.5f, 0.5f);
        // No frame runs between the calls, so no object falls free and each clip needs its own,
        // three more than are kept afterwards.
        for (var i = 0; i < AudioSource.KeptOneShotObjects + 3; i++)
            manager.PlayClip(crash, new Vector3(i, 0f, 0f), 1f, 1f);
        var nodes = Objects.Walk().Where(o => o.Name == "One shot audio").ToList();
        Assert.Equal(AudioSource.KeptOneShotObjects + 3, nodes.Count);
        Assert.All(nodes, n => Assert.True(n.GetComponent<AudioSource>()!.IsPlaying));

        Host.RunSeconds(0.6f);
        // Once the clips end, the surplus three are destroyed and the rest wait switched off. The
        // list was taken earlier because a search by name would find neither kind now.
        Assert.Equal(3, nodes.Count(n => n.IsDestroyed));
        Assert.Equal(AudioSource.KeptOneShotObjects, nodes.Count(n => !n.IsDestroyed && !n.ActiveSelf));
    }

    [Fact]
    public void Master_volume_comes_from_the_stored_preference_or_is_full()
    {
        AudioListener.Volume = 0.3f;
        var manager = Manager();
        // Nothing is stored yet, so creating the manager replaces the leftover 0.3 with full
        // volume, without waiting for a frame.
        Assert.Equal(1f, AudioListener.Volume);

        Preferences.SetFloat("MasterVolume", 0.4f);
        // A pause silences everything; the resume restores the stored volume.
        AudioListener.Volume = 0f;
        manager.SetVolume();
        Assert.Equal(0.4f, AudioListener.Volume);
    }
}
