using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// The driving scene's sound player for button clicks, doors and collisions. Every sound is an
/// overlapping one-shot so rapid presses or repeated bumps layer instead of cutting each other off.
/// </summary>
public class MyGamePlayMusicMannager : Behaviour
{
    public SoundSource MyAudioSource;
    public SoundClip MyClickSound;
    public SoundClip MyDoorSound;
    public SoundClip CollisionSound;

    public override void OnStart()
    {
        // The source on this object is the one that plays, whatever the scene put in the field.
        MyAudioSource = Get<SoundSource>();
    }

    public void OnClickSoundBtnFunction() => MyAudioSource?.PlayOverlapping(MyClickSound);

    public void DoorSoundsFunction() => MyAudioSource?.PlayOverlapping(MyDoorSound);

    public void BusCollisionSoundFunction() => MyAudioSource?.PlayOverlapping(CollisionSound);
}
