/*
 * Turns one coach's layout and shape into two meshes, the lit trim and the unlit lamps, kept apart
 * because each is drawn with its own material. BuildTrim and BuildLamps each start a fresh
 * SurfaceBuilder, hand it through private helpers that append boxes, quads and beams in the
 * coach's local frame, and build the mesh at the end. The only state they share is the read-only
 * layout and shape, so they can run in either order. Door, arch, pane and seat-row positions come
 * from CoachLayout rather than being worked out here, which keeps the trim in line with the other
 * users of that layout.
 */
using Coachline.Engine;
using Coachline.Game.Art;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>
/// Everything of a coach that is not paint or glass, merged by material: the lit trim (bumpers,
/// grilles, mirrors, wipers, wheel wells, underbody, interior with its seats) and the unlit lamps
/// with the destination board. Colours are vertex tints on the shared white materials.
/// </summary>
internal sealed class CoachTrimMesher
{
    private static readonly Vector2 NoTexture = Vector2.Zero;
    /// <summary>A point in the white lower part of the lamp texture.</summary>
    private static readonly Vector2 LampWhite = new(0.5f, (1 + LiveryPainter.BoardPart) / 2);

    private static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Plastic = new(0.14f, 0.14f, 0.15f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.87f);
    private static readonly Color WellBlack = new(0.03f, 0.03f, 0.035f);
    private static readonly Color Floor = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Headrest = new(0.9f, 0.9f, 0.87f);

    private readonly CoachLayout _k;
    /// <summary>
    /// The same object as _k.Shape, so measures read through either field agree.
    /// </summary>
    private readonly CoachShape _s;

    public CoachTrimMesher(CoachLayout layout)
    {
        _k = layout;
        _s = layout.Shape;
    }

    /// <summary>
    /// Makes a new mesh on every call; CoachMeshes calls it once per coach and keeps the result.
    /// The conditional parts follow the shape's convention that a height or length of 0 means the
    /// part is absent.
    /// </summary>
    public Mesh BuildTrim(string name)
    {
        var b = new SurfaceBuilder();
        Underbody(b);
        Bumpers(b);
        FrontDetails(b);
        RearDetails(b);
        Mirrors(b);
        if (_s.ChromeStripHeight > 0) ChromeStrips(b);
        if (_s.RoofPodLength > 0) RoofPod(b);
        if (_s.RoundLamps) LampRings(b);
        Interior(b);
        return b.Build(name);
    }

    /// <summary>
    /// Closes the body from below with one downward quad, then sets in the wheel and door wells as
    /// boxes drawn from the inside. The wheel wells leave out their bottom face so the wheels can
    /// stand in them.
    /// </summary>
    private void Underbody(SurfaceBuilder b)
    {
        float y = _k.Skirt;
        b.Quad(new(-_k.HW, y, _k.ZF + 0.05f), new(_k.HW, y, _k.ZF + 0.05f), new(_k.HW, y, _k.ZR - 0.05f), new(-_k.HW, y, _k.ZR - 0.05f), -Vector3.UnitY, Plastic, NoTexture);
        // Dark wells behind the arches, so the wheels never show the inside of the body.
        foreach (var (z0, z1) in _k.Arches)
            b.Box(new(-_k.HW + 0.01f, _k.Skirt - 0.01f, z0), new(_k.HW - 0.01f, _k.ArchTop, z1), WellBlack, NoTexture, inward: true, skip: SurfaceBuilder.Faces.NegY);
        // The door well with its steps up to the floor.
        float floor = _s.FloorHeight;
        // The well reaches 1 m in from the left side. It is open towards the door and up to the
        // cabin, and the underbody quad already closes it below. Interior cuts the floor at the
        // same 1 m, so the two values must change together.
        b.Box(new(-_k.HW + 0.01f, _k.Skirt, _k.DoorZ0), new(-_k.HW + 1.0f, floor, _k.DoorZ1), Plastic, NoTexture, inward: true,
            skip: SurfaceBuilder.Faces.NegX | SurfaceBuilder.Faces.PosY | SurfaceBuilder.Faces.NegY);
        // A rise above 0.6 m gets three steps. With the skirt at 0.32, a floor at 0.95 rises 0.63
        // and gives three steps of 0.21; a floor at 0.80 rises 0.48 and gives two of 0.24.
        int steps = floor - _k.Skirt > 0.6f ? 3 : 2;
        for (int k = 0; k < steps; k++)
        {
            float h = _k.Skirt + (floor - _k.Skirt) * (k + 1) / steps;
            // Each step starts 0.3 m further in than the last but runs to the back of the well, so
            // the overlapping boxes form a staircase. The last one tops out exactly at floor
            // height.
            b.Box(new(-_k.HW + 0.04f + k * 0.3f, _k.Skirt, _k.DoorZ0 + 0.01f), new(-_k.HW + 1.0f, h, _k.DoorZ1 - 0.01f), new Color(0.32f, 0.32f, 0.34f), NoTexture);
            // The yellow edge stands 5 mm above the tread, so the two surfaces do not share a
            // plane.
            b.Box(new(-_k.HW + 0.04f + k * 0.3f, h - 0.02f, _k.DoorZ0 + 0.01f), new(-_k.HW + 0.08f + k * 0.3f, h + 0.005f, _k.DoorZ1 - 0.01f), new Color(0.9f, 0.75f, 0.1f), NoTexture);
        }
    }

