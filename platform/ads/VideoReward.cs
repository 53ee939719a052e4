namespace Coachline.Ads;

/// <summary>Arguments of the reward-earned event: what the unit is set up to give (the game does not use it).</summary>
public sealed class VideoReward : EventArgs
{
    public VideoReward(string? kind, double amount)
    {
        Kind = kind ?? "";
        Amount = amount;
    }

    public string Kind { get; }
    public double Amount { get; }
}
