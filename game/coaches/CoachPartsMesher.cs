using Coachline.Engine;
using Coachline.Game.Art;
using System.Numerics;

namespace Coachline.Game.Coaches;

/// <summary>The moving parts of a coach: a wheel (axle along X, centred) and a door leaf (origin on its hinge).</summary>
internal static class CoachPartsMesher
{
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Sidewall = new(0.11f, 0.11f, 0.115f);
    private static readonly Color Chrome = new(0.8f, 0.82f, 0.86f);
    private static readonly Color Nut = new(0.35f, 0.36f, 0.38f);

    /// <summary>One wheel, the same for all four corners: hubs on both faces so it reads from either side.</summary>
    public static Mesh BuildWheel(string name, float radius, float width)
    {
        var b = new MeshBuilder();
        var axleX = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Cylinder(axleX, radius, width, 18, Tyre);
        b.Cylinder(axleX, radius * 0.84f, width + 0.01f, 18, Sidewall);
        b.Cylinder(axleX, radius * 0.62f, width + 0.025f, 16, Chrome);
        b.Cylinder(axleX, radius * 0.22f, width + 0.07f, 10, Nut);
        // Wheel nuts make the spin visible.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8;
            float y = MathF.Cos(a) * radius * 0.4f, z = MathF.Sin(a) * radius * 0.4f;
            foreach (float side in new[] { -1f, 1f })
                b.Box(new Vector3(side * (width / 2 + 0.02f), y, z), new Vector3(0.03f, 0.045f, 0.045f), Nut);
        }
        // Spokes of the rim, darker between the chrome.
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5;
            var place = Matrix4x4.CreateRotationX(a);
            foreach (float side in new[] { -1f, 1f })
                b.Box(Matrix4x4.CreateTranslation(side * (width / 2 + 0.014f), radius * 0.42f, 0) * place, new Vector3(0.012f, radius * 0.3f, 0.05f), Nut);
        }
        return b.Build(name);
    }

    /// <summary>
    /// One leaf of the door. The leaf stretches from its hinge (the object origin, on the outer
    /// skin of the left side) along +Z times `direction`, and inwards in +X by its thickness.
    /// Heights are above the ground.
    /// </summary>
    public static Mesh BuildDoorLeaf(string name, float width, float bottom, float top, int direction)
    {
        var b = new SurfaceBuilder();
        var none = Vector2.Zero;
        float z0 = direction > 0 ? 0 : -width, z1 = direction > 0 ? width : 0;
        const float thick = 0.05f, frame = 0.06f;
        b.Box(new(0, bottom, z0), new(thick, top, z1), new Color(0.06f, 0.06f, 0.07f), none);
        b.Box(new(-0.006f, bottom + 0.4f, z0 + frame), new(0.001f, top - frame, z1 - frame), new Color(0.13f, 0.18f, 0.23f), none);
        b.Box(new(-0.006f, bottom + frame, z0 + frame), new(0.001f, bottom + 0.34f, z1 - frame), new Color(0.2f, 0.2f, 0.22f), none);
        // Handle on the leading edge.
        float hz = direction > 0 ? z1 - 0.1f : z0 + 0.1f;
        float mid = (bottom + top) / 2;
        b.Box(new(-0.03f, mid - 0.35f, hz - 0.015f), new(-0.006f, mid + 0.35f, hz + 0.015f), Chrome, none);
        return b.Build(name);
    }
}