    private void Bumpers(SurfaceBuilder b)
    {
        float y0 = _k.Skirt - 0.04f, y1 = _k.Skirt + 0.3f;
        b.Box(new(-_k.HW + 0.04f, y0, _k.ZF - 0.09f), new(_k.HW - 0.04f, y1, _k.ZF + 0.05f), Plastic, NoTexture);
        b.Box(new(-_k.HW + 0.1f, y0 - 0.04f, _k.ZF - 0.06f), new(_k.HW - 0.1f, y0, _k.ZF + 0.05f), Rubber, NoTexture);
        b.Box(new(-_k.HW + 0.04f, y0, _k.ZR - 0.05f), new(_k.HW - 0.04f, y1, _k.ZR + 0.09f), Plastic, NoTexture);
        // Number plates: white at the front, yellow at the back.
        float py = _k.Skirt + 0.08f;
        // The bumper's face is 0.09 out from the body, so a plate from 0.085 to 0.1 is sunk 5 mm
        // into it and stands 10 mm proud. The rear plate mirrors this.
        b.Box(new(-0.26f, py, _k.ZF - 0.1f), new(0.26f, py + 0.12f, _k.ZF - 0.085f), new Color(0.95f, 0.95f, 0.93f), NoTexture);
        b.Box(new(-0.26f, py, _k.ZR + 0.085f), new(0.26f, py + 0.12f, _k.ZR + 0.1f), new Color(0.97f, 0.8f, 0.1f), NoTexture);
    }

