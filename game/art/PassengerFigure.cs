using Coachline.Engine;
using Coachline.Game.Driving;
using System.Numerics;

namespace Coachline.Game.Art;

/// <summary>
/// A low-poly passenger: one mesh per pose (standing, seated, eight steps of a walk), so a
/// passenger is a single renderer whose walk cycle swaps meshes. Facing -Z; the standing and
/// walking poses have their origin at the feet, the seated pose at the seat cushion.
/// </summary>
public sealed class PassengerFigure
{
    public const int WalkFrames = 8;

    /// <summary>Seconds of one full walk cycle (two steps).</summary>
    public const float WalkPeriod = 0.9f;

    private static readonly (Color Shirt, Color Legs, Color Skin, Color Hair)[] Outfits =
    {
        (Color.Rgb(200, 60, 50), Color.Rgb(40, 50, 80), Color.Rgb(236, 196, 160), Color.Rgb(60, 40, 25)),
        (Color.Rgb(60, 110, 180), Color.Rgb(70, 70, 75), Color.Rgb(198, 150, 110), Color.Rgb(20, 20, 20)),
        (Color.Rgb(240, 200, 60), Color.Rgb(50, 60, 50), Color.Rgb(140, 95, 65), Color.Rgb(15, 12, 10)),
        (Color.Rgb(80, 150, 90), Color.Rgb(110, 80, 60), Color.Rgb(240, 210, 180), Color.Rgb(200, 160, 90)),
        (Color.Rgb(150, 80, 160), Color.Rgb(30, 30, 35), Color.Rgb(225, 180, 140), Color.Rgb(120, 70, 40)),
        (Color.Rgb(230, 230, 225), Color.Rgb(60, 80, 120), Color.Rgb(110, 75, 50), Color.Rgb(30, 25, 20)),
        (Color.Rgb(240, 130, 40), Color.Rgb(90, 90, 95), Color.Rgb(232, 190, 150), Color.Rgb(170, 170, 170)),
        (Color.Rgb(40, 40, 45), Color.Rgb(150, 130, 100), Color.Rgb(205, 160, 120), Color.Rgb(90, 50, 30)),
    };

    private PassengerFigure(int outfit)
    {
        var o = Outfits[((outfit % Outfits.Length) + Outfits.Length) % Outfits.Length];
        Standing = Pose(o, 0f, 0f, "standing");
        Walk = new Mesh[WalkFrames];
        for (int k = 0; k < WalkFrames; k++)
        {
            float swing = MathF.Sin(k * MathF.Tau / WalkFrames) * 28f * MathUtil.Deg2Rad;
            float bob = MathF.Abs(MathF.Cos(k * MathF.Tau / WalkFrames)) * 0.03f;
            Walk[k] = Pose(o, swing, bob, "walk" + k);
        }
        Seated = SeatedPose(o);
    }

    public Mesh Standing { get; }
    public Mesh Seated { get; }
    public Mesh[] Walk { get; }

    /// <summary>The poses of one outfit (0 to 7, wrapping).</summary>
    public static PassengerFigure ForOutfit(int outfit) => new(outfit);

    /// <summary>
    /// Every outfit's poses made once, on first asking, and shared by all who wear it: a figure
    /// holds only meshes, and each passenger's walk cycle lives in its own controller.
    /// </summary>
    public sealed class Wardrobe
    {
        private readonly PassengerFigure[] _made = new PassengerFigure[Outfits.Length];

        /// <summary>A wardrobe with every outfit made, which any number of threads may then read.</summary>
        public static Wardrobe Complete()
        {
            var w = new Wardrobe();
            for (int i = 0; i < Outfits.Length; i++) w.For(i);
            return w;
        }

        public PassengerFigure For(int outfit)
        {
            int i = ((outfit % Outfits.Length) + Outfits.Length) % Outfits.Length;
            return _made[i] ??= new PassengerFigure(i);
        }
    }

    /// <summary>
    /// The passenger's animator controller: while "Walk" is true the mesh steps through the walk
    /// cycle; otherwise the passenger stands, or sits when it rides on a seat (has a parent).
    /// </summary>
    public AnimationController Controller(MeshVisual renderer, FlagAnimator animator)
    {
        var c = new AnimationController();
        var passenger = renderer.Object;
        c.Loop(AnimatorFlags.Walk, WalkPeriod, phase =>
        {
            if (animator.GetFlag(AnimatorFlags.Walk))
                renderer.Mesh = Walk[Math.Clamp((int)(phase * WalkFrames), 0, WalkFrames - 1)];
            else renderer.Mesh = passenger.Transform.Parent != null ? Seated : Standing;
        });
        return c;
    }

