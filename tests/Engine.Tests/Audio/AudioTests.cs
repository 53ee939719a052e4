/*
 * Checks sound sources by the events they record, with no sound output needed. Playing,
 * overlapping and stopping leave Play, OneShot and Stop entries in the runtime's audio history,
 * and IsPlaying tells whether the main clip is still running. Make supplies a game with one
 * source, and the caller disposes the game. One test puts in a Backend that notes what it is
 * handed each frame.
 */
namespace Coachline.Engine.Tests.Audio;

public class AudioTests
{
    private sealed class Backend : IAudioBackend
    {
        /// <summary>
        /// One entry per Apply call: how many events came with it and the listener volume at that
        /// moment.
        /// </summary>
        public readonly List<(int Events, float Volume)> Frames = new();
        public void Apply(IReadOnlyList<AudioEvent> events, float listenerVolume, Runtime runtime) => Frames.Add((events.Count, listenerVolume));
        public void Dispose() { }
    }

    /// <summary>
    /// The tests depend on a clip's length and identity, not on how it sounds.
    /// </summary>
    private static SoundClip Clip(string name, float seconds) => Synth.Clip(name, Synth.Tone(440, seconds));

    private static (TestGame, SoundSource) Make()
    {
        var game = new TestGame();
        var source = game.Scene.Create("MyMusicMannager").Attach<SoundSource>();
        return (game, source);
    }

    [Fact]
    public void Play_restarts_the_main_clip_and_it_stops_playing_when_its_length_has_passed()
    {
        var (game, s) = Make();
        using var _ = game;
        s.Clip = Clip("horn", 0.5f);
        s.Play();
        Assert.True(s.IsPlaying);
        game.Host.RunFrames(20);
        // Playing again starts the length afresh: the clip must still run 20 frames after this
        // call and be over after 40.
        s.Play();
        game.Host.RunFrames(20);
        Assert.True(s.IsPlaying);
        game.Host.RunFrames(20);
        Assert.False(s.IsPlaying);
        // Neither the restart nor the clip running out is recorded as a Stop.
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Play }, game.Runtime.Audio.History.Select(e => e.Kind));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var (game, s) = Make();
        using var _ = game;
        var door = Clip("door", 1f);
        s.Clip = Clip("music", 10f);
        s.Loop = true;
        s.Play();
        s.PlayOverlapping(door);
        game.Host.Step();
        // The first door clip lasts a second and began one frame ago, so this one sounds over it.
        // Each one-shot is a separate event with its own volume scale.
        s.PlayOverlapping(door, 0.5f);

        var events = game.Runtime.Audio.History;
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.OneShot, AudioEventKind.OneShot }, events.Select(e => e.Kind));
        Assert.All(events.Skip(1), e => Assert.Same(door, e.Clip));
        Assert.Equal(0.5f, events[2].VolumeScale);
        Assert.True(s.IsPlaying);
        Assert.DoesNotContain(events, e => e.Kind == AudioEventKind.Stop);
    }

    [Fact]
    public void Stop_is_recorded_once_and_deactivating_the_source_stops_it()
    {
        var (game, s) = Make();
        using var _ = game;
        s.Clip = Clip("engine", 5);
        s.Loop = true;
        s.Play();
        s.Stop();
        // The source is already silent, so the second Stop adds nothing to the history.
        s.Stop();
        s.Play();
        // Deactivation takes effect at once: no frame runs before the checks, and it is recorded
        // like a call to Stop.
        s.Object.IsActive = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play, AudioEventKind.Stop },
            game.Runtime.Audio.History.Select(e => e.Kind));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    public void A_source_that_is_switched_off_plays_nothing(string how)
    {
        var (game, s) = Make();
        using var _ = game;
        s.Clip = Clip("Engine Sound Idle", 1);
        // An inactive object and a disabled component are separate switches, and either one must
        // make both play calls do nothing, without leaving an event.
        if (how == "inactive") s.Object.IsActive = false; else s.Enabled = false;
        s.Play();
        s.PlayOverlapping(s.Clip);
        Assert.False(s.IsPlaying);
        Assert.Empty(game.Runtime.Audio.History);
    }

    [Fact]
    public void Disabling_a_playing_source_stops_it()
    {
        var (game, s) = Make();
        using var _ = game;
        s.Clip = Clip("music", 5);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, game.Runtime.Audio.History[^1].Kind);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_listener_volume_is_kept_within_zero_and_one_and_handed_to_the_backend_each_frame(float set, float expected)
    {
        var (game, s) = Make();
        using var _ = game;
        var backend = new Backend();
        game.Runtime.Audio.Backend = backend;
        // Values outside the range go to the nearer end, so 1.7 becomes 1 and -3 becomes 0. NaN
        // needs care because ordinary clamping lets it through; it has to become 0.
        AudioVolume.Listener = set;
        s.Clip = Clip("click", 0.1f);
        s.PlayOverlapping(s.Clip);
        game.Host.RunFrames(2);

        Assert.Equal(expected, AudioVolume.Listener);
        // Two frames give two calls. The click is handed over in the first one only, while the
        // volume comes with both.
        Assert.Equal(new[] { (1, expected), (0, expected) }, backend.Frames);
        // The runtime's own property must keep the same limits as the static one set above.
        game.Runtime.Audio.ListenerVolume = set;
        Assert.Equal(expected, game.Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void A_source_set_to_play_on_start_plays_when_it_first_becomes_active()
    {
        using var game = new TestGame();
        var o = game.Scene.Create("MyGamePlayMusicMannager");
        o.IsActive = false;
        // PlayOnStart is set before attaching, but the object is inactive, so nothing may play
        // yet.
        var s = new SoundSource { Clip = Clip("theme", 30), Loop = true, PlayOnStart = true };
        o.Attach(s);
        Assert.Empty(game.Runtime.Audio.History);
        o.IsActive = true;
        o.IsActive = false;
        // The second activation adds no Play: starting on its own happens once, and the history
        // ends with the Stop.
        o.IsActive = true;
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, game.Runtime.Audio.History.Select(e => e.Kind));
    }
}
