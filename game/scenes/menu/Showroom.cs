/*
 * Sets the scene's lighting, then builds a closed hall under one root object. Each helper gathers
 * its shapes with a mesh or surface builder, mostly one for the whole helper, and hands the result
 * to Add, which turns it into a static object with one material. The helpers share only the root
 * and the size constants, so positions that must agree, such as door and frame or beams and lamps,
 * are repeated as matching numbers. Surfaces lying on one another are kept a few millimetres or
 * centimetres apart so that they don't flicker.
 */
using Coachline.Engine;
using Coachline.Game.Art;
using Coachline.Game.Ui;
using Coachline.Game.World.Build;
using System.Numerics;

namespace Coachline.Game.Scenes.Menu;

/// <summary>
/// The garage showroom behind the menu: a tiled hall with posters, lights and props around a
/// turntable whose top is at <see cref="TurntableTop"/> over the origin. Everything here is static
/// and merged by material, about ten draw calls in all.
/// </summary>
public static class Showroom
{
    /// <summary>Height of the turntable's top, where the coaches stand (metres).</summary>
    public const float TurntableTop = 0.25f;
    /// <summary>
    /// The plinth, rim lights, posts and light pool follow this radius, but the two grooves in
    /// Props have fixed radii of 2.5 and 5.
    /// </summary>
    public const float TurntableRadius = 8f;

    /// <summary>
    /// The hall is 44 m wide and 42 m deep, with its middle at z = 3 rather than at the turntable.
    /// The door, posters and loose props use literal coordinates along the walls and floor, so they
    /// don't follow a change here.
    /// </summary>
    private const float HalfWidth = 22f, Back = -18f, Front = 24f, CeilingHeight = 9f;

    public static void Build(Scene s)
    {
        var l = s.Lighting;
        l.SunDirection = Vector3.Normalize(new Vector3(0.25f, -1f, -0.35f));
        l.SunColor = new Color(1f, 0.97f, 0.92f);
        l.Ambient = new Color(0.46f, 0.48f, 0.54f);
        l.FogColor = new Color(0.1f, 0.11f, 0.14f);
        // The hall's longest diagonal is about 61 m, so from inside it no surface is far enough
        // away to reach the fog.
        l.FogStart = 70f;
        l.FogEnd = 160f;
        l.SkyTop = new Color(0.08f, 0.09f, 0.12f);
        l.SkyHorizon = new Color(0.16f, 0.17f, 0.2f);

        var root = s.Create("Showroom");
        Floor(s, root);
        Walls(s, root);
        Props(s, root);
        Lights(s, root);
        Posters(s, root);
        LightPools(s, root);
    }

    /// <summary>
    /// Each call makes a separate object with its own mesh and material, so shapes that can share a
    /// material belong in one builder before the call.
    /// </summary>
    private static void Add(Scene s, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var r = s.Create(name, parent).Attach<MeshVisual>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
    }

    private static void Floor(Scene s, SceneObject root)
    {
        float depth = Front - Back;
        // Moves the plane from the origin to the hall's middle: (24 - 18) / 2 = 3.
        var place = Matrix4x4.CreateTranslation(0, 0, (Front + Back) / 2);
        // The texture repeats 22 times over 44 m and 21 times over 42 m, which keeps the tiles
        // square at one repeat per 2 m.
        var mesh = new MeshBuilder().Plane(place, 2 * HalfWidth, depth, Color.White, new Vector2(HalfWidth, depth / 2)).Build("Showroom floor");
        Add(s, root, "Floor", mesh, new Material("Showroom floor", Color.White, ShowroomTextures.FloorTile()));
    }

