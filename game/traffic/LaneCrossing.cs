namespace Coachline.Game.Traffic;

/// <summary>A zebra a lane runs over: which one, and between which distances along the lane a vehicle's body is on it, metres.</summary>
public readonly record struct LaneCrossing(int Crossing, float Near, float Far);
