namespace Coachline.Game.Driving;

/// <summary>Objects of the driving scene that behaviours find by name when the scene starts.</summary>
public static class DrivingObjectNames
{
    public const string CanvasMannager = "CanvasMannager";
    public const string MyMusicMannager = "MyMusicMannager";
    public const string PetrolBar = "PetrolBar";
    public const string StopBar = "StopBar";
    public const string FinalStopBar = "FinalStopBar";
    public const string EngineSoundIdle = "Engine Sound Idle AudioSource";
}
