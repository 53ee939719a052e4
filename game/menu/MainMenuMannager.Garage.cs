/*
 * Lets the player browse the coaches in BikeArray one at a time, buy, repaint and choose one. The
 * BikeNumber field is the coach on show, and the browse buttons mirror it into the BikeValue
 * preference. SelectTruckBtnFuntion copies BikeValue into the BikeNumber preference, which
 * StoredIndex.Bus uses to pick per-coach elements for the drive. A coach counts as owned when the
 * preference stored under its object name is not 0. A browse step hides the coaches, moves
 * BikeNumber, activates the new coach and calls LockSystem, which reads that field and so must
 * follow the move.
 */
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.State;

namespace Coachline.Game.Menu;

// The garage: browsing, buying, painting and choosing a coach.
public partial class MainMenuMannager
{
    /// <summary>
    /// Prices grow with the position in BikeArray: index 0 costs 0 and index 3 costs 15000, so
    /// reordering the list reprices the coaches.
    /// </summary>
    private const int PricePerIndex = 5000;

    // Colour steps of coach 0's paint button; a step outside the table paints gray and starts over.
    private static readonly Color[] PaintSteps =
    {
        new(1f, 1f, 1f, 1f),
        new(1f, 0.92156863f, 0.015686275f, 1f),
        new(0f, 1f, 0f, 1f),
        new(1f, 0f, 0f, 1f),
        new(0.5f, 0.5f, 0.5f, 1f),
        new(0f, 1f, 1f, 1f),
    };

    private static readonly Color OutOfRangePaint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Opening the garage resets both stored indices to 0, so an earlier choice is lost until a
    /// coach is selected again.
    /// </summary>
    public void GerageBtnFuntion()
    {
        disable_all();
        Prefs.SetInt(PrefKeys.BikeNumber, 0);
        Prefs.SetInt(PrefKeys.BikeValue, 0);
        Activate(0);
        Hide(MainMenuPannel);
        Show(SelectBtn);
        Hide(BuyBtn);
        Show(GeragePannel);
        BikeNumber = 0;
        LockSystem();
        Flag(MenuFlags.GeragePannel, true);
        Flag(MenuFlags.MainMenuPannel, false);
    }

    public void SelectTruckBtnFuntion()
    {
        int chosen = Prefs.GetInt(PrefKeys.BikeValue);
        Prefs.SetInt(PrefKeys.BikeNumber, chosen);
        Log.Line("BikeNumber" + chosen.ToString(CultureInfo.InvariantCulture));
        Show(LevelPannel);
        Hide(GeragePannel);
        Flag(MenuFlags.GeragePannel, false);
        Flag(MenuFlags.LevelPannel, true);
        disable_all();
    }

    /// <summary>
    /// Steps back one coach and wraps at the start: with five coaches, 0 goes to 4.
    /// </summary>
    public void LeftBtnFuntion()
    {
        disable_all();
        if (BikeNumber > 0)
        {
            BikeNumber--;
            Activate(BikeNumber);
            Log.Line("truck" + BikeNumber.ToString(CultureInfo.InvariantCulture));
            Prefs.SetInt(PrefKeys.BikeValue, BikeNumber);
            LockSystem();
        }
        else if (BikeNumber == 0)
        {
            BikeNumber = CoachCount - 1;
            Activate(BikeNumber);
            LockSystem();
            Log.Line("truck" + BikeNumber.ToString(CultureInfo.InvariantCulture));
            Prefs.SetInt(PrefKeys.BikeValue, BikeNumber);
        }
    }

    /// <summary>
    /// Steps forward and wraps at the end: with five coaches, 4 goes to 0. An empty list also takes
    /// the wrap branch and stays at 0.
    /// </summary>
    public void RightBtnFunction()
    {
        int shown = BikeNumber;
        int count = CoachCount;
        disable_all();
        if (shown < count - 1)
        {
            BikeNumber = shown + 1;
            Activate(BikeNumber);
            LockSystem();
            Log.Line("truck" + BikeNumber.ToString(CultureInfo.InvariantCulture));
            Prefs.SetInt(PrefKeys.BikeValue, BikeNumber);
        }
        else
        {
            Activate(0);
            BikeNumber = 0;
            Log.Line("Truck" + 0.ToString(CultureInfo.InvariantCulture));
            Prefs.SetInt(PrefKeys.BikeValue, 0);
            LockSystem();
        }
    }

