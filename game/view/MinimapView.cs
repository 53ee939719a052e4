using Coachline.Engine;
using Coachline.Game.Scenes.Gameplay;
using Coachline.Game.World;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// The HUD's round map: the world around the active coach, turned so the coach points up, with
/// the way of the job under way and a marker for the stop to drive to (kept at the rim when it
/// is out of sight). The picture is repainted a few times a second into one texture without
/// allocating, and only when something on it changed, so an unchanged map costs no upload.
/// Frame step, main thread.
/// </summary>
public sealed class MinimapView : Behaviour
{
    public const int Pixels = 160;

    /// <summary>The dot for the player on foot (blue, unlike anything else on the map).</summary>
    public static readonly Color WalkerColor = new(0.2f, 0.55f, 1f);

    public CoachFleet Fleet;
    public MinimapRaster Map;
    public UiImage Image;
    public StopGuidance Guidance;
    public WorldLayout Layout;

    /// <summary>The walk round the coach: the player on foot shows as a dot beside it.</summary>
    public WalkAroundView OnFoot;

    /// <summary>Every route object, city by city, route by route, and the way each shows.</summary>
    public SceneObject[] Routes = Array.Empty<SceneObject>();
    public List<Vector3>[] RouteWays = Array.Empty<List<Vector3>>();

    /// <summary>Metres of world per map pixel.</summary>
    public float MetresPerPixel = 2.2f;
    public float Interval = 0.1f;

    public Texture Texture { get; private set; }
    private int _shownRoute = -2;
    private float _wait;
    private readonly Color[] _palette = new Color[256];
    private const float StillMetres = 0.05f;
    private const float StillFacing = 0.99999f;

    // What the last picture showed; the same view again is not repainted.
    private Vector3 _paintedAt = new(float.NaN);
    private Vector3 _paintedFacing;
    private int _paintedTarget = int.MinValue;
    private int _paintedRoute = -2;
    private Vector3 _paintedWalker = new(float.NaN);

    public override void OnCreate()
    {
        Texture = new Texture("minimap", Pixels, Pixels) { Repeat = false, Smooth = true };
        Texture.Fill(MinimapRaster.Palette[0]);
        if (Image != null) Image.Texture = Texture;
        for (int i = 0; i < 256; i++)
        {
            int baseIndex = i & 0x7F;
            var c = baseIndex < MinimapRaster.Palette.Length ? MinimapRaster.Palette[baseIndex] : MinimapRaster.Palette[0];
            if ((i & MinimapRaster.RouteBit) != 0 && baseIndex != MinimapRaster.Grass) c = MinimapRaster.RouteColor;
            else if ((i & MinimapRaster.RouteBit) != 0) c = Color.Lerp(c, MinimapRaster.RouteColor, 0.6f);
            _palette[i] = c;
        }
    }

    public override void OnFrame()
    {
        UpdateRoute();
        _wait -= GameTime.FrameSeconds;
        if (_wait > 0) return;
        _wait = Interval;
        // Nobody sees the map in a headless run; its pixels are the costliest part of a frame there.
        if (Object.Scene.Runtime.IsDrawn) Repaint();
    }

    private void UpdateRoute()
    {
        if (Map == null) return;
        int active = -1;
        for (int i = 0; i < Routes.Length; i++)
            if (Routes[i] != null && Routes[i].IsActiveInTree) { active = i; break; }
        if (active == _shownRoute) return;
        _shownRoute = active;
        Map.SetRoute(active >= 0 && active < RouteWays.Length ? RouteWays[active] : null);
        _wait = 0;
    }

