using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>
/// The driving scene's sound player for button clicks, doors and collisions. Every sound is an
/// overlapping one-shot so rapid presses or repeated bumps layer instead of cutting each other off.
/// </summary>
public class MyGamePlayMusicMannager : Behaviour
{
    public AudioSource MyAudioSource;
    public AudioClip MyClickSound;
    public AudioClip MyDoorSound;
    public AudioClip CollisionSound;

    public override void OnStart()
    {
        // The source on this object is the one that plays, whatever the scene put in the field.
        MyAudioSource = GetComponent<AudioSource>();
    }

    public void OnClickSoundBtnFunction() => MyAudioSource?.PlayOneShot(MyClickSound);

    public void DoorSoundsFunction() => MyAudioSource?.PlayOneShot(MyDoorSound);

    public void BusCollisionSoundFunction() => MyAudioSource?.PlayOneShot(CollisionSound);
}