    private void FrontDetails(SurfaceBuilder b)
    {
        float screenBottom = _s.FrontWindows[0].Bottom;
        // The grille ends 0.14 below the windscreen but keeps a height of at least 0.15. With the
        // skirt at 0.32 it starts at 0.70; a screen bottom at 1.30 ends it at 1.16, while one at
        // 0.90 would give 0.76 and is raised to 0.85.
        float g0 = _k.Skirt + 0.38f, g1 = Math.Max(g0 + 0.15f, screenBottom - 0.14f);
        float z = _k.ZF;
        b.Box(new(-0.85f, g0, z - 0.02f), new(0.85f, g1, z + 0.01f), new Color(0.06f, 0.06f, 0.07f), NoTexture);
        // Counting 1 to 3 over 4 puts the bars at a quarter, half and three quarters of the
        // height, clear of both edges.
        for (int k = 1; k <= 3; k++)
        {
            float y = g0 + (g1 - g0) * k / 4;
            b.Box(new(-0.8f, y - 0.012f, z - 0.035f), new(0.8f, y + 0.012f, z - 0.02f), Chrome, NoTexture);
        }
        // Wipers resting at the foot of the windscreen.
        foreach (float x0 in new[] { -0.95f, 0.1f })
            b.Beam(new(x0, screenBottom + 0.06f, z + 0.01f), new(x0 + 0.75f, screenBottom + 0.16f, z + 0.015f), 0.035f, Rubber, NoTexture);
        // Dashboard and the driver's place (right-hand drive; the door is on the left).
        float inner = _k.HW - _k.C;
        // Narrowed by the corner chamfer plus 0.05 on each side, so the dashboard's ends stay
        // inside the body where the front corners are cut.
        b.Box(new(-inner + 0.05f, screenBottom - 0.3f, z + 0.1f), new(inner - 0.05f, screenBottom + 0.08f, z + 0.75f), new Color(0.1f, 0.1f, 0.11f), NoTexture);
        // The cylinder's axis is Y. A full quarter turn would point it straight back; taking off
        // 0.5 rad (about 29°) leaves it pointing back and up towards the driver. Rotation must
        // come before translation, or the offset would be turned as well.
        var wheelPlace = Matrix4x4.CreateRotationX(MathF.PI / 2 - 0.5f) * Matrix4x4.CreateTranslation(_k.HW - 0.7f, screenBottom + 0.2f, z + 0.95f);
        b.Append(MeshBuilder.CylinderMesh(0.22f, 0.04f, 12), wheelPlace, Rubber, NoTexture);
        float df = _s.FloorHeight;
        // Centred on HW − 0.7, the same X as the steering wheel; move both together.
        b.Box(new(_k.HW - 0.95f, df + 0.35f, z + 1.1f), new(_k.HW - 0.45f, df + 0.48f, z + 1.6f), Plastic, NoTexture);
        b.Box(new(_k.HW - 0.95f, df + 0.48f, z + 1.55f), new(_k.HW - 0.45f, df + 1.25f, z + 1.66f), Plastic, NoTexture);
    }

    private void RearDetails(SurfaceBuilder b)
    {
        float z = _k.ZR;
        float g0 = _k.Skirt + 0.45f, g1 = _k.Skirt + 1.05f;
        b.Box(new(-0.95f, g0, z - 0.01f), new(0.95f, g1, z + 0.02f), new Color(0.08f, 0.08f, 0.09f), NoTexture);
        for (int k = 0; k < 6; k++)
        {
            // Six slats need five gaps, and the 0.1 taken off is a 0.05 margin at each end. The
            // panel is 0.6 tall, so the slats sit 0.1 apart, from 0.5 to 1.0 above the skirt.
            float y = g0 + 0.05f + k * (g1 - g0 - 0.1f) / 5;
            b.Box(new(-0.9f, y - 0.015f, z + 0.02f), new(0.9f, y + 0.015f, z + 0.035f), new Color(0.25f, 0.25f, 0.27f), NoTexture);
        }
    }

    private void Mirrors(SurfaceBuilder b)
    {
        float screenTop = _s.FrontWindows[0].Top;
        // The arm starts just above the windscreen, but no higher than 0.06 below the roof
        // chamfer, so a tall screen cannot push its root onto the sloping edge.
        float mountY = Math.Min(_k.H - _k.C - 0.06f, screenTop + 0.12f);
        float headY = screenTop - 0.55f;
        foreach (int side in new[] { 1, -1 })
        {
            var mount = new Vector3(side * (_k.HW - 0.2f), mountY, _k.ZF + 0.02f);
            var head = new Vector3(side * (_k.HW + 0.26f), headY, _k.ZF - 0.42f);
            // The arm ends 0.2 above the head's centre, inside the housing, which reaches 0.24 up.
            b.Beam(mount, head + new Vector3(0, 0.2f, 0), 0.05f, Plastic, NoTexture);
            b.Box(head - new Vector3(0.06f, 0.24f, 0.12f), head + new Vector3(0.06f, 0.24f, 0.12f), Plastic, NoTexture);
            // The mirror glass. The minus sign on 0.12 puts the near corner behind the centre, so
            // the box is a 15 mm plate on the rear face of the housing, not a second block through
            // it.
            b.Box(head - new Vector3(0.05f, 0.21f, -0.12f), head + new Vector3(0.05f, 0.21f, 0.135f), new Color(0.55f, 0.62f, 0.7f), NoTexture);
        }
    }

