using Coachline.Engine;
using Coachline.Game.Art;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// The driver's place as seen from the seat: where the eyes are, a dashboard with its gauges and
/// the windscreen frame seen from inside (one mesh), and the steering wheel (its own mesh, so it
/// can turn). Everything is placed from the eye, so each coach gets a dashboard the driver looks
/// over whatever its floor and windscreen heights. Coach frame: metres, forward −Z, right-hand
/// drive (+X). Scene building, main thread.
/// </summary>
internal sealed class CoachCockpitMesher
{
    private static readonly Vector2 NoTexture = Vector2.Zero;
    private static readonly Color DashTop = new(0.06f, 0.06f, 0.065f);
    private static readonly Color DashFace = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Frame = new(0.05f, 0.05f, 0.055f);
    private static readonly Color Bezel = new(0.62f, 0.64f, 0.68f);
    private static readonly Color Dial = new(0.03f, 0.03f, 0.04f);
    private static readonly Color Needle = new(1f, 0.55f, 0.1f);
    private static readonly Color Grip = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Hub = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Mark = new(0.85f, 0.85f, 0.8f);

    /// <summary>Tilt of the steering wheel's plane from level, degrees (a coach's wheel lies fairly flat).</summary>
    public const float WheelTiltDegrees = 42f;

    public const float WheelRadius = 0.22f;

    private readonly CoachLayout _k;
    private readonly CoachShape _s;

    public CoachCockpitMesher(CoachDesign d)
    {
        _k = new CoachLayout(d.Shape, d.Length, d.Width, d.Height, d.WheelRadius);
        _s = d.Shape;
        // Seated eye height over the cab floor, but low enough on a double-decker to see out
        // under the upper deck.
        float eyeY = Math.Min(_s.FloorHeight + 1.2f, _s.FrontWindows[0].Top - 0.45f);
        Eye = new Vector3(_k.HW - 0.75f, eyeY, _k.ZF + 1.3f);
        WheelHub = Eye + new Vector3(0, -0.5f, -0.58f);
    }

    /// <summary>The driver's eyes, coach frame.</summary>
    public Vector3 Eye { get; }

    /// <summary>Centre of the steering wheel, coach frame.</summary>
    public Vector3 WheelHub { get; }

    /// <summary>The wheel's pose straight ahead: its axis tipped back towards the driver.</summary>
    public static Quaternion WheelRest => Quaternion.CreateFromAxisAngle(Vector3.UnitX, WheelTiltDegrees * MathF.PI / 180f);

    private float DashTopY => Eye.Y - 0.45f;
    private float DashRearZ => Eye.Z - 0.85f;

