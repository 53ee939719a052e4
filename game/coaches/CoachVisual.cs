using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// The objects of one built coach model. Wheels and door leaves are separate objects so the
/// driving scene can spin and steer the wheels and swing the doors; seat anchors mark where
/// seated passengers go. Main thread, like the scene it lives in.
/// </summary>
public sealed class CoachVisual
{
    /// <summary>How far each door leaf swings out when fully open, in degrees.</summary>
    public const float DoorOpenDegrees = 95f;

    internal CoachVisual(CoachDesign design, SceneObject root, SceneObject body, SceneObject[] wheels, SceneObject[] doorLeaves, SceneObject[] seats)
    {
        Design = design;
        Root = root;
        Body = body;
        Wheels = wheels;
        DoorLeaves = doorLeaves;
        SeatAnchors = seats;
    }

    public CoachDesign Design { get; }

    /// <summary>The object the model was built under (or created for it).</summary>
    public SceneObject Root { get; }

    /// <summary>The painted shell; its children carry the glass, trim and lamps.</summary>
    public SceneObject Body { get; }

    /// <summary>FL, FR, BL, BR: each centred on its axle, rotating about local X spins it.</summary>
    public IReadOnlyList<SceneObject> Wheels { get; }

    public SceneObject WheelFL => Wheels[0];
    public SceneObject WheelFR => Wheels[1];
    public SceneObject WheelBL => Wheels[2];
    public SceneObject WheelBR => Wheels[3];

    /// <summary>Front leaf and rear leaf, each with its origin on its hinge.</summary>
    public IReadOnlyList<SceneObject> DoorLeaves { get; }

    /// <summary>One anchor per entry of <see cref="CoachDesign.SeatPositions"/>.</summary>
    public IReadOnlyList<SceneObject> SeatAnchors { get; }

    /// <summary>Poses both door leaves: 0 shut, 1 fully open (they swing outwards about their hinges).</summary>
    public void SetDoorOpen(float amount)
    {
        float t = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0f, 1f);
        float radians = DoorOpenDegrees * t * MathF.PI / 180f;
        DoorLeaves[0].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -radians);
        DoorLeaves[1].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    }
}
