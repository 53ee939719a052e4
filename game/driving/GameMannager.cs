using Coachline.Engine;

namespace Coachline.Game.Driving;

/// <summary>A behaviour some scene objects carry; it has no state and does nothing.</summary>
public class GameMannager : Behaviour
{
}
