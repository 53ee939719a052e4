using Coachline.Engine;
using System.Numerics;

namespace Coachline.Game.View;

/// <summary>
/// Brings a route's guidance to life while the route is shown: the arrow over the destination
/// bay turns and bobs, and the arrows on the road pulse. Frame step.
/// </summary>
public sealed class RouteBeacon : Behaviour
{
    public SceneObject Arrow;
    public Material Arrows;
    public Color ArrowColor = new(0.1f, 0.85f, 1f);
    public float Height = 7f;

    public override void OnFrame()
    {
        float t = (float)GameTime.Time;
        if (Arrow != null)
        {
            Arrow.Transform.LocalPosition = new Vector3(0, Height + 0.6f * MathF.Sin(t * 2.2f), 0);
            Arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
        }
        if (Arrows != null)
        {
            float k = 0.85f + 0.15f * MathF.Sin(t * 4f);
            Arrows.MainColor = new Color(ArrowColor.R * k, ArrowColor.G * k, ArrowColor.B * k, ArrowColor.A);
        }
    }
}
