namespace Coachline.Ads;

/// <summary>Initialisation state of one mediation adapter, as reported to the initialisation callback.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