    private static void Walls(Scene s, SceneObject root)
    {
        var b = new SurfaceBuilder();
        // Texture by the metre: one wall panel is 4 m.
        Vector2 ByMetre(Vector3 p, bool alongX) => new((alongX ? p.X : p.Z) / 4f, (CeilingHeight - p.Y) / 4f);
        float h = CeilingHeight;
        // Across the wall u runs from -5.5 to 5.5, and v from 0 at the ceiling to 2.25 at the
        // floor, so the panel texture has to repeat.
        b.Quad(new(-HalfWidth, 0, Back), new(HalfWidth, 0, Back), new(HalfWidth, h, Back), new(-HalfWidth, h, Back), Vector3.UnitZ, Color.White, p => ByMetre(p, true));
        b.Quad(new(HalfWidth, 0, Front), new(-HalfWidth, 0, Front), new(-HalfWidth, h, Front), new(HalfWidth, h, Front), -Vector3.UnitZ, Color.White, p => ByMetre(p, true));
        // The side walls have a constant X, so their texture must run along Z; with X it would
        // smear into streaks.
        b.Quad(new(-HalfWidth, 0, Back), new(-HalfWidth, 0, Front), new(-HalfWidth, h, Front), new(-HalfWidth, h, Back), Vector3.UnitX, Color.White, p => ByMetre(p, false));
        b.Quad(new(HalfWidth, 0, Back), new(HalfWidth, 0, Front), new(HalfWidth, h, Front), new(HalfWidth, h, Back), -Vector3.UnitX, Color.White, p => ByMetre(p, false));
        Add(s, root, "Walls", b.Build("Showroom walls"), new Material("Showroom wall", Color.White, ShowroomTextures.WallPanel()));

        var door = new SurfaceBuilder();
        // Stands 4 cm inside the wall so the two don't flicker, yet behind the front of the 12 cm
        // deep frame built in Props.
        float x = HalfWidth - 0.04f;
        // The texture covers the door once: z from -7 to 5 gives u from 0 to 1, and v is 0 at the
        // top edge.
        door.Quad(new(x, 0, -7), new(x, 0, 5), new(x, 6.5f, 5), new(x, 6.5f, -7), -Vector3.UnitX, Color.White, p => new Vector2((p.Z + 7) / 12f, (6.5f - p.Y) / 6.5f));
        Add(s, root, "RollerDoor", door.Build("Roller door"), new Material("Roller door", Color.White, ShowroomTextures.RollerDoor()));
    }

