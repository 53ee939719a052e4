using System.Collections;
using Coachline.Engine;

namespace Coachline.App.Scripting;

/// <summary>What scripts need from the game's autopilot: drive to a zone and park, or be placed in one.</summary>
public interface IDrivingTools
{
    /// <summary>A routine stepped once per frame; it reports success or a reason when it ends.</summary>
    IEnumerator DriveTo(string zoneName, Action<bool, string> done);

    /// <summary>Puts the active coach, stopped, in the zone. False with a reason when it cannot.</summary>
    bool PlaceAt(string zoneName, out string message);

    /// <summary>Whether there is a coach to drive or place now (a driving scene puts its coach out on its first frame).</summary>
    bool HasCoach => true;

    /// <summary>What a world object is to a script ("starting stop, London", "coach"); null for anything else.</summary>
    string Describe(SceneObject obj) => null;
}
