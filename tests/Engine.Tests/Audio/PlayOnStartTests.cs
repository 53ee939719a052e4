/*
 * Covers PlayOnStart being set after Attach, when the source is already on an active object. The
 * scene builder makes two such sources, and after one frame a single Play event must exist, from
 * the active one.
 */
namespace Coachline.Engine.Tests.Audio;

public class PlayOnStartTests
{
    [Fact]
    public void A_source_set_to_play_on_start_after_it_was_added_plays_at_the_end_of_the_frame()
    {
        using var rt = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
        var clip = new SoundClip("tone", new float[2205]);
        rt.Scenes.Register("S", s =>
        {
            var src = s.Create("Music").Attach<SoundSource>();
            src.Clip = clip;
            src.PlayOnStart = true;
            var off = s.Create("Off");
            var quiet = off.Attach<SoundSource>();
            quiet.Clip = clip;
            quiet.PlayOnStart = true;
            // Hidden before the first frame, this source must stay silent.
            off.IsActive = false;
        });
        rt.LoadSceneNow("S");
        rt.Frame(1f / 60f);
        Assert.Single(rt.Audio.History, e => e.Kind == AudioEventKind.Play);
        Assert.Equal("Music", rt.Audio.History[0].Source.Object.Name);
    }
}