    private void ChromeStrips(SurfaceBuilder b)
    {
        float y = _s.ChromeStripHeight;
        foreach (int side in new[] { 1, -1 })
        {
            var holes = new List<(float, float)>();
            // Only the left side has a door, and a strip at or above the door's top passes over it
            // uncut.
            if (side < 0 && y < _s.DoorTop) holes.Add((_k.DoorZ0, _k.DoorZ1));
            // With a wheel radius of 0.5 the arches reach 1.1, so a strip at 0.9 is cut at both
            // axles and one at 1.2 runs through.
            if (y < _k.ArchTop) holes.AddRange(_k.Arches);
            foreach (var (z0, z1) in CoachLayout.Subtract(_k.ZF + _k.C, _k.ZR - _k.C, holes))
            {
                // The box always grows towards +X, so the left strip starts at its outer face and
                // the right one at its inner face. Both end up 5 mm inside the skin and 18 mm
                // outside.
                float x0 = side > 0 ? _k.HW - 0.005f : -_k.HW - 0.018f;
                b.Box(new(x0, y - 0.025f, z0), new(x0 + 0.023f, y + 0.025f, z1), Chrome, NoTexture);
            }
        }
    }

    private void RoofPod(SurfaceBuilder b)
    {
        float half = _k.HW - _k.C - 0.15f;
        // The rear end is fixed and the length extends forwards. The upper tier is inset 0.12 at
        // each end, so a pod must be longer than 0.24 for that tier to have any length.
        float z1 = _k.ZR - _k.C - 0.6f, z0 = z1 - _s.RoofPodLength;
        var light = new Color(0.86f, 0.87f, 0.88f);
        b.Box(new(-half, _k.H, z0), new(half, _k.H + 0.2f, z1), light, NoTexture, skip: SurfaceBuilder.Faces.NegY);
        b.Box(new(-half + 0.12f, _k.H + 0.2f, z0 + 0.12f), new(half - 0.12f, _k.H + 0.26f, z1 - 0.12f), light.Scale(0.93f), NoTexture, skip: SurfaceBuilder.Faces.NegY);
    }

