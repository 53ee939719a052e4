using Coachline.Engine;

namespace Coachline.Game.Coaches;

/// <summary>
/// The meshes of one catalogue coach: body, trim, lamps, glass, a wheel and the two door leaves,
/// and for the driving scene the cab's dashboard, steering wheel, dial faces, windscreen rain
/// sheet, wiper blade and headlight spill. Made on first use and kept by the game's catalogue, so
/// the garage's two models of a coach and every load of the driving scene share one set. Nothing
/// changes a coach's meshes after they are made (paint changes its materials). Main thread.
/// </summary>
internal sealed class CoachMeshes
{
    private CoachCockpitMesher _cockpit;
    private Mesh _dash, _steeringWheel, _dialFaces, _windscreen, _wiper;

    public CoachMeshes(CoachDesign d)
    {
        Design = d;
        var layout = new CoachLayout(d.Shape, d.Length, d.Width, d.Height, d.WheelRadius);
        Layout = layout;
        var shell = new CoachBodyMesher(layout);
        var trim = new CoachTrimMesher(layout);
        Shell = shell.BuildShell($"{d.Name} shell");
        Trim = trim.BuildTrim($"{d.Name} trim");
        Lamps = trim.BuildLamps($"{d.Name} lamps");
        Glass = shell.BuildGlass($"{d.Name} glass");
        Wheel = CoachPartsMesher.BuildWheel($"{d.Name} wheel", d.WheelRadius, d.WheelWidth);
        float leafWidth = d.Shape.DoorWidth / 2 - 0.01f;
        float bottom = d.Shape.SkirtHeight + 0.03f, top = d.Shape.DoorTop - 0.03f;
        var leaves = new Mesh[2];
        for (int k = 0; k < 2; k++) leaves[k] = CoachPartsMesher.BuildDoorLeaf($"{d.Name} door {k}", leafWidth, bottom, top, k == 0 ? 1 : -1);
        DoorLeaves = leaves;
    }

    public CoachDesign Design { get; }
    public CoachLayout Layout { get; }
    public Mesh Shell { get; }
    public Mesh Trim { get; }
    public Mesh Lamps { get; }
    public Mesh Glass { get; }
    public Mesh Wheel { get; }
    public IReadOnlyList<Mesh> DoorLeaves { get; }

    /// <summary>The cab's measures: where the eyes, the wheel's hub and the wipers are.</summary>
    public CoachCockpitMesher Cockpit => _cockpit ??= new CoachCockpitMesher(Design);

    public Mesh Dash => _dash ??= Cockpit.BuildDash($"{Design.Name} dashboard");
    public Mesh SteeringWheel => _steeringWheel ??= CoachCockpitMesher.BuildSteeringWheel($"{Design.Name} steering wheel");
    public Mesh DialFaces => _dialFaces ??= Cockpit.BuildDialFaces($"{Design.Name} dial faces");
    public Mesh WindscreenSheet => _windscreen ??= Cockpit.BuildWindscreenSheet($"{Design.Name} windscreen rain");
    public Mesh WiperBlade => _wiper ??= CoachCockpitMesher.BuildWiperBlade($"{Design.Name} wiper", Cockpit.Wipers.Length);
}
