/*
 * Records the contact callbacks its object receives, in totals and lists that only grow until a
 * test clears them.
 */
namespace Coachline.Engine.Tests.Physics;

/// <summary>Counts trigger and collision reports and remembers who they named.</summary>
internal sealed class ContactProbe : Behaviour
{
    public int Stays, Exits;
    public readonly List<string> StayNames = new();
    public readonly List<string> ExitNames = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Stores the name of the collider's own object, so a coach's parts appear as "Body" or
    /// "Marker".
    /// </summary>
    public override void OnTriggerStay(Collider other) { Stays++; StayNames.Add(other.Object.Name); }
    public override void OnTriggerExit(Collider other) { Exits++; ExitNames.Add(other.Object.Name); }
    public override void OnCollision(Collision c) => Collisions.Add(c);
}
