using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>Holds a reference to a mesh for scene content; it does nothing by itself.</summary>
public class MeshSize : Behaviour
{
    public MeshVisual meshFilter;
}
