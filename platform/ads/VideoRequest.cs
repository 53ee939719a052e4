namespace Coachline.Ads;

/// <summary>
/// What a fetch asks the house network for. The game asks for nothing in particular (no
/// keywords, targeting or extras), so this carries nothing yet.
/// </summary>
public sealed class VideoRequest
{
}
