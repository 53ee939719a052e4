namespace Coachline.Game.Driving;

/// <summary>Tags the driving behaviours read as data: wheel markers, zone kinds and passengers.</summary>
public static class DrivingTags
{
    public const string FrontLeft = "FL";
    public const string FrontRight = "FR";
    public const string BackLeft = "BL";
    public const string BackRight = "BR";

    public const string Fuel = "Fuel";
    public const string EndPoint = "EndPoint";
    public const string Parking = "Parking";

    public const string Pessanger = "Pessanger";
}
