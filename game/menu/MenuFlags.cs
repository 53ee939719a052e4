namespace Coachline.Game.Menu;

/// <summary>
/// Boolean parameters of the menu's UI animator, one per panel; the scene keys each panel's
/// entrance animation on these names.
/// </summary>
public static class MenuFlags
{
    public const string MainMenuPannel = "MainMenuPannel";
    public const string GeragePannel = "GeragePannel";
    public const string LevelPannel = "LevelPannel";
    public const string SettingPannel = "SettingPannel";
    public const string ExitPannel = "ExitPannel";
    public const string WatchVideoPannel = "WatchVideoPannel";
}
