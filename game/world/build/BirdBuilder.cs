using Coachline.Engine;
using Coachline.Game.Driving;
using Coachline.Game.View;
using System.Numerics;

namespace Coachline.Game.World.Build;

/// <summary>A small flock of birds that trails the coach across open country. Runs in the scene builder.</summary>
public static class BirdBuilder
{
    public static void Build(Scene scene, WorldLayout layout)
    {
        var mesh = FlockMesh();
        var lead = scene.Create("BirdLead");
        var flock = scene.Create("Birds");
        var visual = flock.Attach<MeshVisual>();
        visual.Mesh = mesh;
        visual.Material = new Material("Birds", Color.White) { Unlit = true };
        visual.DrawDistance = 200f;
        visual.Enabled = false;
        scene.MeshesShownLater.Add(mesh);   // shown first out of town, mid-drive
        flock.Attach<MeshSize>().meshFilter = visual;
        var follow = flock.Attach<DestroyByDistance>();
        follow.target = lead.Transform;
        follow.distanceToDestroy = 4f;
        follow.Speed = 21f;
        var leader = lead.Attach<BirdLead>();
        leader.Layout = layout;
        leader.Flock = visual;
        leader.FlockTransform = flock.Transform;
    }

    // Seven dark V shapes in a loose skein, about a metre across each.
    private static Mesh FlockMesh()
    {
        var b = new MeshBuilder();
        var dark = Color.Rgb(35, 35, 40);
        var rng = new Random(11);
        for (int k = 0; k < 7; k++)
        {
            var c = new Vector3((k % 2 == 0 ? 1 : -1) * (k / 2) * 1.6f, (float)rng.NextDouble() * 1.5f, (k / 2) * 1.8f);
            var tip = c + new Vector3(0, 0, -0.3f);
            var left = c + new Vector3(-0.6f, 0.25f, 0.2f);
            var right = c + new Vector3(0.6f, 0.25f, 0.2f);
            b.Triangle(tip, left, c, dark);
            b.Triangle(tip, c, right, dark);
            b.Triangle(tip, c, left, dark);
            b.Triangle(tip, right, c, dark);
        }
        return b.Build("birds");
    }
}
