/*
 * Runs the garage scene against a preference store filled beforehand, presses its buttons, and
 * reads the result from the store, the message box and the button labels. Garage seeds the coins
 * before the scene loads, and the Message and Label helpers read the screen. Purchases are checked
 * both ways: coins and grades or paints change together when the balance is enough, and nothing
 * stored changes when it is not. The remaining tests cover the way in from the main menu, the way
 * back, and the balance label on three screens.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Progress;

/// <summary>The assembled garage scene: what the coins buy, what they cannot, and the balance on the screens.</summary>
public sealed class GarageTests
{
    /// <summary>
    /// The coins must be in the store before the load, so that the scene opens with them. The
    /// caller disposes the game.
    /// </summary>
    private static TestGame Garage(int coins)
    {
        var game = new TestGame();
        game.Prefs.SetInt(PrefKeys.CashPref, coins);
        game.Load(SceneCatalogue.Garage);
        return game;
    }

    private static string Message(TestGame game) => game.Object("GarageCanvas/MessageBox/Message").GetComponent<Text>()!.Value;

    private static string Label(TestGame game, string button) => InterfaceQuery.FindButton(game.Runtime, button)!.Label;

    [Theory]
    [InlineData(GarageScene.ArmourButton, PrefKeys.UpgradeArmour, "ARMOUR")]
    [InlineData(GarageScene.ClockButton, PrefKeys.UpgradeClock, "CLOCK")]
    public void Grades_cost_more_each_time_and_stop_at_the_third(string button, string key, string name)
    {
        using TestGame game = Garage(1900);
        // One entry per tap: the label is read before it, the stored values and message after it.
        // From 1900 coins the balance goes 1600, 1000, 100 as 300, 600 and 900 are paid, and the
        // fourth tap finds the top grade and charges nothing.
        var seen = new List<(string Label, int Grade, int Coins, string Message)>();
        for (int i = 0; i < 4; i++)
        {
            string label = Label(game, button);
            game.TapButton(button);
            seen.Add((label, game.Prefs.GetInt(key), game.Prefs.GetInt(PrefKeys.CashPref), Message(game)));
        }

        Assert.Equal(new[]
        {
            ("BUY  300", 1, 1600, name + " GRADE 1 BOUGHT"),
            ("BUY  600", 2, 1000, name + " GRADE 2 BOUGHT"),
            ("BUY  900", 3, 100, name + " GRADE 3 BOUGHT"),
            ("TOP GRADE", 3, 100, name + " IS AT ITS TOP GRADE"),
        }, seen);
        game.Tick();
        Assert.Equal("100", game.Object("GarageCanvas/CoinBalance/Value").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The shortfall is price minus balance, so a debt adds to it: 300 - (-50) = 350. Paint4 costs
    /// 500, hence 1 more at 499.
    /// </summary>
    [Theory]
    [InlineData(299, GarageScene.ArmourButton, "NOT ENOUGH COINS: 1 MORE NEEDED")]
    [InlineData(0, GarageScene.ClockButton, "NOT ENOUGH COINS: 300 MORE NEEDED")]
    [InlineData(-50, GarageScene.ArmourButton, "NOT ENOUGH COINS: 350 MORE NEEDED")]
    [InlineData(499, "Paint4", "NOT ENOUGH COINS: 1 MORE NEEDED")]
    public void A_purchase_the_balance_cannot_pay_is_refused_and_the_store_keeps_every_value(int coins, string button, string message)
    {
        using TestGame game = Garage(coins);
        // Copied before the tap, so the comparison covers all stored keys, and a grade or paint
        // written without payment would show up as well as a changed balance.
        var before = game.Prefs.All().ToList();

        game.TapButton(button);

        Assert.Equal(before, game.Prefs.All());
        Assert.Equal(message, Message(game));
        Assert.Contains("sound.play(purchaseRefused)", game.Calls("sound"));
    }

    [Fact]
    public void A_paint_is_bought_once_then_chosen_freely_and_the_turning_limo_wears_it()
    {
        using TestGame game = Garage(600);
        ShapeRenderer body = game.Object("Turntable/" + GarageScene.ModelName + "/Body").GetComponent<ShapeRenderer>()!;
        ShapeRenderer cabin = game.Object("Turntable/" + GarageScene.ModelName + "/Cabin").GetComponent<ShapeRenderer>()!;
        float angle = game.Find<Turntable>().Angle;

        game.TapButton(GarageScene.PaintButton(1));
        // Paint 1 costs 200: 600 - 200 = 400. The same tap buys it, marks it owned and puts it on.
        Assert.Equal((400, 1, 1), (game.Prefs.GetInt(PrefKeys.CashPref), game.Prefs.GetInt(PrefKeys.PaintOwned(1)), game.Prefs.GetInt(PrefKeys.LimoPaint)));
        Assert.Equal(LimoPaints.All[1].Body, body.Color);
        Assert.Equal(LimoPaints.All[1].Trim, cabin.Color);

        game.TapButton(GarageScene.PaintButton(4));
        // Paint 4 costs 500 against the 400 left, so it is refused and the limo keeps paint 1.
        Assert.Equal("NOT ENOUGH COINS: 100 MORE NEEDED", Message(game));
        // Paint 0 goes on without having been bought in this test, and going back to paint 1
        // leaves the 400 coins alone because it is already owned.
        game.TapButton(GarageScene.PaintButton(0));
        Assert.Equal(LimoPaints.All[0].Body, body.Color);
        game.TapButton(GarageScene.PaintButton(1));
        Assert.Equal("RACING RED IS ON", Message(game));
        Assert.Equal((400, 1), (game.Prefs.GetInt(PrefKeys.CashPref), game.Prefs.GetInt(PrefKeys.LimoPaint)));

        game.Tick(30);
        // Paint 0 is owned but not worn, paint 1 is worn, and the three never bought still show
        // their prices.
        Assert.Equal(new[] { "OWNED", "ON", "300", "400", "500" },
            Enumerable.Range(0, 5).Select(i => game.Object($"GarageCanvas/Paints/Paint{i}/State").GetComponent<Text>()!.Value));
        Assert.NotEqual(angle, game.Find<Turntable>().Angle);
    }

    [Fact]
    public void The_main_menu_button_opens_the_garage_and_the_back_key_returns()
    {
        using var game = new TestGame();
        game.Load(SceneCatalogue.MainMenu);
        game.TapButton("GARAGE");
        game.Tick(2);
        Assert.Equal(SceneCatalogue.Garage, game.Runtime.Scenes.CurrentName);
        Assert.Equal(SceneCatalogue.GarageBuildIndex, game.Runtime.Scenes.CurrentBuildIndex);

        game.PressAndRelease(Key.Escape);
        game.Tick();
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
    }

    [Theory]
    [InlineData(SceneCatalogue.MainMenu, "MainMenuCanvas/CoinBalance/Value")]
    [InlineData(SceneCatalogue.MissionSelection, "MissionSelectionCanvas/CoinBalance/Value")]
    [InlineData(SceneCatalogue.Garage, "GarageCanvas/CoinBalance/Value")]
    public void The_balance_shows_on_the_menu_the_mission_screen_and_the_garage(string scene, string path)
    {
        using var game = new TestGame();
        game.Prefs.SetInt(PrefKeys.CashPref, 12500);
        game.Load(scene);
        // Read with no frame run in between, so the label must be right as soon as the scene has
        // loaded, thousands separator included.
        Assert.Equal("12,500", game.Object(path).GetComponent<Text>()!.Value);

        // Coins that come while the screen is up (the store is shared) show within half a second.
        game.Prefs.SetInt(PrefKeys.CashPref, -40);
        game.Tick(CoinBalance.RefreshFrames);
        Assert.Equal("-40", game.Object(path).GetComponent<Text>()!.Value);
    }
}
