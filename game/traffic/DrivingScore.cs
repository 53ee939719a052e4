namespace Coachline.Game.Traffic;

/// <summary>
/// A job's driving record: red lights run, collisions, seconds over the speed limit, harsh braking
/// and cornering, and the 1–5 star rating they come to. Counts only; it never touches coins or pay.
/// </summary>
public sealed class DrivingScore
{
    public int RedLights;
    public int VehicleCollisions;
    /// <summary>Walkers the coach touched.</summary>
    public int PedestrianCollisions;
    /// <summary>Touches of buildings, walls, posts, trees and the like.</summary>
    public int BuildingCollisions;
    public float SecondsSpeeding;
    public int HarshBraking;
    public int HarshCornering;

    /// <summary>Five stars for a clean drive; a star off for each red light or collision (vehicle, walker or building), for each
    /// 20 s over the limit and for each three harsh manoeuvres; never below one.</summary>
    public int Stars
    {
        get
        {
            float lost = RedLights + VehicleCollisions + PedestrianCollisions + BuildingCollisions + SecondsSpeeding / 20f + (HarshBraking + HarshCornering) / 3f;
            return Math.Clamp(5 - (int)MathF.Floor(lost), 1, 5);
        }
    }

    public void Clear()
    {
        RedLights = 0;
        VehicleCollisions = 0;
        PedestrianCollisions = 0;
        BuildingCollisions = 0;
        SecondsSpeeding = 0;
        HarshBraking = 0;
        HarshCornering = 0;
    }

    /// <summary>One line for the completion panel and the autoplayer.</summary>
    public string Summary() => System.FormattableString.Invariant(
        $"{Stars}/5 stars: red lights {RedLights}, collisions {VehicleCollisions}, pedestrians hit {PedestrianCollisions}, buildings hit {BuildingCollisions}, over the limit {SecondsSpeeding:0} s, harsh braking {HarshBraking}, harsh turns {HarshCornering}");
}
