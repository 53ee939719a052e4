using Coachline.Engine;
using Coachline.Game.Art;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// The painted shell and the glass of a coach. The shell is open where the windows, the door
/// and the wheel arches are, so the interior shows through the glass; every edge is chamfered.
/// Side faces take the livery by position: u runs along the body so that the lettering reads
/// the right way round on both sides, v from the roof line down to the sill.
/// </summary>
internal sealed class CoachBodyMesher
{
    private readonly CoachLayout _k;
    private readonly CoachShape _s;

    public CoachBodyMesher(CoachLayout layout)
    {
        _k = layout;
        _s = layout.Shape;
    }

    private float V(float y) => Math.Clamp((_k.H - y) / (_k.H - _k.Skirt), 0f, 1f);

    /// <summary>u on a side: increasing towards the front on the right, towards the back on the left.</summary>
    private float SideU(int side, float z) => side > 0 ? (_k.ZR - z) / _k.L : (z - _k.ZF) / _k.L;

    private Func<Vector3, Vector2> SideUv(int side) => p => new Vector2(SideU(side, p.Z), V(p.Y));

    // The front and rear faces carry on from the sides' ends, mirrored back into the texture
    // from each corner, so each half of the face meets its own side without a seam.
    private Func<Vector3, Vector2> FrontUv(int side) => p =>
        new Vector2(side > 0 ? 1 - (_k.HW - _k.C - p.X) / _k.L : (p.X + _k.HW - _k.C) / _k.L, V(p.Y));

    private Func<Vector3, Vector2> RearUv(int side) => p =>
        new Vector2(side > 0 ? (_k.HW - _k.C - p.X) / _k.L : 1 - (p.X + _k.HW - _k.C) / _k.L, V(p.Y));

    private Func<Vector3, Vector2> CornerUv(int side, bool front) => p =>
        MathF.Abs(p.X) >= _k.HW - 1e-3f ? SideUv(side)(p) : front ? FrontUv(side)(p) : RearUv(side)(p);

    public Mesh BuildShell(string name)
    {
        var b = new SurfaceBuilder();
        float top = _k.H - _k.C;
        foreach (int side in new[] { 1, -1 }) Side(b, side, top);
        EndFace(b, front: true, top);
        EndFace(b, front: false, top);
        Roof(b, top);
        return b.Build(name);
    }

    /// <summary>Breakpoints of the side, bottom to top, with whether each layer is a window band.</summary>
    private List<(float Y0, float Y1, int Band)> SideLayers(float top)
    {
        var layers = new List<(float, float, int)> { (_k.Skirt, _k.ArchTop, -1) };
        float y = _k.ArchTop;
        for (int band = 0; band < _s.WindowBands.Length; band++)
        {
            var (bottom, bandTop) = _s.WindowBands[band];
            layers.Add((y, bottom, -1));
            layers.Add((bottom, bandTop, band));
            y = bandTop;
        }
        layers.Add((y, top, -1));
        return layers;
    }

    private void Side(SurfaceBuilder b, int side, float top)
    {
        float x = side * _k.HW;
        var outward = new Vector3(side, 0, 0);
        var white = Color.White;
        var uv = SideUv(side);
        foreach (var (y0, y1, band) in SideLayers(top))
        {
            var holes = new List<(float, float)>();
            if (y1 <= _k.ArchTop + 1e-4f) holes.AddRange(_k.Arches);
            if (side < 0 && y1 <= _s.DoorTop + 1e-4f) holes.Add((_k.DoorZ0, _k.DoorZ1));
            if (band >= 0) holes.AddRange(_k.Panes(side, band));
            foreach (var (z0, z1) in CoachLayout.Subtract(_k.ZF + _k.C, _k.ZR - _k.C, holes))
                b.Quad(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0), outward, white, uv);
        }

