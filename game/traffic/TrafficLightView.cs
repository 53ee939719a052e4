using Coachline.Engine;

namespace Coachline.Game.Traffic;

/// <summary>
/// Lights the lamps of the town crossroads' signals: for each junction and axis one lit object per
/// colour, of which only the one showing is active. Looks once a drawn frame and switches an object
/// only when its light changes (main thread).
/// </summary>
public sealed class TrafficLightView : Behaviour
{
    public TrafficNetwork Network;
    /// <summary>The signalled junctions (indices into the network's junctions).</summary>
    public int[] Junctions;
    /// <summary>Lamps of each of those junctions, by axis * 3 + light (green, amber, red).</summary>
    public SceneObject[][] Lamps;

    private int[] _shown = Array.Empty<int>();

    public override void OnFrame()
    {
        // Lamps are for the eyes alone: with nothing drawn none is switched, and the first drawn
        // frame lights each signal as it stands then.
        if (Network == null || Lamps == null || Junctions == null || !Object.Scene.Runtime.IsDrawn) return;
        if (_shown.Length != Lamps.Length * 2)
        {
            _shown = new int[Lamps.Length * 2];
            Array.Fill(_shown, -1);
        }
        var junctions = Network.Junctions;
        for (int j = 0; j < Lamps.Length; j++)
        {
            var set = Lamps[j];
            var junction = junctions[Junctions[j]];
            for (int axis = 0; axis < 2; axis++)
            {
                int light = (int)junction.LightFor(axis);
                int k = j * 2 + axis;
                if (_shown[k] == light) continue;
                if (_shown[k] >= 0) set[axis * 3 + _shown[k]].IsActive = false;
                set[axis * 3 + light].IsActive = true;
                _shown[k] = light;
            }
        }
    }
}
