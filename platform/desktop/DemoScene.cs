/*
 * Fills an empty scene in one pass: Build makes textures, then materials, then the fixed town,
 * then the coach, passengers and camera, and hands over to BuildUi. Whatever stays still goes
 * through the Static helper; the coach and passengers are created directly and moved each frame by
 * the Demo behaviours. BuildUi comes last because its button needs the coach's material, the
 * camera's audio source and the beep clip. Positions depend on one another through plain numbers
 * (80 m street spacing, 70 m coach circle), so a change to one usually means changing the others.
 */
using System.Numerics;
using Coachline.Desktop.Demo;
using Coachline.Engine;

namespace Coachline.Desktop;

/// <summary>
/// A small town for smoke-testing the desktop host until the game's own scenes exist: ground,
/// streets, a few hundred static buildings in several materials, trees with baked shadows, a
/// coach driving round, pacing passengers, a camera, and a canvas with a title, a button that
/// repaints the coach (and beeps), a volume slider and two animated gauges.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Scene builder with 300 buildings.</summary>
    public static void Build(Scene s) => Build(s, 300);

    /// <summary>Scene builder with a chosen number of buildings (benchmarks use more).</summary>
    public static void Build(Scene s, int buildings)
    {
        // The fixed seed makes repeated builds with the same count agree. Draw order is part of
        // the layout: an extra rng call in the building loop shifts every later building.
        var rng = new Random(7);
        var grass = Texture.FromFunction("grass", 128, 128, (u, v) =>
        {
            // Hash gives -0.5 to 0.5, so the noise adds at most 0.09 either way and the sines
            // 0.06, keeping n within 0.15 of zero. Scaling by 128 gives one noise cell per 1/128
            // of the texture, since Hash drops fractions.
            float n = Hash(u * 128, v * 128) * 0.18f + 0.06f * MathF.Sin(u * 25) * MathF.Sin(v * 31);
            return new Color(0.85f + n, 0.95f + n, 0.8f + n);
        });
        var asphalt = Texture.FromFunction("asphalt", 64, 64, (u, v) =>
        {
            float n = Hash(u * 64 + 3, v * 64 + 9) * 0.15f;
            // A thin line at mid-height, broken into two dashes per repeat: u from 0 to 0.28 is
            // painted, 0.28 to 0.5 is gap, then the same again.
            bool stripe = MathF.Abs(v - 0.5f) < 0.02f && u % 0.5f < 0.28f;
            return stripe ? new Color(0.95f, 0.95f, 0.85f) : new Color(0.9f + n, 0.9f + n, 0.92f + n);
        });
        var facade = Texture.FromFunction("facade", 64, 64, (u, v) =>
        {
            // Splits the texture into 4 by 4 cells, each with a window over the middle 60% of its
            // width and half its height. The wall part is white so that the material colour
            // decides how it looks.
            float fx = u * 4 % 1f, fy = v * 4 % 1f;
            bool window = fx > 0.2f && fx < 0.8f && fy > 0.25f && fy < 0.75f;
            return window ? new Color(0.45f, 0.55f, 0.7f) : new Color(1, 1, 1);
        });

        var ground = new Material("Ground", new Color(0.36f, 0.55f, 0.28f), grass);
        var road = new Material("Road", new Color(0.32f, 0.33f, 0.36f), asphalt);
        var walls = new[]
        {
            new Material("Brick", new Color(0.72f, 0.42f, 0.32f), facade),
            new Material("Stone", new Color(0.82f, 0.8f, 0.72f), facade),
            new Material("Render", new Color(0.93f, 0.9f, 0.84f), facade),
            new Material("Slate", new Color(0.46f, 0.5f, 0.58f), facade),
        };
        var roof = new Material("Roof", new Color(0.35f, 0.3f, 0.3f));
        var leaves = new Material("Leaves", new Color(0.25f, 0.5f, 0.22f));
        var bark = new Material("Bark", new Color(0.4f, 0.28f, 0.18f));
        var glass = new Material("Glass", new Color(0.6f, 0.8f, 0.95f, 0.35f)) { Transparent = true };
        var sign = new Material("Sign", new Color(1f, 0.85f, 0.2f)) { Unlit = true };
        var coachPaint = new Material("CoachPaint", new Color(0.9f, 0.2f, 0.15f));
        var people = new Material("People", new Color(0.3f, 0.35f, 0.8f));

        Static(s, "Ground", MeshBuilder.PlaneMesh(1600, 1600, new Vector2(160, 160)), ground, Vector3.Zero);

        // Streets every 80 m each way.
        for (int k = -5; k <= 5; k++)
        {
            Static(s, $"RoadX{k}", Box(new Vector3(1000, 0.06f, 12), 100, 1.2f), road, new Vector3(0, 0.03f, k * 80));
            // Both sets of streets rest on y = 0, but these are 0.07 thick against 0.06, so where
            // they cross the top faces lie 0.01 apart and do not flicker against each other.
            Static(s, $"RoadZ{k}", Box(new Vector3(12, 0.07f, 1000), 1.2f, 100), road, new Vector3(k * 80, 0.035f, 0));
        }

        // Buildings in the blocks between the streets, leaving the coach's ring road clear.
        int placed = 0, guard = 0;
        // Many random spots are rejected, so attempts are capped at 20 per requested building
        // (6000 for 300). The loop therefore ends even when the town is full, possibly with fewer
        // buildings than asked for.
        while (placed < buildings && guard++ < buildings * 20)
        {
            float x = (float)(rng.NextDouble() * 900 - 450);
            float z = (float)(rng.NextDouble() * 900 - 450);
            // Signed distance to the nearest street line, from -40 to 40, as streets lie on
            // multiples of 80. For x = 75, Mod(115, 80) is 35 and lx is -5: five metres from the
            // street at 80, so the spot is rejected.
            float lx = Mod(x + 40, 80) - 40, lz = Mod(z + 40, 80) - 40;
            if (MathF.Abs(lx) < 14 || MathF.Abs(lz) < 14) continue;
            float r = MathF.Sqrt(x * x + z * z);
            // Keeps building centres out of a band 15 m either side of the coach's 70 m circle.
            // Change it together with mover.Radius.
            if (r > 55 && r < 85) continue;
            // Footprints run from 8 to 22 m a side. Squaring the height draw favours low
            // buildings: a draw of 0.5 gives 20.5 m, while the limit is 58 m.
            var size = new Vector3(8 + (float)rng.NextDouble() * 14, 8 + (float)Math.Pow(rng.NextDouble(), 2) * 50, 8 + (float)rng.NextDouble() * 14);
            var mesh = new MeshBuilder().Box(Vector3.Zero, size, Tint(rng), uvByMetre: true).Build("building");
            // Stretches the facade fourfold, which leaves one window column per original UV unit.
            // The UVs are edited in place, which works because each building has its own mesh.
            for (int i = 0; i < mesh.Uvs.Length; i++) mesh.Uvs[i] /= 4f;
            var wall = walls[rng.Next(walls.Length)];
            var b = Static(s, $"Building{placed}", mesh, wall, new Vector3(x, size.Y / 2, z));
            // A yaw of up to 0.15 radians (about 9 degrees) either way. It is set on the building,
            // and the roof follows as its child.
            b.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 0.3f - 0.15f);
            // The position is relative to the building's centre: half the height reaches the top,
            // and 0.25 is half the slab's thickness. The extra 0.6 m gives a 0.3 m overhang on
            // each side.
            Static(s, $"Roof{placed}", MeshBuilder.BoxMesh(new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f)), roof, new Vector3(0, size.Y / 2 + 0.25f, 0), b);
            placed++;
        }

        // Trees along the ring road, their shadows baked with the static batches.
        var trunk = MeshBuilder.CylinderMesh(0.3f, 3f, 8);
        // One trunk mesh and one crown mesh serve all 60 trees, so editing either in place would
        // change every tree.
        var crown = new MeshBuilder().Sphere(Matrix4x4.Identity, 2.2f, Color.White, 10, 5).Build("crown");
        for (int i = 0; i < 60; i++)
        {
            float a = i * MathF.Tau / 60f;
            var p = new Vector3(MathF.Cos(a) * 92, 0, MathF.Sin(a) * 92);
            var t = Static(s, $"Tree{i}", trunk, bark, p + new Vector3(0, 1.5f, 0));
            Static(s, $"Crown{i}", crown, leaves, new Vector3(0, 3f, 0), t);
            var tr = t.GetComponent<MeshRenderer>();
            // Only the trunk casts a blob, with a radius a little wider than the 2.2 m crown so
            // that it stands for the whole tree.
            tr.CastBlobShadow = true;
            tr.BlobRadius = 2.6f;
        }

        // A stop with a glass shelter and a sign.
        Static(s, "ShelterGlass", MeshBuilder.BoxMesh(new Vector3(6, 2.6f, 0.15f)), glass, new Vector3(0, 1.3f, 48));
        Static(s, "ShelterRoof", MeshBuilder.BoxMesh(new Vector3(6.4f, 0.2f, 2.2f)), roof, new Vector3(0, 2.7f, 47.2f));
        Static(s, "StopSign", MeshBuilder.BoxMesh(new Vector3(1.2f, 1.2f, 0.1f)), sign, new Vector3(4, 2.4f, 46));

        var beep = Synth.Clip("beep", Synth.Envelope(Synth.Tone(880, 0.15f, Synth.Wave.Sine, 0.5f), 0.005f, 0.05f, 0.6f, 0.06f));
        var hum = Synth.Clip("hum", Synth.Tone(70, 1f, Synth.Wave.Saw, 0.2f));

        var coach = s.Create("Coach");
        var body = new MeshBuilder()
            .Box(new Vector3(0, 1.9f, 0), new Vector3(2.6f, 2.8f, 12f), Color.White)
            .Box(new Vector3(0, 0.45f, 4.2f), new Vector3(2.4f, 0.9f, 1.2f), new Color(0.2f, 0.2f, 0.2f))
            .Box(new Vector3(0, 0.45f, -3.8f), new Vector3(2.4f, 0.9f, 1.2f), new Color(0.2f, 0.2f, 0.2f))
            .Build("coach");
        var cr = coach.AddComponent<MeshRenderer>();
        cr.Mesh = body;
        cr.Material = coachPaint;
        cr.CastBlobShadow = true;
        // A child of the coach, so it moves along with it. At 2.64 m wide against the body's 2.6
        // m, the glass stands 0.02 m proud of each side instead of sharing its faces.
        var windows = s.Create("CoachWindows", coach);
        windows.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        var wr = windows.AddComponent<MeshRenderer>();
        wr.Mesh = MeshBuilder.BoxMesh(new Vector3(2.64f, 0.9f, 11.2f));
        wr.Material = glass;
        // Set up before attaching: the source starts playing as it joins the scene.
        var humSource = new AudioSource { Clip = hum, Loop = true, Volume = 0.3f, PlayOnStart = true };
        coach.AddComponent(humSource);
        var mover = coach.AddComponent<DemoMover>();
        mover.Radius = 70;
        // This is the top speed: DemoMover varies it between half and full, here 7 to 14 m/s,
        // which moves the hum's pitch between 1.05 and 1.3.
        mover.Speed = 14;
        mover.Hum = humSource;

        for (int i = 0; i < 6; i++)
        {
            var person = s.Create($"Passenger{i}");
            var pr = person.AddComponent<MeshRenderer>();
            pr.Mesh = MeshBuilder.CapsuleMesh(0.3f, 1.75f);
            pr.Material = people;
            pr.CastBlobShadow = true;
            // Holds only until the walker's first OnFrame, which places the passenger on the line
            // between From and To.
            person.Position = new Vector3(-3 + i, 0.95f, 50);
            var walker = person.AddComponent<DemoWalker>();
            walker.From = new Vector3(-4 + i * 1.4f, 0.95f, 50 + (i % 2));
            walker.To = walker.From + new Vector3(3, 0, 0);
            // Speeds from 0.8 to 1.55 m/s over equal 3 m paths make the passengers drift out of
            // step.
            walker.Speed = 0.8f + 0.15f * i;
        }

        var cam = s.Create("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        var uiAudio = cam.AddComponent<AudioSource>();
        cam.Transform.Position = new Vector3(30, 28, 150);
        cam.Transform.LookAt(new Vector3(0, 4, 20));

        BuildUi(s, coachPaint, uiAudio, beep);
    }

    /// <summary>
    /// Builds the canvas from parents to children. The paint argument must be the very material the
    /// coach's renderer uses, because the button recolours it in place.
    /// </summary>
    private static void BuildUi(Scene s, Material paint, AudioSource audio, AudioClip beep)
    {
        var canvasObj = s.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UiRect>().Fill();

        var title = Element(s, "Title", canvasObj, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(1100, 70));
        var tt = title.AddComponent<UiText>();
        tt.Text = "Coachline — Intercity Coach Driver";
        tt.FontSize = 46;
        tt.Bold = true;
        tt.Shadow = true;

        var panel = Element(s, "Panel", canvasObj, new Vector2(0, 0), new Vector2(200, 280), new Vector2(360, 300));
        var pi = panel.AddComponent<UiImage>();
        pi.Color = new Color(0.07f, 0.09f, 0.13f, 0.78f);
        pi.CornerRadius = 18;
        pi.OutlineColor = new Color(1, 1, 1, 0.3f);
        pi.OutlineWidth = 2;

        var button = Element(s, "PaintBtnFunction", panel, new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(300, 64));
        var bi = button.AddComponent<UiImage>();
        bi.Color = new Color(0.18f, 0.52f, 0.95f);
        bi.CornerRadius = 14;
        var bb = button.AddComponent<UiButton>();
        bb.Action = "PaintBtnFunction";
        var palette = new[] { new Color(0.9f, 0.2f, 0.15f), new Color(0.15f, 0.6f, 0.25f), new Color(0.95f, 0.75f, 0.1f), new Color(0.2f, 0.4f, 0.9f) };
        // Starts at 1 because palette[0] is the colour the coach already has, so the first click
        // shows a change. The handler captures this variable, and the index runs 1, 2, 3, 0 and
        // round again.
        int next = 1;
        bb.OnClick.Add(() =>
        {
            paint.MainColor = palette[next];
            next = (next + 1) % palette.Length;
            audio.PlayOneShot(beep);
        });
        var label = Element(s, "PaintLabel", button, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.GetComponent<UiRect>().Fill();
        var lt = label.AddComponent<UiText>();
        lt.Text = "Paint the coach";
        lt.FontSize = 26;
        lt.Bold = true;

        // The x offset is a 30 left margin plus half the 300 width.
        var volText = Element(s, "VolumeLabel", panel, new Vector2(0, 0), new Vector2(30 + 150, 112), new Vector2(300, 30));
        var vt = volText.AddComponent<UiText>();
        vt.Text = "Volume";
        vt.FontSize = 20;
        vt.Align = TextAlign.Left;
        var slider = Element(s, "VolumeSlider", panel, new Vector2(0.5f, 0f), new Vector2(0, 146), new Vector2(280, 26));
        var sl = slider.AddComponent<UiSlider>();
        // Starts the slider at the volume in force, or at 1 when there is no current Runtime,
        // without announcing it as a user's change.
        sl.SetValueQuiet(Runtime.Current?.Audio.ListenerVolume ?? 1f);
        sl.OnValueChanged.Add(v => AudioVolume.Listener = v);

        var barBack = Element(s, "FuelBarBack", panel, new Vector2(0.5f, 0f), new Vector2(-40, 206), new Vector2(200, 22));
        var bk = barBack.AddComponent<UiImage>();
        bk.Color = new Color(0, 0, 0, 0.5f);
        bk.CornerRadius = 6;
        var bar = Element(s, "FuelBar", barBack, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        bar.GetComponent<UiRect>().Fill();
        var bf = bar.AddComponent<UiImage>();
        bf.Color = new Color(0.35f, 0.85f, 0.35f);
        bf.CornerRadius = 6;
        bf.FillMethod = FillMethod.Horizontal;

        var dial = Element(s, "Dial", panel, new Vector2(0.5f, 0f), new Vector2(110, 218), new Vector2(64, 64));
        var di = dial.AddComponent<UiImage>();
        di.Color = new Color(1f, 0.6f, 0.15f);
        // Half of the 64 side, which rounds the square into a circle.
        di.CornerRadius = 32;
        di.FillMethod = FillMethod.Radial;
        di.OutlineColor = new Color(1, 1, 1, 0.8f);
        di.OutlineWidth = 2;

        var note = Element(s, "Note", canvasObj, new Vector2(1, 1), new Vector2(-230, -70), new Vector2(420, 100));
        var ni = note.AddComponent<UiImage>();
        ni.Color = new Color(0, 0, 0, 0.45f);
        ni.CornerRadius = 10;
        var nt = Element(s, "NoteText", note, Vector2.Zero, Vector2.Zero, new Vector2(-24, -16));
        nt.GetComponent<UiRect>().Fill();
        // Set after Fill so that this inset is the size that stands, whatever Fill writes.
        nt.GetComponent<UiRect>().Size = new Vector2(-24, -16);
        var ntt = nt.AddComponent<UiText>();
        ntt.Text = "F11 toggles fullscreen, F12 saves a screenshot. This note wraps onto several lines to show text layout.";
        ntt.FontSize = 18;
        ntt.Wrap = true;
        ntt.Align = TextAlign.Left;

        // A textured image: a coin drawn in code, as the HUD's icons are.
        var coinTexture = Texture.FromFunction("coin", 64, 64, (u, v) =>
        {
            // Moves the origin to the middle with both axes from -1 to 1, so r = 1 is the coin's
            // edge and the corners beyond it stay transparent.
            float dx = u * 2 - 1, dy = v * 2 - 1, r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 1f) return Color.Clear;
            // Lights the coin from the low-u, low-v corner. The factor 0.7 is close to 1/√2, so
            // brightness on the rim runs from about 1 there to about 0.5 opposite.
            float shade = 0.75f + 0.25f * (-dx - dy) * 0.7f;
            bool rim = r > 0.78f;
            bool mark = MathF.Abs(dx) < 0.14f && MathF.Abs(dy) < 0.45f;
            var gold = rim || mark ? new Color(0.85f, 0.6f, 0.1f) : new Color(1f, 0.82f, 0.25f);
            return gold.Scale(shade);
        });
        var coin = Element(s, "CoinIcon", canvasObj, new Vector2(1, 0), new Vector2(-150, 40), new Vector2(48, 48));
        coin.AddComponent<UiImage>().Texture = coinTexture;
        var coins = Element(s, "TotalCoins0", canvasObj, new Vector2(1, 0), new Vector2(-80, 40), new Vector2(90, 48));
        var ct = coins.AddComponent<UiText>();
        ct.Text = "1250";
        ct.FontSize = 30;
        ct.Bold = true;
        ct.Shadow = true;
        ct.Align = TextAlign.Left;

        // Drives both fills from game time: the bar swings between empty and full about every 9
        // seconds, and the dial fills in 10 seconds, then restarts from empty.
        var gauges = canvasObj.AddComponent<DemoGauges>();
        gauges.Bar = bf;
        gauges.Dial = di;
    }

    /// <summary>
    /// Pins both anchors to one point of the parent, so position is an offset from that point:
    /// anchor (1, 0) with x = -150 lies 150 in from the right edge. Callers wanting a stretched
    /// element call Fill afterwards.
    /// </summary>
    private static SceneObject Element(Scene s, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = s.Create(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Position = position;
        r.Size = size;
        return o;
    }

    /// <summary>
    /// The position is local to the parent, or to the scene when there is none. Objects that move
    /// every frame should not come through here, since the renderer is marked Static for batching.
    /// </summary>
    private static SceneObject Static(Scene s, string name, Mesh mesh, Material material, Vector3 position, SceneObject parent = null)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
        return o;
    }

    private static Mesh Box(Vector3 size, float uvX, float uvZ)
    {
        var m = MeshBuilder.BoxMesh(size);
        for (int i = 0; i < m.Uvs.Length; i++) m.Uvs[i] *= new Vector2(uvX, uvZ);
        return m;
    }

    /// <summary>
    /// A light grey from 0.85 to 1 that varies buildings sharing a wall material. It uses up one
    /// draw from rng.
    /// </summary>
    private static Color Tint(Random rng)
    {
        float k = 0.85f + (float)rng.NextDouble() * 0.15f;
        return new Color(k, k, k);
    }

    /// <summary>
    /// Remainder that stays from 0 up to m for negative a too, given a positive m. Mod(-10, 80) is
    /// 70, where the % operator would give -10 and upset the street test west and south of the
    /// origin.
    /// </summary>
    private static float Mod(float a, float m) => a - m * MathF.Floor(a / m);

    /// <summary>
    /// Repeatable noise from -0.5 to 0.5 with no stored state: equal whole-number coordinates give
    /// equal results.
    /// </summary>
    private static float Hash(float x, float y)
    {
        // Going through int first drops the fraction and gives negative coordinates a defined uint
        // value. The multiplications are meant to wrap around.
        uint h = (uint)(int)x * 374761393u + (uint)(int)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f - 0.5f;
    }
}
