namespace Coachline.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: boxes, bodies and counting of physics steps.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject parent = null, string tag = null)
    {
        var o = scene.Create(name, parent);
        if (parent == null) o.Transform.Position = position; else o.Transform.LocalPosition = position;
        if (tag != null) o.Tag = tag;
        var box = o.Attach<BoxVolume>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A body with a solid box and a small trigger marker as child colliders.</summary>
    public static SceneObject Coach(Scene scene, Vector3 position, bool frozen)
    {
        var coach = scene.Create("Coach");
        coach.Transform.Position = position;
        var rb = coach.Attach<PhysicsBody>();
        rb.Mass = 1000;
        rb.IsFrozen = frozen;
        Box(scene, "Body", Vector3.Zero, new Vector3(2, 2, 4), parent: coach);
        Box(scene, "Marker", new Vector3(0, 0, 1.5f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true, parent: coach, tag: "FL");
        return coach;
    }

    /// <summary>Runs frames until n more physics steps have run.</summary>
    public static void Steps(TestGame game, int n)
    {
        long end = game.Clock.PhysicsStepCount + n;
        while (game.Clock.PhysicsStepCount < end) game.Host.Step();
    }
}
