namespace Coachline.Game.State;

/// <summary>Keys of the preference store. Their spelling is part of every player's save file: never change it.</summary>
public static class PrefKeys
{
    public const string TotalCoins = "TotalCoins";
    public const string TotalRevenue = "TotalRevenue";
    public const string JobMoney = "JobMoney";
    public const string TimeBounas = "TimeBounas";
    public const string PlayerComfort = "PlayerComfort";
    public const string City = "City";
    public const string DestneyCity = "DestneyCity";
    public const string BikeNumber = "BikeNumber";
    public const string BikeValue = "BikeValue";
    public const string PlayerIntailPos = "PlayerIntailPos";
    public const string ContollerInter = "ContollerInter";
    public const string RewardedVideoType = "RewardedVideoType";

    /// <summary>Every fixed key; coach ownership keys (the coach object names) must differ from all of them.</summary>
    public static readonly string[] All =
    {
        TotalCoins, TotalRevenue, JobMoney, TimeBounas, PlayerComfort, City, DestneyCity,
        BikeNumber, BikeValue, PlayerIntailPos, ContollerInter, RewardedVideoType,
    };
}
