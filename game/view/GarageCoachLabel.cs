/*
 * Polls the coach models each frame and, only when the first active slot differs from the last one
 * handled, looks that slot up in the catalogue and rewrites the texts.
 */
using Coachline.Engine;
using Coachline.Game.Coaches;
using System.Globalization;

namespace Coachline.Game.View;

/// <summary>Names the coach the garage shows (whichever model is active) in the garage's bar, every frame while shown.</summary>
public class GarageCoachLabel : Behaviour
{
    /// <summary>
    /// Slot order must match the catalogue's, since one index serves both.
    /// </summary>
    public SceneObject[] Coaches;
    public UiText NameText;
    public UiText DetailText;

    /// <summary>
    /// Also -1 when no model is active, so the texts stay untouched until one first shows.
    /// </summary>
    private int _shown = -1;

    public override void OnFrame()
    {
        if (Coaches == null) return;
        int index = -1;
        for (int i = 0; i < Coaches.Length; i++)
            if (Coaches[i] != null && Coaches[i].IsActive) { index = i; break; }
        if (index == _shown) return;
        _shown = index;
        var catalogue = CoachCatalogue.Current;
        // No active model, or a slot past the catalogue's end, blanks both texts.
        if (index < 0 || index >= catalogue.Count)
        {
            if (NameText != null) NameText.Text = "";
            if (DetailText != null) DetailText.Text = "";
            return;
        }
        var d = catalogue[index];
        if (NameText != null) NameText.Text = d.DisplayName;
        if (DetailText != null)
            DetailText.Text = string.Format(CultureInfo.InvariantCulture, "Coach {0} of {1}   -   {2:0.0} m long", index + 1, Coaches.Length, d.Length);
    }
}
