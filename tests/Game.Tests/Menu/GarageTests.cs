/*
 * Exercises the garage through the menu controller's button handlers: browsing coaches, buying,
 * selecting and painting them. A test starts a MenuTestScene, seeds the preference store, calls
 * handlers directly and reads back the store, the controls, the log or the materials. BikeValue
 * holds the coach being browsed and painted, BikeNumber the one chosen for driving, and ownership
 * is a 1 stored under the coach's object name. Opening the garage sets both values to 0, so a
 * value that should last must be set after it.
 */
namespace Coachline.Game.Tests.Menu;

[Collection(RunStateCollection.Name)]
public class GarageTests
{
    [Fact]
    public void Opening_the_garage_shows_coach_zero_owned_and_resets_the_chosen_coach()
    {
        using var t = MenuTestScene.Start();
        // Values other than 0 go in first, so that the zeros below can only come from opening the
        // garage.
        t.Prefs.SetInt(PrefKeys.BikeNumber, 3);
        t.Prefs.SetInt(PrefKeys.BikeValue, 2);
        t.Menu.BikeNumber = 2;

        t.Menu.GerageBtnFuntion();

        Assert.Equal(0, t.ActiveCoach());
        Assert.Equal(0, t.Menu.BikeNumber);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.BikeNumber));
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.BikeValue));
        // Nothing here buys coach 0, yet its ownership entry reads 1, which is why select shows
        // instead of buy and price.
        Assert.Equal(1, t.Prefs.GetInt(MenuTestScene.CoachName(0)));
        Assert.True(t.Shown("SelectBtn"));
        Assert.False(t.Shown("BuyBtn"));
        Assert.False(t.Shown("BusPrice"));
    }

    /// <summary>
    /// The last column is the exact log line of the final press. "LR" goes from 0 to 2 and back to
    /// 0 by the wrap, which logs "Truck0"; "RL" reaches 0 by a plain left step, which logs
    /// "truck0".
    /// </summary>
    [Theory]
    // Three coaches: left from 0 wraps to the last, right from the last wraps to 0.
    [InlineData(3, "L", 2, "truck2")]
    [InlineData(3, "LR", 0, "Truck0")]
    [InlineData(3, "R", 1, "truck1")]
    [InlineData(3, "RL", 0, "truck0")]
    [InlineData(3, "RRL", 1, "truck1")]
    // One coach: both arrows keep it.
    [InlineData(1, "L", 0, "truck0")]
    [InlineData(1, "R", 0, "Truck0")]
    public void The_arrows_browse_the_carousel_and_remember_the_shown_coach(int coaches, string presses, int expected, string lastLine)
    {
        using var t = MenuTestScene.Start(coaches);
        t.Menu.GerageBtnFuntion();
        int logFrom = Log.Count;

        foreach (char p in presses)
        {
            if (p == 'L') t.Menu.LeftBtnFuntion();
            else t.Menu.RightBtnFunction();
        }

        Assert.Equal(expected, t.ActiveCoach());
        Assert.Equal(expected, t.Menu.BikeNumber);
        Assert.Equal(expected, t.Prefs.GetInt(PrefKeys.BikeValue));
        // The search ignores case to catch both spellings, but the comparison does not, so it
        // tells the wrap from the plain step.
        Assert.Equal(lastLine, Log.Since(logFrom).Last(l => l.StartsWith("truck", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void Each_arrow_writes_its_line_before_storing_the_coach_and_refreshes_the_controls_in_its_own_place()
    {
        using var t = MenuTestScene.Start();
        t.Prefs.SetInt(MenuTestScene.CoachName(1), 1);
        t.Menu.GerageBtnFuntion();
        // At each line: what "BikeValue" held, and whether the buy button showed (only coach 2 is not owned).
        var seen = new List<(string Line, int Stored, bool BuyShown)>();
        // The listener runs while the arrow handler is still at work and so catches its
        // half-finished state: the first left press logs truck2 while BikeValue still holds 0, and
        // stores 2 only afterwards.
        Log.SetListener(line =>
        {
            if (line.StartsWith("truck", StringComparison.OrdinalIgnoreCase)) seen.Add((line, t.Prefs.GetInt(PrefKeys.BikeValue), t.Shown("BuyBtn")));
        });
        try
        {
            t.Menu.LeftBtnFuntion();
            t.Menu.LeftBtnFuntion();
            t.Menu.RightBtnFunction();
            t.Menu.RightBtnFunction();
        }
        finally
        {
            // The log is static and the listener captures this test's scene, so it has to be
            // removed even when a press throws.
            Log.SetListener(null);
        }

        Assert.Equal(new[]
        {
            ("truck2", 0, true), // left wrapping to the last coach: controls already show coach 2
            ("truck1", 2, true), // left from 2: controls still show coach 2
            ("truck2", 1, true), // right to 2: controls already show coach 2
            ("Truck0", 2, true), // right wrapping to 0: controls still show coach 2
        }, seen);
        Assert.Equal(0, t.Prefs.GetInt(PrefKeys.BikeValue));
        Assert.False(t.Shown("BuyBtn"));
    }

    [Fact]
    public void A_coach_not_owned_shows_its_price_and_the_buy_button()
    {
        using var t = MenuTestScene.Start();
        t.Menu.GerageBtnFuntion();

        t.Menu.LeftBtnFuntion();

        Assert.True(t.Shown("BusPrice"));
        Assert.Equal("10000", t.Menu.PriceText.Text);
        Assert.True(t.Shown("BuyBtn"));
        Assert.False(t.Shown("SelectBtn"));
    }

    /// <summary>
    /// Tries both sides of coach 2's price: exactly 10000 buys it and leaves 0, while one coin less
    /// buys nothing and stays at 9999.
    /// </summary>
    [Theory]
    [InlineData(10000, true, 0)]
    [InlineData(9999, false, 9999)]
    public void Buying_takes_the_price_only_when_the_coins_reach(int coins, bool bought, int coinsAfter)
    {
        using var t = MenuTestScene.Start();
        t.Prefs.SetInt(PrefKeys.TotalCoins, coins);
        t.Menu.GerageBtnFuntion();
        t.Menu.LeftBtnFuntion();
        int logFrom = Log.Count;

        t.Menu.BuyBtnFunction();

        Assert.Equal(coinsAfter, t.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(bought ? 1 : 0, t.Prefs.GetInt(MenuTestScene.CoachName(2)));
        Assert.Equal(bought, t.Shown("SelectBtn"));
        Assert.Equal(!bought, t.Shown("BuyBtn"));
        Assert.Equal(!bought, t.Shown("BusPrice"));
        Assert.Equal(!bought, Log.Since(logFrom).Contains("Not Enough Money"));
    }

    /// <summary>
    /// Runs two runtimes in turn on one store file. Coach 1 costs the whole 5000 coins, so the
    /// second run must read back both the ownership and a balance of 0.
    /// </summary>
    [Fact]
    public void A_bought_coach_stays_owned_after_the_game_restarts()
    {
        string folder = Path.Combine(Path.GetTempPath(), "coachline-garage-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "prefs.db");
        try
        {
            // This block ends the first runtime before the same file is opened again.
            using (var first = MenuTestScene.Start(store: PreferenceStore.Open(file, null)))
            {
                first.Prefs.SetInt(PrefKeys.TotalCoins, 5000);
                first.Menu.GerageBtnFuntion();
                first.Menu.RightBtnFunction();
                first.Menu.BuyBtnFunction();
                first.Host.Step();
            }

            // Being declared inside the try, this scene is disposed before the finally block
            // deletes the folder holding its file.
            using var second = MenuTestScene.Start(store: PreferenceStore.Open(file, null));
            second.Menu.GerageBtnFuntion();
            second.Menu.RightBtnFunction();

            Assert.Equal(0, second.Prefs.GetInt(PrefKeys.TotalCoins));
            Assert.True(second.Shown("SelectBtn"));
            Assert.False(second.Shown("BusPrice"));
            Assert.False(second.Shown("BuyBtn"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Select_carries_the_browsed_coach_into_the_driving_choice()
    {
        using var t = MenuTestScene.Start();
        t.Prefs.SetInt(MenuTestScene.CoachName(1), 1);
        t.Menu.GerageBtnFuntion();
        t.Menu.RightBtnFunction();
        int logFrom = Log.Count;

        t.Menu.SelectTruckBtnFuntion();

        Assert.Equal(1, t.Prefs.GetInt(PrefKeys.BikeNumber));
        Assert.Contains("BikeNumber1", Log.Since(logFrom));
    }

    [Fact]
    public void Painting_coach_zero_steps_through_six_colours_then_starts_over()
    {
        using var t = MenuTestScene.Start();
        t.Menu.GerageBtnFuntion();
        // Steps 0 to 5 paint the first six colours and leave press at 6. The seventh press finds
        // no such step, paints gray and sets press to 0, and the eighth paints white again,
        // leaving it at 1.
        var expected = new[]
        {
            new Color(1, 1, 1, 1), new Color(1, 0.92156863f, 0.015686275f, 1), new Color(0, 1, 0, 1), new Color(1, 0, 0, 1),
            new Color(0.5f, 0.5f, 0.5f, 1), new Color(0, 1, 1, 1), new Color(0.5f, 0.5f, 0.5f, 1), new Color(1, 1, 1, 1),
        };

        foreach (var colour in expected)
        {
            t.Menu.ChanageTextureBtnFunction();
            Assert.All(t.CoachMaterials[0], m => Assert.Equal(colour, m.MainColor));
        }
        Assert.Equal(1, t.Menu.press);
    }

    /// <summary>
    /// Step 5 is the last one in the table and still counts on to 6. The values outside the table
    /// go to 0 instead of counting on, so int.MaxValue does not overflow.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 1f, 1f, 6)]
    [InlineData(6, 0.5f, 0.5f, 0.5f, 0)]
    [InlineData(-1, 0.5f, 0.5f, 0.5f, 0)]
    [InlineData(int.MaxValue, 0.5f, 0.5f, 0.5f, 0)]
    public void A_paint_step_past_the_table_paints_gray_and_starts_over(int press, float r, float g, float b, int pressAfter)
    {
        using var t = MenuTestScene.Start();
        // The garage stays closed here: BikeValue reads as 0 in the fresh store, so the paint goes
        // to coach 0.
        t.Menu.press = press;

        t.Menu.ChanageTextureBtnFunction();

        Assert.All(t.CoachMaterials[0], m => Assert.Equal(new Color(r, g, b, 1), m.MainColor));
        Assert.Equal(pressAfter, t.Menu.press);
    }

    [Fact]
    public void Painting_coach_one_toggles_its_livery_and_brings_mixed_materials_to_the_second()
    {
        using var t = MenuTestScene.Start();
        var (first, second) = (t.CoachOneLiveries[0], t.CoachOneLiveries[1]);
        var materials = t.CoachMaterials[1];
        foreach (var m in materials) m.MainTexture = first;
        // BikeValue alone picks the coach to paint, so the garage need not be opened.
        t.Prefs.SetInt(PrefKeys.BikeValue, 1);

        t.Menu.ChanageTextureBtnFunction();
        Assert.All(materials, m => Assert.Same(second, m.MainTexture));
        t.Menu.ChanageTextureBtnFunction();
        Assert.All(materials, m => Assert.Same(first, m.MainTexture));

        // Both materials are back at the first livery; clearing one makes the set mixed, and a
        // single press must bring both to the second.
        materials[0].MainTexture = null;
        t.Menu.ChanageTextureBtnFunction();
        Assert.All(materials, m => Assert.Same(second, m.MainTexture));
    }

    /// <summary>
    /// The scene has materials for coaches 0 to 4, so 5 is the first index past them and -1 lies
    /// just below.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(-1)]
    public void Painting_a_coach_without_paint_data_changes_nothing(int coach)
    {
        using var t = MenuTestScene.Start();
        t.Prefs.SetInt(PrefKeys.BikeValue, coach);

        t.Menu.ChanageTextureBtnFunction();

        Assert.Equal(0, t.Menu.press);
        Assert.All(t.CoachMaterials.SelectMany(m => m), m =>
        {
            Assert.Equal(Color.White, m.MainColor);
            Assert.Null(m.MainTexture);
        });
    }
}
