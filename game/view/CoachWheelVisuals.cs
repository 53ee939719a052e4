using Coachline.Engine;
using Coachline.Vehicle;

namespace Coachline.Game.View;

/// <summary>Turns a coach model's wheels with its vehicle: rolling, steering and riding the springs. Frame step.</summary>
public sealed class CoachWheelVisuals : Behaviour
{
    public VehicleController Vehicle;

    /// <summary>The model's wheels in the vehicle's order: FL, FR, BL, BR.</summary>
    public SceneObject[] Wheels = Array.Empty<SceneObject>();

    public override void OnFrame()
    {
        // The model's wheels are for the eyes alone: with nothing drawn they stay as they are,
        // and the first drawn frame puts them where the vehicle's wheels are.
        if (Vehicle == null || !Object.Scene.Runtime.IsDrawn) return;
        var wheels = Vehicle.Wheels;
        int n = Math.Min(wheels.Count, Wheels.Length);
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var t = Wheels[i].Transform;
            t.LocalPosition = w.CenterLocal;
            t.LocalRotation = w.LocalRotation;
        }
    }
}
