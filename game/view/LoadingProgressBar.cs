using Coachline.Engine;
using Coachline.Game.Menu;

namespace Coachline.Game.View;

/// <summary>Feeds the loading overlay's bar and percentage from the menu's background load, every frame while shown.</summary>
public class LoadingProgressBar : Behaviour
{
    public MainMenuMannager Menu;
    public UiImage Bar;
    public UiText Percent;

    private int _shownPercent = -1;

    public override void OnFrame()
    {
        if (Menu == null) return;
        float progress = Math.Clamp(Menu.LoadProgress, 0f, 1f);
        if (Bar != null) Bar.FillAmount = progress;
        int percent = (int)MathF.Round(progress * 100);
        if (Percent != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            Percent.Text = percent + "%";
        }
    }
}
