/*
 * Serves the scripts' driving commands by passing them to a CoachAutopilot that is built on first
 * use and kept until the runtime shows a different scene. DriveTo and PlaceAt both reach it
 * through Autopilot(), while HasCoach and Describe read the world directly and never build one.
 */
using Coachline.App.Scripting;
using Coachline.Engine;
using Coachline.Game.Autopilot;
using Coachline.Game.Driving;
using Coachline.Vehicle;
using System.Collections;

namespace Coachline.App;

/// <summary>Scripts' `drive-to` and `place-at`, on the game's autopilot. One autopilot per scene: a new scene brings its own world.</summary>
public sealed class AutopilotDrivingTools : IDrivingTools
{
    private readonly Runtime _runtime;
    private CoachAutopilot _autopilot;
    private Scene _scene;

    public AutopilotDrivingTools(Runtime runtime) => _runtime = runtime;

    public IEnumerator DriveTo(string zoneName, Action<bool, string> done) => Autopilot().DriveTo(zoneName, done);

    public bool PlaceAt(string zoneName, out string message) => Autopilot().PlaceAt(zoneName, out message);

    public bool HasCoach => DrivenCoach.Active() != null;

    public string Describe(SceneObject obj)
    {
        // Components are tested before the tag, so an object with a Parking reads as a starting
        // stop whatever its tag says. A city number without a name gives "starting stop, no city".
        if (obj.Get<Parking>() is { } start) return "starting stop, " + (RouteTable.CityName(start.CityNumber) ?? "no city");
        if (obj.Get<LevelClearParking>() is { } end) return "destination stop, " + (RouteTable.CityName(end.CityNumber) ?? "no city");
        if (PlayerVehicle.Active is { } coach && coach.Object == obj) return "coach";
        return obj.Tag switch
        {
            DrivingTags.Fuel => "fuel zone",
            DrivingTags.EndPoint => "end point",
            _ => null,
        };
    }

    private CoachAutopilot Autopilot()
    {
        // The scene is stored with the autopilot built for it, and the two must change together
        // for this comparison to hold.
        if (_autopilot == null || _scene != _runtime.Scene)
        {
            _scene = _runtime.Scene;
            _autopilot = new CoachAutopilot(_runtime);
        }
        return _autopilot;
    }
}