    /// <summary>
    /// Having exactly the price is enough. Buying marks the coach as owned under its object name
    /// but does not choose it; that still takes SelectTruckBtnFuntion.
    /// </summary>
    public void BuyBtnFunction()
    {
        int coins = Prefs.GetInt(PrefKeys.TotalCoins);
        int price = PriceOf(BikeNumber);
        if (coins < price)
        {
            Log.Line("Not Enough Money");
            return;
        }
        Prefs.SetInt(PrefKeys.TotalCoins, Coins.Subtract(coins, price));
        var coach = CoachAt(BikeNumber);
        if (coach != null) Prefs.SetInt(coach.Name, 1);
        Show(SelectBtn);
        Hide(BusPrice);
        Hide(BuyBtn);
    }

    /// <summary>
    /// Goes by the stored BikeValue, not the field. Index 0 cycles through colours, 1 to 4 swap
    /// textures, and a higher index does nothing.
    /// </summary>
    public void ChanageTextureBtnFunction()
    {
        switch (Prefs.GetInt(PrefKeys.BikeValue))
        {
            case 0:
                PaintCoachZero();
                break;
            case 1:
                ToggleLivery(BusNumberTwoMaterial, BusNumberTwoTexture);
                break;
            case 2:
                ToggleLivery(BusNumberThreeMaterial, BusNumberThreeTexture);
                break;
            case 3:
                ToggleLivery(BusNumberFourMaterial, BusNumberFourTexture);
                break;
            case 4:
                ToggleLivery(BusNumberFiveMaterial, BusNumberFiveTexture);
                break;
        }
    }

    /// <summary>
    /// Coach 0 is marked owned on each call, so there is a coach to select without buying. When
    /// BikeNumber has no coach, the buttons stay as they were.
    /// </summary>
    public void LockSystem()
    {
        var first = CoachAt(0);
        if (first != null) Prefs.SetInt(first.Name, 1);
        var shown = CoachAt(BikeNumber);
        if (shown == null) return;
        if (Prefs.GetInt(shown.Name) != 0)
        {
            Show(SelectBtn);
            Hide(BuyBtn);
            Hide(BusPrice);
        }
        else
        {
            Show(BusPrice);
            if (PriceText != null) PriceText.Text = PriceOf(BikeNumber).ToString(CultureInfo.InvariantCulture);
            Show(BuyBtn);
            Hide(SelectBtn);
        }
    }

    public void disable_all()
    {
        if (BikeArray == null) return;
        foreach (var coach in BikeArray) coach?.IsActive = false;
    }

    private int CoachCount => BikeArray?.Length ?? 0;

    /// <summary>
    /// The unsigned casts turn a negative index into a huge number, so one comparison rejects both
    /// ends; a missing list counts as length 0.
    /// </summary>
    private SceneObject CoachAt(int index) => (uint)index < (uint)CoachCount ? BikeArray[index] : null;

    private void Activate(int index) => CoachAt(index)?.IsActive = true;

    private static int PriceOf(int index) => index * PricePerIndex;

    /// <summary>
    /// With press at 0, calls one to six use steps 0 to 5, the seventh paints OutOfRangePaint and
    /// resets press, and the eighth is white again.
    /// </summary>
    private void PaintCoachZero()
    {
        Color colour;
        if ((uint)press < (uint)PaintSteps.Length)
        {
            colour = PaintSteps[press];
            press++;
        }
        else
        {
            colour = OutOfRangePaint;
            press = 0;
        }
        if (BusNumberOneMaterial == null) return;
        foreach (var material in BusNumberOneMaterial)
        {
            if (material != null) material.MainColor = colour;
        }
    }

    // Each press switches between the two liveries; materials that disagree go to the second.
    private static void ToggleLivery(Material[] materials, Texture[] liveries)
    {
        if (materials == null || materials.Length == 0 || liveries == null || liveries.Length < 2) return;
        // The first material decides for the whole set: if it wears entry 1 they all get entry 0,
        // otherwise entry 1.
        var next = materials[0]?.MainTexture == liveries[1] ? liveries[0] : liveries[1];
        foreach (var material in materials)
        {
            if (material != null) material.MainTexture = next;
        }
    }
}
