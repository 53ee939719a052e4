namespace Coachline.Game.Driving;

/// <summary>
/// Boolean parameters of the driving scene's animators: the UI animator's panel entrances, the
/// coach doors and the passengers' walk cycle. Scene content keys its animation tracks on these.
/// </summary>
public static class AnimatorFlags
{
    public const string GamePlayPannel = "GamePlayPannel";
    public const string PausePannel = "PausePannel";
    public const string GameOverPannel = "GameOverPannel";
    public const string CompletePannel = "CompletePannel";
    public const string SelectJobPannel = "SelectJobPannel";

    public const string OpenDoor = "OpenDoor";
    public const string CloseDoor = "CloseDoor";

    public const string Walk = "Walk";
}
