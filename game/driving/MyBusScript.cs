using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>Plays the collision sound on every bump of the coach, however light.</summary>
public class MyBusScript : Behaviour
{
    public MyGamePlayMusicMannager MyMusicMannager;

    public override void OnStart()
    {
        MyMusicMannager = Find(DrivingObjectNames.MyMusicMannager)?.Get<MyGamePlayMusicMannager>();
    }

    public override void OnCollision(Collision collision)
    {
        MyMusicMannager?.BusCollisionSoundFunction();
    }
}
