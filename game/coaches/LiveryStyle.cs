using Coachline.Engine;

namespace Coachline.Game.Coaches;

/// <summary>Colours and pattern of one livery; Lettering paints the coach's name and badge.</summary>
internal sealed record LiveryStyle(LiveryPattern Pattern, Color Base, Color Accent, Color Accent2, Color Lettering, Color LetteringOutline);
