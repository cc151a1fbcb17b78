/*
 * Stores garage purchases as preferences, loads a shipped level and checks what they change there:
 * the countdown and briefing, the health of a ridden tank, and the colours of the robot, the limo
 * and the transformation model. The preferences are set before the load in each test, so the level
 * is built with them. Shape fetches the renderer of a named part for the colour checks.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Player;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Progress;

/// <summary>What the garage's purchases change in the shipped levels.</summary>
public sealed class UpgradesInPlayTests
{
    /// <summary>
    /// A grade is worth ten seconds: 120 + 2 x 10 = 140 s, shown as 2:20. Without a grade the
    /// briefing has no bonus in brackets.
    /// </summary>
    [Theory]
    [InlineData(0, "2:00", "Time: 120 s")]
    [InlineData(2, "2:20", "Time: 140 s (+20)")]
    public void The_clock_adds_its_seconds_to_the_countdown_and_the_briefing(int grade, string countdown, string facts)
    {
        using var game = new TestGame();
        game.Prefs.SetInt(PrefKeys.UpgradeClock, grade);
        game.Load("level1");
        Assert.Contains(facts, game.Object("Canvas/MissionStatement/Box/Facts").GetComponent<Text>()!.Value);

        game.TapButton("PLAY");
        game.Tick();
        Assert.Equal(countdown, game.Setup.timeText!.Value);
    }

    /// <summary>
    /// Three grades raise 100 to 160 in level 11, while level 16 reaches 160 with one, so the
    /// starting health depends on the level too. The extra bar shows the part over 100 as a share
    /// of 100: (160 - 100) / 100 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 100f, 0f)]
    [InlineData(11, 3, 160f, 0.6f)]
    [InlineData(16, 1, 160f, 0.6f)]
    public void Armour_starts_every_ridden_vehicle_stronger_and_its_bar_shows_what_is_over_100(int level, int grade, float health, float extra)
    {
        using var game = new TestGame();
        game.Prefs.SetInt(PrefKeys.UpgradeArmour, grade);
        game.Load(LevelNumbers.SceneNameOf(level));
        SceneObject tank = game.Object(RideRig.TankName);
        Assert.Equal(health, tank.GetComponent<PlayerHealth>()!.currentHealth);

        game.TapButton("PLAY");
        game.Tick();
        // The offset is in the tank's own space, so the robot ends up beside it whichever way the
        // tank stands or faces.
        game.Object("FinalRobot").Transform.Position = tank.Transform.TransformPoint(new Vector3(-2.6f, 0.05f, 0.4f));
        game.Tick(3);
        game.TapButton("RIDE");
        game.TickSeconds(6.5f);

        Assert.True(game.Shown("Canvas/" + RideRig.HealthBarName));
        // The main bar is full at 100 and stays full above it; the surplus appears in Extra alone.
        Assert.Equal(1f, game.Object("Canvas/HealthBar/Fill").GetComponent<Image>()!.FillAmount);
        Assert.Equal(extra, game.Object("Canvas/HealthBar/Extra").GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void The_chosen_paint_is_worn_by_the_robot_the_limo_and_the_transformation_in_a_level()
    {
        using var game = new TestGame();
        // Both keys are needed: owning the paint and choosing it. The last test sets the choice
        // alone and gets the standard gloss.
        game.Prefs.SetInt(PrefKeys.PaintOwned(3), 1);
        game.Prefs.SetInt(PrefKeys.LimoPaint, 3);
        game.Load("level1");

        LimoPaint gold = LimoPaints.All[3];
        Assert.Equal(gold.Body, Shape(game, "LimoRobot/Body").Color);
        Assert.Equal(gold.Trim, Shape(game, "LimoRobot/Cabin").Color);
        Assert.Equal(gold.Body, ModelKit.Shape(ModelKit.Find(game.Object("FinalRobot"), "Torso")!)!.Color);
        SceneObject transformation = game.Find<TransFormLimoTestScript>()._LimoForTransformation!;
        // Inactive parts are included, so the check does not depend on the model being shown. No
        // gloss may remain, which catches a part left unpainted.
        List<Color> colours = transformation.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Select(r => r.Color).ToList();
        Assert.DoesNotContain(Palette.Gloss, colours);
        Assert.Contains(gold.Body, colours);
        // Chrome and glass stay as they are.
        Assert.Equal(Palette.Chrome, Shape(game, "LimoRobot/Grille").Color);
    }

    [Fact]
    public void A_chosen_paint_that_was_never_bought_is_not_worn()
    {
        using var game = new TestGame();
        game.Prefs.SetInt(PrefKeys.LimoPaint, 4);
        game.Load("level1");
        Assert.Equal(Palette.Gloss, Shape(game, "LimoRobot/Body").Color);
    }

    private static ShapeRenderer Shape(TestGame game, string path) => game.Object(path).GetComponent<ShapeRenderer>()!;
}