    private static Mesh Pose((Color Shirt, Color Legs, Color Skin, Color Hair) o, float swing, float bob, string name)
    {
        var b = new MeshBuilder();
        float hip = 0.88f + bob;
        Limb(b, new Vector3(-0.1f, hip, 0), swing, 0.88f, new Vector3(0.15f, 0, 0.18f), o.Legs);
        Limb(b, new Vector3(0.1f, hip, 0), -swing, 0.88f, new Vector3(0.15f, 0, 0.18f), o.Legs);
        // Shoes at the ends of the legs.
        Foot(b, new Vector3(-0.1f, hip, 0), swing, 0.88f);
        Foot(b, new Vector3(0.1f, hip, 0), -swing, 0.88f);
        Upper(b, hip, o, -swing * 0.8f, swing * 0.8f);
        return Finish(b, name);
    }

    private static Mesh SeatedPose((Color Shirt, Color Legs, Color Skin, Color Hair) o)
    {
        var b = new MeshBuilder();
        float hip = 0.06f;
        // Thighs forward along the cushion, shins down to the floor.
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            b.Box(new Vector3(x, hip, -0.22f), new Vector3(0.16f, 0.17f, 0.48f), o.Legs);
            b.Box(new Vector3(x, hip - 0.24f, -0.44f), new Vector3(0.15f, 0.46f, 0.16f), o.Legs);
            b.Box(new Vector3(x, hip - 0.46f, -0.5f), new Vector3(0.14f, 0.08f, 0.26f), Color.Rgb(35, 30, 28));
        }
        Upper(b, hip, o, -0.5f, -0.5f);
        return Finish(b, "seated");
    }

    // Hips, torso, arms, neck and head above the hip height; arm angles about the shoulders.
    private static void Upper(MeshBuilder b, float hip, (Color Shirt, Color Legs, Color Skin, Color Hair) o, float leftArm, float rightArm)
    {
        b.Box(new Vector3(0, hip + 0.06f, 0), new Vector3(0.36f, 0.14f, 0.2f), o.Legs);
        b.Box(new Vector3(0, hip + 0.38f, 0), new Vector3(0.42f, 0.54f, 0.24f), o.Shirt);
        float shoulder = hip + 0.62f;
        Limb(b, new Vector3(-0.27f, shoulder, 0), leftArm, 0.6f, new Vector3(0.11f, 0, 0.12f), o.Shirt, handColor: o.Skin);
        Limb(b, new Vector3(0.27f, shoulder, 0), rightArm, 0.6f, new Vector3(0.11f, 0, 0.12f), o.Shirt, handColor: o.Skin);
        b.Box(new Vector3(0, shoulder + 0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f), o.Skin);
        b.Box(new Vector3(0, shoulder + 0.2f, 0), new Vector3(0.22f, 0.24f, 0.22f), o.Skin);
        b.Box(new Vector3(0, shoulder + 0.32f, 0.02f), new Vector3(0.24f, 0.08f, 0.25f), o.Hair);
    }

    // A limb hanging from a joint, turned about the X axis by angle (radians, positive swings it back).
    private static void Limb(MeshBuilder b, Vector3 joint, float angle, float length, Vector3 thickness, Color color, Color? handColor = null)
    {
        var place = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(joint);
        float body = handColor.HasValue ? length - 0.1f : length;
        b.Box(Matrix4x4.CreateTranslation(0, -body / 2, 0) * place, new Vector3(thickness.X, body, thickness.Z), color);
        if (handColor is { } hand) b.Box(Matrix4x4.CreateTranslation(0, -length + 0.05f, 0) * place, new Vector3(thickness.X * 0.9f, 0.1f, thickness.Z * 0.9f), hand);
    }

    private static void Foot(MeshBuilder b, Vector3 hipJoint, float angle, float legLength)
    {
        var place = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(hipJoint);
        b.Box(Matrix4x4.CreateTranslation(0, -legLength + 0.04f, -0.05f) * place, new Vector3(0.14f, 0.08f, 0.27f), Color.Rgb(35, 30, 28));
    }

    private static Mesh Finish(MeshBuilder b, string name)
    {
        var m = b.Build("passenger " + name);
        return m;
    }
}
