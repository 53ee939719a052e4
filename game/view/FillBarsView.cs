using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.Scenes.Gameplay;

namespace Coachline.Game.View;

/// <summary>
/// Decides which of the HUD's fill bars are drawn. A stop's "hold still" bar is drawn only while
/// its zone is filling (all four wheels inside), so an emptied bar left behind when the coach
/// drives on does not linger over the dashboard; at a fuel station the trigger-driven progress
/// bar gives way to a gauge of the tank itself, which fills with the fuel and stops when full.
/// Only drawing changes (each bar's alpha): the bars' objects and fill amounts stay as the stop
/// behaviours leave them. Frame step, after the physics steps of the frame.
/// </summary>
public sealed class FillBarsView : Behaviour
{
    public StopZone[] Zones;
    public SceneObject[] ZoneBars;
    public SceneObject PetrolBar;
    public UiImage TankBar;
    public UiText TankLabel;
    public CoachFleet Fleet;

    public const string RefuellingText = "Refuelling";
    public const string TankFullText = "Tank full";

    /// <summary>A fuel bar that hid itself on completion shows again on the next report; this bridges that gap (seconds).</summary>
    private const float FuelGap = 0.15f;

    private float _sinceFuelBar = float.MaxValue;

    public override void OnCreate() => Draw(TankBar?.Object, false);

    public override void OnFrame()
    {
        for (int k = 0; k < Zones.Length && k < ZoneBars.Length; k++)
            Draw(ZoneBars[k], Filling(Zones[k]));
        ShowTank();
    }

    private static bool Filling(StopZone z) =>
        z != null && z.Object.IsActiveInTree && z.FrontLeft && z.FrontRight && z.BackLeft && z.BackRight;

    private void ShowTank()
    {
        bool atPump = PetrolBar != null && PetrolBar.IsActive;
        _sinceFuelBar = atPump ? 0f : _sinceFuelBar + Object.Scene.Runtime.Clock.FrameSeconds;
        Draw(PetrolBar, false);
        int i = Fleet?.ActiveIndex ?? -1;
        var vehicle = i >= 0 ? Fleet.Vehicle(i) : null;
        bool show = vehicle != null && _sinceFuelBar <= FuelGap;
        Draw(TankBar?.Object, show);
        if (!show) return;
        float share = vehicle.FuelCapacity > 0 ? Math.Clamp(vehicle.FuelLevel / vehicle.FuelCapacity, 0f, 1f) : 0f;
        TankBar.FillAmount = share;
        var label = share >= 0.999f ? TankFullText : RefuellingText;
        if (TankLabel.Text != label) TankLabel.Text = label;
    }

    private static void Draw(SceneObject bar, bool on)
    {
        var r = bar?.Get<UiRect>();
        if (r == null) return;
        float a = on ? 1f : 0f;
        if (r.Alpha != a) r.Alpha = a;
    }
}