    private static void Props(Scene s, SceneObject root)
    {
        // All props go into one mesh. Colour is given per shape and the material has no texture,
        // so the texture coordinate can be the same everywhere.
        var b = new SurfaceBuilder();
        var none = Vector2.Zero;
        var dark = new Color(0.12f, 0.12f, 0.14f);
        var chrome = new Color(0.72f, 0.74f, 0.78f);

        // Ceiling, skirting and the frame round the roller door.
        b.Quad(new(-HalfWidth, CeilingHeight, Back), new(HalfWidth, CeilingHeight, Back), new(HalfWidth, CeilingHeight, Front), new(-HalfWidth, CeilingHeight, Front), -Vector3.UnitY, new Color(0.16f, 0.17f, 0.2f), none);
        b.Box(new(-HalfWidth, 0, Back), new(HalfWidth, 0.3f, Back + 0.06f), dark, none);
        b.Box(new(-HalfWidth, 0, Back), new(-HalfWidth + 0.06f, 0.3f, Front), dark, none);
        b.Box(new(HalfWidth - 0.06f, 0, Back), new(HalfWidth, 0.3f, Front), dark, none);
        // The lintel rests on the two side posts at 6.5 m, the door's height, and spans their
        // outer edges from -7.3 to 5.3. Change these three boxes together with the door in Walls.
        b.Box(new(HalfWidth - 0.12f, 6.5f, -7.3f), new(HalfWidth, 6.9f, 5.3f), dark, none);
        b.Box(new(HalfWidth - 0.12f, 0, -7.3f), new(HalfWidth, 6.5f, -7f), dark, none);
        b.Box(new(HalfWidth - 0.12f, 0, 5f), new(HalfWidth, 6.5f, 5.3f), dark, none);
        // Gives beams at x = -16, -8, 0, 8 and 16. Lights repeats this loop to hang its lamps
        // under them, so the two must stay in step.
        for (float x = -HalfWidth + 6; x < HalfWidth; x += 8)
            b.Box(new(x - 0.2f, CeilingHeight - 0.5f, Back), new(x + 0.2f, CeilingHeight, Front), new Color(0.22f, 0.23f, 0.26f), none);

        // The turntable: a chrome plinth, the dark disc and grooves on its top.
        b.Append(MeshBuilder.CylinderMesh(TurntableRadius + 0.3f, 0.12f, 48), Matrix4x4.CreateTranslation(0, 0.06f, 0), chrome, none);
        // Cylinders are centred on their middle, so lifting this one by half its height puts its
        // base on the floor and its top at TurntableTop.
        b.Append(MeshBuilder.CylinderMesh(TurntableRadius, TurntableTop, 48), Matrix4x4.CreateTranslation(0, TurntableTop / 2, 0), new Color(0.17f, 0.18f, 0.2f), none);
        foreach (float r in new[] { 2.5f, 5f })
            Ring(b, r - 0.04f, r + 0.04f, TurntableTop + 0.004f, 48, new Color(0.28f, 0.29f, 0.32f), none);

        // Frames behind the posters.
        foreach (float px in new[] { -13f, 0f, 13f })
            b.Box(new(px - 4.2f, 3.0f, Back), new(px + 4.2f, 7.4f, Back + 0.05f), dark, none);
        b.Box(new(-6.2f, 7.6f, Back), new(6.2f, 8.8f, Back + 0.05f), dark, none);

        // Tyre stacks, cones, a tool chest and a workbench.
        foreach (var (tx, tz, count) in new[] { (-17.5f, -14f, 4), (-15.9f, -14.5f, 3), (17.5f, 12f, 5) })
            for (int k = 0; k < count; k++)
            {
                // Tyres 0.3 m high are set 0.31 m apart, leaving a 1 cm gap that shows each one;
                // the first centre, 0.15, rests it on the floor.
                b.Append(MeshBuilder.CylinderMesh(0.56f, 0.3f, 18), Matrix4x4.CreateTranslation(tx, 0.15f + k * 0.31f, tz), new Color(0.07f, 0.07f, 0.08f), none);
                // The hub is 2 mm taller than the tyre, so its ends show 1 mm proud instead of
                // flickering against the tyre's.
                b.Append(MeshBuilder.CylinderMesh(0.3f, 0.302f, 12), Matrix4x4.CreateTranslation(tx, 0.15f + k * 0.31f, tz), chrome.Scale(0.7f), none);
            }
        foreach (var (cx, cz) in new[] { (-10.5f, 9.5f), (-9.4f, 10.6f), (10f, 10f), (11.2f, 9.1f) })
            Cone(b, cx, cz);
        var red = new Color(0.72f, 0.1f, 0.1f);
        b.Box(new(14f, 0, -16.8f), new(16.4f, 1.1f, -16f), red, none);
        // Lines at 0.22, 0.44, 0.66 and 0.88 m split the 1.1 m front into five equal drawers, each
        // line standing 2 cm out of it.
        for (int k = 1; k <= 4; k++)
            b.Box(new(14.05f, 0.22f * k, -16.02f), new(16.35f, 0.22f * k + 0.02f, -15.98f), dark, none);
        b.Box(new(-16.5f, 0.9f, 2f), new(-14.5f, 1f, 6f), new Color(0.45f, 0.32f, 0.2f), none);
        foreach (var (lx, lz) in new[] { (-16.4f, 2.1f), (-14.6f, 2.1f), (-16.4f, 5.9f), (-14.6f, 5.9f) })
            b.Box(new(lx - 0.05f, 0, lz - 0.05f), new(lx + 0.05f, 0.9f, lz + 0.05f), dark, none);

        // Chrome posts behind the turntable.
        for (int k = 0; k < 7; k++)
        {
            // Spreads seven posts from about 202 to 338 degrees, 22.8 degrees apart. Sine is
            // negative throughout that range, so all stand at negative z; the middle one, k = 3,
            // is at 270 degrees, straight behind the centre.
            float a = MathF.PI * (1.12f + 0.76f * k / 6f);
            float px = MathF.Cos(a) * (TurntableRadius + 1.6f), pz = MathF.Sin(a) * (TurntableRadius + 1.6f);
            b.Append(MeshBuilder.CylinderMesh(0.05f, 1.0f, 8), Matrix4x4.CreateTranslation(px, 0.5f, pz), chrome, none);
            b.Append(MeshBuilder.CylinderMesh(0.16f, 0.04f, 12), Matrix4x4.CreateTranslation(px, 0.02f, pz), chrome, none);
        }

        var material = new Material("Showroom props", Color.White);
        Add(s, root, "Props", b.Build("Showroom props"), material);
    }

