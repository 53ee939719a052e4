namespace Coachline.Ads;

/// <summary>
/// What to ask the ad server for. The game sends empty requests: no keywords, targeting or
/// extras, so this carries nothing yet.
/// </summary>
public sealed class AdRequest
{
}