    /// <summary>Dashboard, instrument binnacle with its dials, and the windscreen frame: one mesh.</summary>
    public Mesh BuildDash(string name)
    {
        var b = new SurfaceBuilder();
        float inner = _k.HW - _k.C;
        float front = _k.ZF + 0.08f;
        float top = DashTopY, rear = DashRearZ;
        float low = Math.Min(_s.FloorHeight, _s.FrontWindows[0].Bottom);

        // The dash across the cab, up to the foot of the windscreen; a lighter face towards the driver.
        b.Box(new(-inner + 0.04f, low, front), new(inner - 0.04f, top, rear), DashTop, NoTexture, skip: SurfaceBuilder.Faces.PosZ | SurfaceBuilder.Faces.NegY);
        b.Quad(new(-inner + 0.04f, low, rear), new(inner - 0.04f, low, rear), new(inner - 0.04f, top, rear), new(-inner + 0.04f, top, rear), Vector3.UnitZ, DashFace, NoTexture);
        // A lip along the rear edge of the top, so the dash reads as a moulding, not a block.
        b.Box(new(-inner + 0.04f, top - 0.04f, rear - 0.02f), new(inner - 0.04f, top + 0.015f, rear + 0.03f), DashFace.Scale(0.7f), NoTexture);

        // Instrument binnacle in front of the driver, its dials facing the eye over the wheel.
        float bx = Eye.X;
        float b0 = top, b1 = Eye.Y - 0.31f;
        float bz1 = rear - 0.02f, bz0 = bz1 - 0.22f;
        b.Box(new(bx - 0.28f, b0 - 0.01f, bz0), new(bx + 0.28f, b1, bz1), DashTop, NoTexture, skip: SurfaceBuilder.Faces.PosZ | SurfaceBuilder.Faces.NegY);
        b.Quad(new(bx - 0.28f, b0, bz1), new(bx + 0.28f, b0, bz1), new(bx + 0.28f, b1, bz1), new(bx - 0.28f, b1, bz1), Vector3.UnitZ, new Color(0.1f, 0.1f, 0.11f), NoTexture);
        // A hood over the dials.
        b.Box(new(bx - 0.29f, b1, bz0 - 0.02f), new(bx + 0.29f, b1 + 0.015f, bz1 + 0.03f), DashTop, NoTexture);
        float cy = (b0 + b1) / 2 + 0.005f;
        Gauge(b, new Vector3(bx - 0.13f, cy, bz1), 0.058f, -40f);
        Gauge(b, new Vector3(bx + 0.13f, cy, bz1), 0.058f, 25f);
        Gauge(b, new Vector3(bx, cy + 0.01f, bz1), 0.036f, 60f);
        // Two small dials and a row of switches on a pod that stands on the dash towards the middle
        // of the cab: high enough in the view to show above the on-screen steering controls in
        // the screen's lower corner, low enough to stay under the windscreen's foot.
        float pz1 = rear - 0.12f, pz0 = pz1 - 0.08f, py = top + 0.1f;
        b.Box(new(bx - 0.98f, top - 0.01f, pz0), new(bx - 0.42f, py, pz1), DashTop, NoTexture, skip: SurfaceBuilder.Faces.NegY);
        b.Quad(new(bx - 0.98f, top, pz1 + 0.001f), new(bx - 0.42f, top, pz1 + 0.001f), new(bx - 0.42f, py, pz1 + 0.001f), new(bx - 0.98f, py, pz1 + 0.001f), Vector3.UnitZ, new Color(0.1f, 0.1f, 0.11f), NoTexture);
        Gauge(b, new Vector3(bx - 0.5f, top + 0.05f, pz1), 0.035f, -70f);
        Gauge(b, new Vector3(bx - 0.6f, top + 0.05f, pz1), 0.035f, 10f);
        for (int k = 0; k < 4; k++)
        {
            float x = bx - 0.92f + k * 0.06f;
            b.Box(new(x, top + 0.03f, pz1), new(x + 0.035f, top + 0.07f, pz1 + 0.015f), k == 1 ? Needle : Mark.Scale(0.6f), NoTexture);
        }

        WindscreenFrame(b, inner);
        return b.Build(name);
    }

    /// <summary>
    /// The body's skin is one-sided, so from the seat the windscreen had no edges: thin posts and
    /// a header rail give it a frame without hiding the road.
    /// </summary>
    private void WindscreenFrame(SurfaceBuilder b, float inner)
    {
        const float post = 0.045f;
        float z0 = _k.ZF + 0.06f, z1 = _k.ZF + 0.1f;
        foreach (var (bottom, windowTop) in _s.FrontWindows)
        {
            foreach (int side in new[] { 1, -1 })
            {
                float xo = side * inner, xi = side * (inner - post);
                b.Box(new(Math.Min(xo, xi), bottom, z0), new(Math.Max(xo, xi), windowTop, z1), Frame, NoTexture);
            }
            if (_s.SplitWindscreen) b.Box(new(-0.02f, bottom, z0 + 0.01f), new(0.02f, windowTop, z1 - 0.01f), Frame, NoTexture);
            b.Box(new(-inner, windowTop - 0.05f, z0), new(inner, windowTop + 0.02f, z1), Frame, NoTexture);
        }
    }