    private static void Cone(SurfaceBuilder b, float x, float z)
    {
        var orange = new Color(1f, 0.42f, 0.05f);
        b.Box(new(x - 0.25f, 0, z - 0.25f), new(x + 0.25f, 0.04f, z + 0.25f), new Color(0.1f, 0.1f, 0.1f), Vector2.Zero);
        for (int k = 0; k < 5; k++)
        {
            // The radius shrinks from 0.2 to 0.06 m over five stacked cylinders, giving a stepped
            // cone whose middle step is the white band.
            float r = 0.2f - k * 0.035f;
            var c = k == 2 ? Color.White : orange;
            // The lowest step starts at 0.035 m, just inside the 0.04 m base, so no gap shows.
            b.Append(MeshBuilder.CylinderMesh(r, 0.13f, 10), Matrix4x4.CreateTranslation(x, 0.1f + k * 0.13f, z), c, Vector2.Zero);
        }
    }

    private static void Ring(SurfaceBuilder b, float r0, float r1, float y, int sides, Color color, Vector2 uv)
    {
        for (int k = 0; k < sides; k++)
        {
            // With 48 sides each piece covers 7.5 degrees, and the last ends on a full turn, which
            // closes the ring.
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var up = new Vector3(0, y, 0);
            b.Quad(p0 * r0 + up, p0 * r1 + up, p1 * r1 + up, p1 * r0 + up, Vector3.UnitY, color, uv);
        }
    }

    private static void Lights(Scene s, SceneObject root)
    {
        var b = new SurfaceBuilder();
        var none = Vector2.Zero;
        var panel = new Color(1f, 0.98f, 0.93f);
        // Seven rows, from z = -15 to 21, under each of the five beams make 35 lamps. Their tops
        // touch the beams' undersides at 8.5 m and face away from the room, so that face is left
        // out.
        for (float x = -HalfWidth + 6; x < HalfWidth; x += 8)
            for (float z = Back + 3; z < Front - 2; z += 6)
                b.Box(new(x - 1.4f, CeilingHeight - 0.56f, z - 0.3f), new(x + 1.4f, CeilingHeight - 0.5f, z + 0.3f), panel, none, skip: SurfaceBuilder.Faces.PosY);

        // Accent strips: round the turntable and along the walls.
        var accent = UiTheme.Accent;
        // Lies 2 mm higher than the grooves and outside the light pool's 7.6 m half-width along
        // the axes.
        Ring(b, TurntableRadius - 0.28f, TurntableRadius - 0.14f, TurntableTop + 0.006f, 64, accent, none);
        // Reaches 1 cm beyond the plinth's radius, so it shows as a thin band round the plinth's
        // side.
        b.Append(MeshBuilder.CylinderMesh(TurntableRadius + 0.31f, 0.035f, 64), Matrix4x4.CreateTranslation(0, 0.1f, 0), accent, none);
        b.Box(new(-HalfWidth, 2.5f, Back + 0.06f), new(HalfWidth, 2.6f, Back + 0.08f), accent, none);
        b.Box(new(-HalfWidth + 0.06f, 2.5f, Back), new(-HalfWidth + 0.08f, 2.6f, Front), accent, none);
        // The strip on this wall is in two pieces that stop at the door frame's outer edges, -7.3
        // and 5.3, so it doesn't cross the door.
        b.Box(new(HalfWidth - 0.08f, 2.5f, Back), new(HalfWidth - 0.06f, 2.6f, -7.3f), accent, none);
        b.Box(new(HalfWidth - 0.08f, 2.5f, 5.3f), new(HalfWidth - 0.06f, 2.6f, Front), accent, none);

        var material = new Material("Showroom lights", Color.White) { Unlit = true, Emission = 1f };
        Add(s, root, "Lights", b.Build("Showroom lights"), material);
    }

