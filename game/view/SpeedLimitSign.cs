using Coachline.Engine;
using Coachline.Game.Traffic;
using Coachline.Game.World;
using Coachline.Vehicle;

namespace Coachline.Game.View;

/// <summary>The HUD's round limit sign: the speed limit where the coach is (50 in towns, 90 outside), in km/h. Each frame, main thread.</summary>
public sealed class SpeedLimitSign : Behaviour
{
    public WorldLayout Layout;
    public UiText Number;

    private int _shown = -1;
    private PlayerVehicle.Watch _active;

    public override void OnFrame()
    {
        var coach = _active.Get();
        if (Layout == null || Number == null || coach?.Object == null || coach.Object.IsDestroyed) return;
        int limit = (int)MathF.Round(TrafficNetwork.LimitAt(Layout, coach.Object.Transform.Position) * 3.6f);
        if (limit == _shown) return;
        _shown = limit;
        Number.Text = limit == 50 ? "50" : limit == 90 ? "90" : limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