        // Vertical chamfers at the front and rear corners.
        float xi = side * (_k.HW - _k.C);
        b.Quad(new(x, _k.Skirt, _k.ZF + _k.C), new(xi, _k.Skirt, _k.ZF), new(xi, top, _k.ZF), new(x, top, _k.ZF + _k.C),
            new Vector3(side, 0, -1), white, CornerUv(side, true));
        b.Quad(new(x, _k.Skirt, _k.ZR - _k.C), new(xi, _k.Skirt, _k.ZR), new(xi, top, _k.ZR), new(x, top, _k.ZR - _k.C),
            new Vector3(side, 0, 1), white, CornerUv(side, false));
    }

    private void EndFace(SurfaceBuilder b, bool front, float top)
    {
        float z = front ? _k.ZF : _k.ZR;
        var outward = new Vector3(0, 0, front ? -1 : 1);
        float inner = _k.HW - _k.C;
        const float post = 0.09f;

        var layers = new List<(float Y0, float Y1, List<(float, float)> Holes)>();
        float y = _k.Skirt;
        if (front)
        {
            foreach (var (bottom, windowTop) in _s.FrontWindows)
            {
                layers.Add((y, bottom, new()));
                var holes = new List<(float, float)>();
                if (_s.SplitWindscreen) { holes.Add((-inner + post, -post / 2)); holes.Add((post / 2, inner - post)); }
                else holes.Add((-inner + post, inner - post));
                layers.Add((bottom, windowTop, holes));
                y = windowTop;
            }
        }
        else if (_s.RearWindow)
        {
            var (bottom, windowTop) = RearWindowSpan();
            layers.Add((y, bottom, new()));
            layers.Add((bottom, windowTop, new() { (-inner + 0.25f, inner - 0.25f) }));
            y = windowTop;
        }
        layers.Add((y, top, new()));

        foreach (var (y0, y1, holes) in layers)
        {
            // Split at the centre line so each half takes its own side's texture ends.
            foreach (int side in new[] { -1, 1 })
            {
                var uv = front ? FrontUv(side) : RearUv(side);
                float a = side < 0 ? -inner : 0, c = side < 0 ? 0 : inner;
                foreach (var (x0, x1) in CoachLayout.Subtract(a, c, holes))
                    b.Quad(new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), outward, Color.White, uv);
            }
        }
    }

    public (float Bottom, float Top) RearWindowSpan()
    {
        var band = _s.WindowBands[^1];
        return (band.Bottom + 0.25f, band.Top);
    }

    private void Roof(SurfaceBuilder b, float top)
    {
        float inner = _k.HW - _k.C;
        float zf = _k.ZF + _k.C, zr = _k.ZR - _k.C;
        // The roof itself takes the plain colour of the texture's top rows.
        b.Quad(new(-inner, _k.H, zf), new(inner, _k.H, zf), new(inner, _k.H, zr), new(-inner, _k.H, zr), Vector3.UnitY, Color.White, new Vector2(0.5f, 0.004f));
        foreach (int side in new[] { 1, -1 })
        {
            float x = side * _k.HW, xi = side * inner;
            b.Quad(new(x, top, zf), new(x, top, zr), new(xi, _k.H, zr), new(xi, _k.H, zf), new Vector3(side, 1, 0), Color.White, SideUv(side));
            float a = side < 0 ? -inner : 0, c = side < 0 ? 0 : inner;
            b.Quad(new(a, top, _k.ZF), new(c, top, _k.ZF), new(c, _k.H, zf), new(a, _k.H, zf), new Vector3(0, 1, -1), Color.White, FrontUv(side));
            b.Quad(new(a, top, _k.ZR), new(c, top, _k.ZR), new(c, _k.H, zr), new(a, _k.H, zr), new Vector3(0, 1, 1), Color.White, RearUv(side));
            b.Triangle(new(x, top, zf), new(xi, top, _k.ZF), new(xi, _k.H, zf), new Vector3(side, 1, -1), Color.White, CornerUv(side, true));
            b.Triangle(new(x, top, zr), new(xi, top, _k.ZR), new(xi, _k.H, zr), new Vector3(side, 1, 1), Color.White, CornerUv(side, false));
        }
    }

    /// <summary>Side windows, windscreen, rear window and skylights: double-sided so they read from inside too.</summary>
    public Mesh BuildGlass(string name)
    {
        var b = new SurfaceBuilder();
        var uv = new Vector2(0.5f, 0.5f);
        var tint = Color.White;
        foreach (int side in new[] { 1, -1 })
        {
            float x = side * (_k.HW - 0.025f);
            for (int band = 0; band < _s.WindowBands.Length; band++)
            {
                var (y0, y1) = _s.WindowBands[band];
                var panes = _k.Panes(side, band);
                float z0 = panes[0].Z0, z1 = panes[^1].Z1;
                b.DoubleQuad(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0), new Vector3(side, 0, 0), tint, uv);
            }
        }

        float inner = _k.HW - _k.C;
        foreach (var (y0, y1) in _s.FrontWindows)
        {
            // A slight rake: the top of the windscreen sits further back.
            float zb = _k.ZF + 0.03f, zt = _k.ZF + 0.1f;
            b.DoubleQuad(new(-inner, y0, zb), new(inner, y0, zb), new(inner, y1, zt), new(-inner, y1, zt), -Vector3.UnitZ, tint, uv);
        }

        if (_s.RearWindow)
        {
            var (y0, y1) = RearWindowSpan();
            float z = _k.ZR - 0.03f;
            b.DoubleQuad(new(-inner, y0, z), new(inner, y0, z), new(inner, y1, z), new(-inner, y1, z), Vector3.UnitZ, tint, uv);
        }

        if (_s.RoofSkylights)
        {
            // Strips along the roof edges, just proud of the chamfer.
            float top = _k.H - _k.C;
            foreach (int side in new[] { 1, -1 })
            {
                var n = Vector3.Normalize(new Vector3(side, 1, 0)) * 0.012f;
                var lo = new Vector3(side * (_k.HW - _k.C * 0.2f), top + _k.C * 0.2f, 0) + n;
                var hi = new Vector3(side * (_k.HW - _k.C * 0.8f), top + _k.C * 0.8f, 0) + n;
                float z0 = _k.WindowsStart + 0.3f, z1 = _k.WindowsEnd - 0.3f;
                b.Quad(lo with { Z = z0 }, lo with { Z = z1 }, hi with { Z = z1 }, hi with { Z = z0 }, new Vector3(side, 1, 0), tint, uv);
            }
        }
        return b.Build(name);
    }
}
