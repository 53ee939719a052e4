using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>Turns a garage coach on its turntable, a little every physics step.</summary>
public class BusRotation : Behaviour
{
    private const float DegreesPerStepFactor = 0.017453292f;

    public float rotSpeed = 10f;

    public override void OnPhysicsStep()
    {
        float radians = rotSpeed * DegreesPerStepFactor * MathF.PI / 180f;
        // Multiplying on the right turns about the object's own up axis, not the world's.
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    }
}
