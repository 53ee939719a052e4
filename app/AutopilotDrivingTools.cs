using Coachline.App.Scripting;
using Coachline.Engine;
using Coachline.Game.Autopilot;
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

    private CoachAutopilot Autopilot()
    {
        if (_autopilot == null || _scene != _runtime.Scene)
        {
            _scene = _runtime.Scene;
            _autopilot = new CoachAutopilot(_runtime);
        }
        return _autopilot;
    }
}