    private static void Posters(Scene s, SceneObject root)
    {
        var posters = new[]
        {
            (-13f, ShowroomTextures.Poster("Poster coaches", Color.Rgb(30, 60, 140), Color.Rgb(90, 30, 120), "COACHLINE", "INTERCITY COACH DRIVER", false, UiTheme.Accent)),
            (0f, ShowroomTextures.Poster("Poster cities", Color.Rgb(240, 120, 40), Color.Rgb(120, 20, 60), "5 CITIES", "LONDON GLASGOW CHICHESTER YORKSHIRE BIRMINGHAM", true, Color.White)),
            (13f, ShowroomTextures.Poster("Poster tourer", Color.Rgb(20, 20, 24), Color.Rgb(70, 55, 20), "GRAND TOURER", "13.8 M OF PURE COMFORT", false, Color.Rgb(240, 200, 110))),
        };
        // Two centimetres in front of the frame boards, which end at Back + 0.05, so posters and
        // sign aren't hidden by them.
        float z = Back + 0.07f;
        foreach (var (x, texture) in posters)
        {
            var b = new SurfaceBuilder();
            // Each poster is 8 by 4 m and shows its texture once; the frame in Props leaves a 0.2
            // m border round it.
            b.Quad(new(x - 4, 3.2f, z), new(x + 4, 3.2f, z), new(x + 4, 7.2f, z), new(x - 4, 7.2f, z), Vector3.UnitZ, Color.White,
                p => new Vector2((p.X - (x - 4)) / 8f, (7.2f - p.Y) / 4f));
            // Each poster has its own texture, so they can't be merged into one mesh with one
            // material as the props are.
            Add(s, root, texture.Name, b.Build(texture.Name), new Material(texture.Name, Color.White, texture) { Unlit = true, Emission = 1f });
        }

        var sign = new SurfaceBuilder();
        sign.Quad(new(-6, 7.7f, z), new(6, 7.7f, z), new(6, 8.7f, z), new(-6, 8.7f, z), Vector3.UnitZ, Color.White,
            p => new Vector2((p.X + 6) / 12f, (8.7f - p.Y) / 1f));
        var signTexture = ShowroomTextures.Sign("COACHLINE SHOWROOM", UiTheme.Accent);
        Add(s, root, "Sign", sign.Build("Showroom sign"), new Material("Showroom sign", Color.White, signTexture) { Unlit = true, Emission = 1f });
    }

    private static void LightPools(Scene s, SceneObject root)
    {
        var b = new SurfaceBuilder();
        // Lays a flat square of side 2r round (x, z) and stretches the texture over it once, so
        // the texture's centre falls on the pool's centre.
        void Pool(float x, float z, float r, float y) =>
            b.Quad(new(x - r, y, z - r), new(x + r, y, z - r), new(x + r, y, z + r), new(x - r, y, z + r), Vector3.UnitY, Color.White,
                p => new Vector2((p.X - (x - r)) / (2 * r), (p.Z - (z - r)) / (2 * r)));
        foreach (var (x, z) in new[] { (-14f, -10f), (14f, -10f), (-14f, 8f), (14f, 8f), (0f, -14f) })
            Pool(x, z, 4f, 0.015f);
        // Highest of the layers on the disc. The square's corners reach about 10.7 m from the
        // centre, past the 8 m disc, so the round shape has to come from the texture's
        // transparency.
        Pool(0, 0, TurntableRadius - 0.4f, TurntableTop + 0.008f);
        var material = new Material("Light pools", Color.White, ShowroomTextures.LightPool()) { Unlit = true, Transparent = true };
        Add(s, root, "LightPools", b.Build("Light pools"), material);
    }
}
