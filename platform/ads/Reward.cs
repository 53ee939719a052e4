namespace Coachline.Ads;

/// <summary>Arguments of the earned-reward event: the reward configured for the ad unit.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type ?? "";
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