    /// <summary>
    /// Faces over the dials that the night lights up (one mesh, white, tinted by its material);
    /// call after <see cref="BuildDash"/>, which places the dials.
    /// </summary>
    public Mesh BuildDialFaces(string name)
    {
        var b = new MeshBuilder();
        var facing = Matrix4x4.CreateRotationX(MathF.PI / 2);
        foreach (var (centre, radius) in _dials)
            b.Append(MeshBuilder.CylinderMesh(radius * 0.92f, 0.002f, 16), facing * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0, 0.0175f)), Color.White);
        return b.Build(name);
    }

    private (float Bottom, float Top, float Inner) Windscreen =>
        (_s.FrontWindows[0].Bottom, _s.FrontWindows[0].Top, _k.HW - _k.C - 0.045f);

    /// <summary>A sheet just inside the lower windscreen, facing the driver, for rain on the glass.</summary>
    public Mesh BuildWindscreenSheet(string name)
    {
        var (bottom, top, inner) = Windscreen;
        float z = _k.ZF + 0.115f;
        var b = new MeshBuilder();
        // One tile of drops every 60 cm or so.
        var tiles = new Vector2(MathF.Max(1, MathF.Round(2 * inner / 0.6f)), MathF.Max(1, MathF.Round((top - bottom) / 0.6f)));
        b.Quad(new(-inner, bottom, z), new(inner, bottom, z), new(inner, top, z), new(-inner, top, z), Color.White, tiles);
        return b.Build(name);
    }

    /// <summary>Pivots of the two wipers at the foot of the windscreen (coach frame) and their blades' length.</summary>
    public (Vector3 Left, Vector3 Right, float Length) Wipers
    {
        get
        {
            var (bottom, top, inner) = Windscreen;
            float z = _k.ZF + 0.105f;
            float length = Math.Min(inner * 0.9f, (top - bottom) * 0.85f);
            return (new Vector3(-inner * 0.5f, bottom + 0.04f, z), new Vector3(inner * 0.45f, bottom + 0.04f, z), length);
        }
    }

    /// <summary>A wiper blade standing up from its pivot along local +Y, seen from inside.</summary>
    public static Mesh BuildWiperBlade(string name, float length)
    {
        var b = new MeshBuilder();
        var blade = new Color(0.09f, 0.09f, 0.1f);
        b.Box(new Vector3(0, length * 0.5f, 0), new Vector3(0.045f, length, 0.012f), blade);
        b.Box(new Vector3(0, 0, 0), new Vector3(0.05f, 0.05f, 0.02f), blade);
        return b.Build(name);
    }

    private readonly List<(Vector3 Centre, float Radius)> _dials = new();

    /// <summary>A round dial facing the driver (+Z) with a bezel and a needle at `needleDegrees` from straight up.</summary>
    private void Gauge(SurfaceBuilder b, Vector3 centre, float radius, float needleDegrees)
    {
        _dials.Add((centre, radius));
        var facing = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.Append(MeshBuilder.CylinderMesh(radius + 0.012f, 0.012f, 16), facing * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0, 0.006f)), Bezel, NoTexture);
        b.Append(MeshBuilder.CylinderMesh(radius, 0.006f, 16), facing * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0, 0.014f)), Dial, NoTexture);
        float a = needleDegrees * MathF.PI / 180f;
        var tip = centre + new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * radius * 0.8f + new Vector3(0, 0, 0.02f);
        b.Beam(centre + new Vector3(0, 0, 0.02f), tip, radius * 0.08f + 0.003f, Needle, NoTexture);
    }

    /// <summary>
    /// The steering wheel lying in its local XZ plane, turning about local +Y; the origin is the
    /// hub. A pale band at the far side (local −Z, twelve o'clock for the driver) shows the turn.
    /// </summary>
    public static Mesh BuildSteeringWheel(string name)
    {
        var b = new SurfaceBuilder();
        const int segments = 18;
        const float rim = 0.032f;
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0), 0, -MathF.Cos(a0)) * WheelRadius;
            var p1 = new Vector3(MathF.Sin(a1), 0, -MathF.Cos(a1)) * WheelRadius;
            bool top = k == 0 || k == segments - 1;
            // Slight overlap so the segments close at the joints.
            var d = (p1 - p0) * 0.06f;
            b.Beam(p0 - d, p1 + d, rim, top ? Mark : Grip, NoTexture);
        }
        foreach (float deg in new[] { 90f, 180f, 270f })
        {
            float a = deg * MathF.PI / 180f;
            var end = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)) * (WheelRadius - rim / 2);
            b.Beam(new Vector3(0, -0.01f, 0), end, 0.035f, Hub, NoTexture);
        }
        b.Append(MeshBuilder.CylinderMesh(0.06f, 0.05f, 12), Matrix4x4.CreateTranslation(0, -0.01f, 0), Hub, NoTexture);
        // The column down into the dash.
        b.Beam(new Vector3(0, -0.03f, 0), new Vector3(0, -0.45f, 0), 0.06f, Grip, NoTexture);
        return b.Build(name);
    }
}