    private void LampRings(SurfaceBuilder b)
    {
        foreach (var (x, y) in RoundLampCentres())
        {
            // The quarter turn about X points the disc's axis along the coach. BuildLamps puts a
            // smaller lens 0.02 further forward, leaving 0.04 of chrome showing around it.
            var place = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, y, _k.ZF - 0.01f);
            b.Append(MeshBuilder.CylinderMesh(0.15f, 0.04f, 14), place, Chrome, NoTexture);
        }
    }

    /// <summary>
    /// Yields an outer and an inner lamp on each side. The rings in the trim mesh and the lenses in
    /// the lamp mesh both take their centres from here, which keeps them concentric.
    /// </summary>
    private IEnumerable<(float X, float Y)> RoundLampCentres()
    {
        float y = _k.Skirt + 0.58f;
        foreach (int side in new[] { 1, -1 })
        {
            yield return (side * (_k.HW - 0.32f), y);
            yield return (side * (_k.HW - 0.66f), y);
        }
    }

    private void Interior(SurfaceBuilder b)
    {
        var wall = _s.InteriorColor;
        float lo = _s.FloorHeight;
        float inset = _k.HW - 0.05f;
        float zf = _k.ZF + 0.12f, zr = _k.ZR - 0.12f;

        // Floor, cut round the door well.
        float wellEdge = -_k.HW + 1.0f;
        // Three quads cover the floor end to end without overlap: full width ahead of the door,
        // from the well's inner edge to the right wall beside it, and full width behind it.
        b.Quad(new(-inset, lo, zf), new(inset, lo, zf), new(inset, lo, _k.DoorZ0), new(-inset, lo, _k.DoorZ0), Vector3.UnitY, Floor, NoTexture);
        b.Quad(new(wellEdge, lo, _k.DoorZ0), new(inset, lo, _k.DoorZ0), new(inset, lo, _k.DoorZ1), new(wellEdge, lo, _k.DoorZ1), Vector3.UnitY, Floor, NoTexture);
        b.Quad(new(-inset, lo, _k.DoorZ1), new(inset, lo, _k.DoorZ1), new(inset, lo, zr), new(-inset, lo, zr), Vector3.UnitY, Floor, NoTexture);

        float ceiling = _k.H - 0.14f;
        bool twoDecks = _s.WindowBands.Length > 1;
        // NaN on a single deck, so it may be used only where twoDecks holds; otherwise it would
        // end up in vertex positions.
        float upper = _k.UpperFloor;
        if (twoDecks)
        {
            // The deck between the two window bands: a ceiling below, a floor above.
            float slab = _s.WindowBands[0].Top + 0.08f;
            b.Quad(new(-inset, slab, zf), new(inset, slab, zf), new(inset, slab, zr), new(-inset, slab, zr), -Vector3.UnitY, wall.Scale(1.1f), NoTexture);
            b.Quad(new(-inset, upper, zf), new(inset, upper, zf), new(inset, upper, zr), new(-inset, upper, zr), Vector3.UnitY, Floor, NoTexture);
        }
        b.Quad(new(-inset, ceiling, zf), new(inset, ceiling, zf), new(inset, ceiling, zr), new(-inset, ceiling, zr), -Vector3.UnitY, wall.Scale(1.1f), NoTexture);
        b.Quad(new(-inset, lo, zr), new(inset, lo, zr), new(inset, ceiling, zr), new(-inset, ceiling, zr), -Vector3.UnitZ, wall, NoTexture);

        // Side linings below, between and above the window bands; open at the glass so one can
        // see right through the coach.
        foreach (int side in new[] { 1, -1 })
        {
            float x = side * inset;
            var inward = new Vector3(-side, 0, 0);
            // Walks upwards, closing a span at each band's bottom and restarting at its top, so
            // the bands must be ordered from low to high. A floor at 1.0, a band from 1.5 to 2.4
            // and a ceiling at 3.0 give 1.0–1.5 and 2.4–3.0.
            float y = lo;
            var spans = new List<(float, float)>();
            foreach (var (bottom, top) in _s.WindowBands)
            {
                spans.Add((y, bottom));
                y = top;
            }
            spans.Add((y, ceiling));
            foreach (var (y0, y1) in spans)
            {
                // Drops spans with no real height, as when a band reaches the ceiling.
                if (y1 - y0 < 0.01f) continue;
                // The door's top equals the top of the lowest band, so only the lining below that
                // band starts under it and is cut. The next span starts exactly at that height and
                // stays whole.
                var holes = side < 0 && y0 < _s.DoorTop ? new[] { (_k.DoorZ0, _k.DoorZ1) } : Array.Empty<(float, float)>();
                foreach (var (z0, z1) in CoachLayout.Subtract(zf, zr, holes))
                    b.Quad(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0), inward, wall, NoTexture);
            }
            // Pillars seen from inside.
            for (int band = 0; band < _s.WindowBands.Length; band++)
            {
                var (y0, y1) = _s.WindowBands[band];
                // Pane spans differ by side and band, since the lower left band starts behind the
                // door. Each pillar fills the gap between neighbouring panes, so n panes give n −
                // 1 pillars and a single pane gives none.
                var panes = _k.Panes(side, band);
                for (int p = 0; p + 1 < panes.Count; p++)
                    b.Quad(new(x, y0, panes[p].Z1), new(x, y0, panes[p + 1].Z0), new(x, y1, panes[p + 1].Z0), new(x, y1, panes[p].Z1), inward, Plastic, NoTexture);
            }
        }

        // CoachLayout.PassengerSeats uses the same rows, window-seat X and cushion height, so
        // seats moved here alone would no longer match the catalogue's seat positions. The upper
        // deck repeats the lower deck's rows.
        foreach (float z in _k.RowZs())
        {
            Seats(b, lo, z);
            if (twoDecks) Seats(b, upper, z);
        }
    }

    private void Seats(SurfaceBuilder b, float floor, float z)
    {
        var fabric = _s.SeatColor;
        // Window and aisle seats are 0.48 apart and the cushions 0.44 wide, leaving 0.04 between
        // neighbours.
        foreach (float x in new[] { _k.WindowSeatX, _k.AisleSeatX, -_k.AisleSeatX, -_k.WindowSeatX })
        {
            float cushionTop = floor + CoachLayout.CushionAboveFloor;
            b.Box(new(x - 0.22f, cushionTop - 0.12f, z - 0.23f), new(x + 0.22f, cushionTop, z + 0.23f), fabric, NoTexture);
            b.Box(new(x - 0.06f, floor, z - 0.05f), new(x + 0.06f, cushionTop - 0.12f, z + 0.05f), Plastic, NoTexture, skip: SurfaceBuilder.Faces.NegY);
            // The backrest is on the +Z side because passengers face forwards, towards −Z. The
            // headrest below wraps it front and back and rises 0.04 above it.
            b.Box(new(x - 0.22f, cushionTop, z + 0.2f), new(x + 0.22f, cushionTop + 0.68f, z + 0.3f), fabric.Scale(0.85f), NoTexture);
            b.Box(new(x - 0.18f, cushionTop + 0.56f, z + 0.17f), new(x + 0.18f, cushionTop + 0.72f, z + 0.31f), Headrest, NoTexture);
        }
    }

    /// <summary>Lamps, markers, the cabin's light strips and the destination board.</summary>
    public Mesh BuildLamps(string name)
    {
        var b = new SurfaceBuilder();
        var head = new Color(1f, 0.96f, 0.84f);
        var amber = new Color(1f, 0.58f, 0.08f);
        var red = new Color(0.92f, 0.07f, 0.05f);
        float zf = _k.ZF, zr = _k.ZR;

        if (_s.RoundLamps)
        {
            foreach (var (x, y) in RoundLampCentres())
            {
                var place = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, y, zf - 0.03f);
                b.Append(MeshBuilder.CylinderMesh(0.11f, 0.03f, 14), place, head, LampWhite);
            }
        }
        else
        {
            float y0 = _k.Skirt + 0.42f;
            foreach (int side in new[] { 1, -1 })
            {
                float xo = side * (_k.HW - 0.12f), xi = side * (_k.HW - 0.62f);
                // On the left side the outer edge has the smaller X and on the right the larger,
                // so Min and Max put the box corners in order for both.
                b.Box(new(Math.Min(xo, xi), y0, zf - 0.025f), new(Math.Max(xo, xi), y0 + 0.17f, zf + 0.005f), head, LampWhite);
                b.Box(new(Math.Min(xo, xi), y0 + 0.2f, zf - 0.02f), new(Math.Max(xo, xi), y0 + 0.23f, zf + 0.005f), new Color(0.9f, 0.95f, 1f), LampWhite);
            }
        }
        foreach (int side in new[] { 1, -1 })
        {
            float x = side * (_k.HW - 0.16f);
            b.Box(new(x - 0.07f, _k.Skirt + 0.34f, zf - 0.02f), new(x + 0.07f, _k.Skirt + 0.4f, zf + 0.005f), amber, LampWhite);

            // Tail lamps as tall strips on the rear corners, the indicator below.
            float xo = side * (_k.HW - 0.08f), xi = side * (_k.HW - 0.32f);
            b.Box(new(Math.Min(xo, xi), _k.Skirt + 0.62f, zr - 0.005f), new(Math.Max(xo, xi), _k.Skirt + 1.35f, zr + 0.025f), red, LampWhite);
            b.Box(new(Math.Min(xo, xi), _k.Skirt + 0.4f, zr - 0.005f), new(Math.Max(xo, xi), _k.Skirt + 0.58f, zr + 0.025f), amber, LampWhite);

            // Side markers along the sill.
            for (float z = _k.ZF + 1.8f; z < _k.ZR - 1f; z += 2.6f)
            {
                // Applies to both sides although the door is only on the left, so the markers stay
                // symmetrical. A 12 m coach with the default door has it from −5.5 to −4.4; the
                // first marker, at −4.2, just clears the 0.1 margin and is kept.
                if (z > _k.DoorZ0 - 0.1f && z < _k.DoorZ1 + 0.1f) continue;
                bool inArch = _k.Arches.Any(a => z > a.Item1 - 0.1f && z < a.Item2 + 0.1f);
                if (inArch) continue;
                float sx = side * (_k.HW + 0.01f);
                // Half of the marker's 0.02 depth is sunk into the side and half stands out.
                b.Box(new(Math.Min(sx, sx - side * 0.02f), _k.Skirt + 0.1f, z - 0.06f), new(Math.Max(sx, sx - side * 0.02f), _k.Skirt + 0.15f, z + 0.06f), amber, LampWhite);
            }
        }
        // Marker lamps across the top of both ends.
        float top = _k.H - _k.C - 0.07f;
        for (int k = -1; k <= 1; k++)
        {
            float x = k * 0.35f;
            b.Box(new(x - 0.06f, top - 0.03f, zf - 0.015f), new(x + 0.06f, top + 0.03f, zf + 0.005f), amber, LampWhite);
            b.Box(new(x - 0.06f, top - 0.03f, zr - 0.005f), new(x + 0.06f, top + 0.03f, zr + 0.015f), red, LampWhite);
        }
        // Light strips along the ceiling of each deck.
        var cabin = new Color(1f, 0.97f, 0.9f);
        // Each height is 0.01 below the ceiling quad that Interior draws for that deck, so the
        // strips hang just clear of it; change the offsets in both places.
        var ceilings = new List<float> { _k.H - 0.15f };
        if (_s.WindowBands.Length > 1) ceilings.Add(_s.WindowBands[0].Top + 0.07f);
        foreach (float cy in ceilings)
            foreach (int side in new[] { 1, -1 })
            {
                float x = side * 0.55f;
                b.Box(new(x - 0.06f, cy - 0.02f, _k.ZF + 1.5f), new(x + 0.06f, cy, _k.ZR - 0.5f), cabin, LampWhite, skip: SurfaceBuilder.Faces.PosY);
            }

        DestinationBoard(b);
        return b.Build(name);
    }

    private void DestinationBoard(SurfaceBuilder b)
    {
        float y0, y1, z;
        if (_s.FrontWindows.Length > 1)
        {
            // Between the decks, on the panel.
            y0 = _s.FrontWindows[0].Top + 0.08f;
            // The front windows must be more than 0.16 apart: the board takes what is left after
            // both 0.08 margins, and Uv divides by that height.
            y1 = _s.FrontWindows[1].Bottom - 0.08f;
            z = _k.ZF - 0.012f;
        }
        else
        {
            // Behind the top of the windscreen.
            y1 = _s.FrontWindows[0].Top - 0.05f;
            y0 = y1 - 0.28f;
            // Set back behind the glass, whereas the two-deck board stands 12 mm ahead of the
            // panel that would otherwise hide it.
            z = _k.ZF + 0.14f;
        }
        const float half = 0.95f;
        // Seen from ahead the coach's +X is on the viewer's left, so the text starts there.
        Vector2 Uv(Vector3 p) => new((half - p.X) / (2 * half), (y1 - p.Y) / (y1 - y0) * LiveryPainter.BoardPart);
        // Uv gives u = 0 at X = +0.95 and u = 1 at −0.95, with v running from 0 at the top edge to
        // BoardPart at the bottom. The board thus stays off the white area that LampWhite samples,
        // and the white tint leaves the texture's colours unchanged.
        b.Quad(new(-half, y0, z), new(half, y0, z), new(half, y1, z), new(-half, y1, z), -Vector3.UnitZ, Color.White, Uv);
    }
}
