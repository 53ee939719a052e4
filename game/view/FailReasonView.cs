using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;

namespace Coachline.Game.View;

/// <summary>
/// Keeps the failure panel's line telling which ran out: an empty tank or the clock. Decided every
/// frame until the panel shows (it shows after the delayed game-over call, with the line already
/// right) and kept while it stays up. Frame step, main thread.
/// </summary>
public sealed class FailReasonView : Behaviour
{
    public CoachFleet Fleet;
    public SceneObject Panel;
    public UiText Reason;

    public const string TankText = "Out of fuel: the tank ran dry.";
    public const string ClockText = "Out of time: the clock ran out.";

    public override void OnFrame()
    {
        if (Panel.IsActive) return;
        int i = Fleet.ActiveIndex;
        var v = i >= 0 ? Fleet.Vehicle(i) : null;
        if (v == null) return;
        var line = v.FuelLevel <= 0f ? TankText : ClockText;
        if (Reason.Text != line) Reason.Text = line;
    }
}
