namespace Coachline.Engine;

/// <summary>Where the scene is heard from. Only an enabled listener on an active object hears.</summary>
public sealed class ListeningPoint : Component
{
}
