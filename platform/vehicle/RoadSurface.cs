namespace Coachline.Vehicle;

/// <summary>How much of the tyres' dry grip a road gives (<see cref="VehicleController.SurfaceGrip"/>).</summary>
public static class RoadSurface
{
    public const float Dry = 1f;

    /// <summary>Wet asphalt in steady rain: about two thirds of the dry grip.</summary>
    public const float Wet = 0.62f;
}
