namespace Coachline.Game.Traffic;

/// <summary>What a walker is doing: walking its pavement, waiting at a kerb for its turn to cross, or on a zebra.</summary>
public enum WalkerState
{
    Walking,
    Waiting,
    Crossing,
}
