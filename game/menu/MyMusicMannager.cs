using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>The menu's click sound: every button plays it over whatever is still sounding.</summary>
public class MyMusicMannager : Behaviour
{
    public SoundSource MyAudioSource;
    public SoundClip MyClickSound;

    public override void OnStart()
    {
        // The source on this object wins over whatever the scene wired up.
        MyAudioSource = Get<SoundSource>();
    }

    public void OnClickSoundBtnFunction()
    {
        MyAudioSource?.PlayOverlapping(MyClickSound);
    }
}