    private void Repaint()
    {
        if (Map == null || Fleet == null || Texture == null) return;
        int ci = Fleet.ActiveIndex;
        if (ci < 0) return;
        var t = Fleet.Coach(ci).Transform;
        var pos = t.Position;
        var f = t.Forward;
        var fwd = new Vector3(f.X, 0, f.Z);
        if (fwd.LengthSquared() < 1e-6f) fwd = -Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        int target = Guidance == null ? -1 : Guidance.TargetCity * 2 + (Guidance.TargetIsDestination ? 1 : 0);
        // A coach at rest still trembles on its springs by far less than a map pixel.
        bool still = Vector3.DistanceSquared(pos, _paintedAt) < StillMetres * StillMetres && Vector3.Dot(fwd, _paintedFacing) > StillFacing;
        // The player on foot, or NaN while they are at the wheel.
        var walker = new Vector3(float.NaN);
        if (OnFoot != null && OnFoot.OnFootAt(out var at)) walker = at;
        bool walking = !float.IsNaN(walker.X);
        bool walkerStill = walking ? Vector3.DistanceSquared(walker, _paintedWalker) < StillMetres * StillMetres : float.IsNaN(_paintedWalker.X);
        if (still && walkerStill && target == _paintedTarget && _shownRoute == _paintedRoute) return;
        _paintedWalker = walker;
        _paintedAt = pos;
        _paintedFacing = fwd;
        _paintedTarget = target;
        _paintedRoute = _shownRoute;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var px = Texture.Pixels;
        float half = Pixels / 2f;
        float m = MetresPerPixel;
        for (int y = 0; y < Pixels; y++)
        {
            float ahead = (half - y - 0.5f) * m;
            float bx = pos.X + fwd.X * ahead, bz = pos.Z + fwd.Z * ahead;
            int row = y * Pixels;
            for (int x = 0; x < Pixels; x++)
            {
                float side = (x + 0.5f - half) * m;
                px[row + x] = _palette[Map.At(bx + right.X * side, bz + right.Z * side)];
            }
        }
        DrawTarget(pos, fwd, right);
        DrawCoach();
        if (walking) DrawWalker(walker - pos, fwd, right);
        Texture.Version++;
    }

    // The stop to drive to: a ring where it is, or at the edge of the map in its direction.
    private void DrawTarget(Vector3 pos, Vector3 fwd, Vector3 right)
    {
        if (Guidance == null || Layout == null || Guidance.TargetCity < 0) return;
        var city = Layout.Cities[Guidance.TargetCity];
        var bay = Guidance.TargetIsDestination ? city.DestinationStop : city.StartStop;
        var d = bay.Centre - pos;
        float sx = Vector3.Dot(d, right) / MetresPerPixel, sy = -Vector3.Dot(d, fwd) / MetresPerPixel;
        float half = Pixels / 2f, limit = half - 9f;
        float r = MathF.Sqrt(sx * sx + sy * sy);
        if (r > limit) { sx *= limit / r; sy *= limit / r; }
        var colour = Guidance.TargetIsDestination ? MinimapRaster.Palette[MinimapRaster.FinalBay] : MinimapRaster.Palette[MinimapRaster.StartBay];
        Disc(half + sx, half + sy, 6f, Color.White);
        Disc(half + sx, half + sy, 4.5f, colour);
    }

    // The coach in the middle, pointing up.
    private void DrawCoach()
    {
        float c = Pixels / 2f;
        for (int y = -8; y <= 7; y++)
            for (int x = -6; x <= 6; x++)
            {
                float v = (y + 8) / 15f; // 0 at the tip, 1 at the base
                float w = 6f * v;
                if (MathF.Abs(x) > w) continue;
                bool edge = MathF.Abs(x) > w - 1.5f || y == 7;
                Set((int)(c + x), (int)(c + y), edge ? Color.Black : new Color(1f, 0.85f, 0.2f));
            }
    }

    // The player on foot: a white-ringed blue dot where they stand.
    private void DrawWalker(Vector3 d, Vector3 fwd, Vector3 right)
    {
        float half = Pixels / 2f;
        float sx = Vector3.Dot(d, right) / MetresPerPixel, sy = -Vector3.Dot(d, fwd) / MetresPerPixel;
        Disc(half + sx, half + sy, 3.5f, Color.White);
        Disc(half + sx, half + sy, 2.5f, WalkerColor);
    }

    private void Disc(float cx, float cy, float radius, Color colour)
    {
        int r = (int)MathF.Ceiling(radius);
        for (int y = -r; y <= r; y++)
            for (int x = -r; x <= r; x++)
                if (x * x + y * y <= radius * radius) Set((int)(cx + x), (int)(cy + y), colour);
    }

    private void Set(int x, int y, Color c)
    {
        if ((uint)x < Pixels && (uint)y < Pixels) Texture.Pixels[y * Pixels + x] = c;
    }
}
