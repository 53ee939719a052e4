using System.Numerics;

namespace Coachline.Game.Traffic;

// How the junctions take the coach into account.
public sealed partial class TrafficSimulation
{
    // The lights have just moved on this step: a coach at a line that has just turned green holds
    // the box from this very step, before the front row of that green (the oncoming turners among
    // them) is let in across its way. Without a change of lights the answer is the one from before.
    private void CoachHoldsBoxAfterLights(in CoachProbe coach, ReadOnlySpan<int> nearCoach)
    {
        var junctions = _net.Junctions;
        foreach (int j in nearCoach)
        {
            var jn = junctions[j];
            if (!jn.Signalled || jn.CoachInside || !CoachHoldsBox(jn, coach)) continue;
            var to = jn.Position - coach.Centre;
            // Behind a vehicle in its own lane the coach takes its turn after it, as ever.
            if (to.Length() >= jn.Radius + coach.HalfLength * 0.5f
                && CoachBehindVehicle(jn, coach)) continue;
            jn.CoachInside = true;
        }
    }
}
