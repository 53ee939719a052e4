using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using System.Globalization;

namespace Coachline.Game.View;

/// <summary>
/// The driving HUD's instruments for the active coach: speed as a number and an arc, the gear,
/// and the fuel gauge, which turns red when the tank runs low. Frame step; every text shown is
/// made in advance so nothing is allocated while driving.
/// </summary>
public sealed class HudGauges : Behaviour
{
    public CoachFleet Fleet;
    public UiText SpeedText;
    public UiImage SpeedArc;
    public UiText GearText;
    public UiImage FuelFill;

    /// <summary>Speed at which the arc is full (km/h).</summary>
    public float FullScaleKmh = 120f;

    public static readonly Color FuelColor = new(0.35f, 0.85f, 0.4f);
    public static readonly Color FuelLowColor = new(0.95f, 0.25f, 0.2f);

    private readonly string[] _numbers = new string[241];
    private readonly string[] _gears = new string[8];

    public override void OnCreate()
    {
        for (int i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        _gears[0] = "Reverse";
        _gears[1] = "Neutral";
        for (int g = 0; g < 6; g++) _gears[g + 2] = "Gear " + (g + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows miles per hour instead of km/h (the player's units option, read at scene start).</summary>
    public bool Mph { get; set; }

    public override void OnStart() => ReadUnits(new Coachline.Game.State.GameOptions(Object.Scene.Runtime.Prefs));

    public void ReadUnits(Coachline.Game.State.GameOptions options)
    {
        Mph = options.Mph;
        var unit = Object.FindChild("SpeedUnit")?.Get<UiText>();
        if (unit != null) unit.Text = Mph ? "mph" : "km/h";
    }

    public override void OnFrame()
    {
        if (Fleet == null) return;
        int i = Fleet.ActiveIndex;
        if (i < 0) return;
        var v = Fleet.Vehicle(i);
        if (v == null) return;
        float kmh = v.SpeedKmh;
        int shown = Math.Clamp((int)MathF.Round(Mph ? kmh / 1.609344f : kmh), 0, _numbers.Length - 1);
        if (SpeedText != null) SpeedText.Text = _numbers[shown];
        if (SpeedArc != null) SpeedArc.FillAmount = Math.Clamp(kmh / FullScaleKmh, 0f, 1f);
        if (GearText != null)
        {
            int g = v.NeutralGear ? 1 : v.Gear < 0 ? 0 : Math.Clamp(v.Gear + 2, 2, _gears.Length - 1);
            GearText.Text = _gears[g];
        }
        if (FuelFill != null)
        {
            float share = v.FuelCapacity > 0 ? Math.Clamp(v.FuelLevel / v.FuelCapacity, 0f, 1f) : 0f;
            FuelFill.FillAmount = share;
            var c = share < 0.2f ? FuelLowColor : FuelColor;
            if (FuelFill.Color != c) FuelFill.Color = c;
        }
    }
}
