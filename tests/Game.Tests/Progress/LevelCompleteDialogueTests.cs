/*
 * Wins level 7 in the assembled scene and follows the success dialogue from its opening, through
 * the counting and the landing stars, to its final figures. Won prepares the level and the coins
 * and leaves the win to LevelRecordsTests.WinWith, so a test begins with the celebration just
 * started. Cell reads one figure of the dialogue and Show returns the celebration itself. The
 * level's time scale is 0 meanwhile, so progress seen here comes from the unscaled clock.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Progress;

/// <summary>The success dialogue of an assembled level: what it tells, and the celebration as it opens.</summary>
public sealed class LevelCompleteDialogueTests
{
    private const string Body = "Canvas/SuccessDialogue/Box/Body/";

    /// <summary>
    /// With the defaults 75.5 of 120 s are left, over half, which earns three stars. The time used
    /// is 120 - 75.5 = 44.5 s, shown as 0:45, while the best keeps whole seconds only, 75.
    /// </summary>
    private static TestGame Won(float left = 75.5f, int coins = 1100, int enemies = 3)
    {
        var game = new TestGame(levels: new Dictionary<int, LevelData> { [7] = TestGame.Level(maxTime: 120, enemies: enemies) });
        game.Prefs.SetInt(PrefKeys.CashPref, coins);
        LevelRecordsTests.WinWith(game, left, level: 7);
        return game;
    }

    private static string Cell(TestGame game, string cell) => game.Object(Body + cell + "/Value").GetComponent<Text>()!.Value;

    private static WinCelebration Show(TestGame game) => game.Object("Canvas/SuccessDialogue").GetComponent<WinCelebration>()!;

    [Fact]
    public void The_dialogue_tells_the_stars_time_cars_coins_balance_and_best_once_the_counters_have_run()
    {
        using TestGame game = Won();
        Assert.True(Show(game).Playing);
        // The counters start from the state before the reward: no coins gained and the old balance
        // of 1,100.
        Assert.Equal("+0", Cell(game, "CoinsCell"));
        Assert.Equal("1,100", Cell(game, "BalanceCell"));
        Assert.False(game.Shown(Body + "NewBest"));

        // Half way through the count the coins are part way up, on the unscaled clock of a stopped level.
        game.TickSeconds(0.9f);
        Assert.Equal(0f, game.Runtime.Time.Scale);
        int midway = Show(game).ShownCoins;
        // The exact value depends on the counting curve, so only a point strictly between 0 and
        // the full 100 is asked for.
        Assert.InRange(midway, 1, 99);
        // The balance must move in step with the coin counter: with 40 coins shown it reads 1,140.
        // As midway is 1 to 99, the last group has three digits and needs no padding.
        Assert.Equal("1," + (100 + midway).ToString(System.Globalization.CultureInfo.InvariantCulture), Cell(game, "BalanceCell"));

        // 2.1 s in total, by which time the counting and the stars are done.
        game.TickSeconds(1.2f);
        Assert.False(Show(game).Playing);
        Assert.Equal("★★★", Cell(game, "StarsCell"));
        Assert.Equal("0:45", Cell(game, "TimeCell"));
        Assert.Equal("3", Cell(game, "CarsCell"));
        Assert.Equal("+100", Cell(game, "CoinsCell"));
        Assert.Equal("1,200", Cell(game, "BalanceCell"));
        Assert.Equal("75 s LEFT", Cell(game, "BestCell"));
        Assert.True(game.Shown(Body + "NewBest"));
        // Full opacity means that the star has landed.
        Assert.All(Stars(game), s => Assert.Equal(255, s.Color.A));
        Assert.Equal(3, game.Calls("sound").Count(c => c.StartsWith("sound.play(star", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stars_not_earned_land_hollow_and_without_a_ding_and_no_new_best_on_a_worse_win()
    {
        using TestGame game = Won(left: 80.5f);
        // 20.5 s is under a quarter of 120, so this win earns one star, while the best cell keeps
        // the 80 s of the first.
        LevelRecordsTests.WinWith(game, 20.5f, level: 7);
        game.TickSeconds(2.5f);

        Assert.Equal("★☆☆", Cell(game, "StarsCell"));
        Assert.Equal(new[] { ProgressArt.Star, ProgressArt.EmptyStar, ProgressArt.EmptyStar }, Stars(game).Select(s => s.Sprite));
        Assert.Equal("80 s LEFT", Cell(game, "BestCell"));
        Assert.False(game.Shown(Body + "NewBest"));
        // The first win was left before its stars landed: the one ding is this win's one star.
        Assert.Single(game.Calls("sound"), c => c.StartsWith("sound.play(star", StringComparison.Ordinal));
    }

    public static TheoryData<string> Skips => new() { "tap", "enter" };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_tap_or_enter_skips_to_the_end_and_the_next_tap_reaches_the_buttons(string how)
    {
        using TestGame game = Won();
        LimoStrikeGame.StartingIn("level7");
        // Only a few frames, so the celebration is still running and can be skipped.
        game.Tick(3);
        Assert.True(game.Shown("Canvas/SuccessDialogue/" + LevelCompleteDialogue.SkipName));
        if (how == "tap")
        {
            // Where the NEXT button is: the first tap belongs to the celebration.
            Vector2 next = game.Object("Canvas/SuccessDialogue/Box/NextButton").GetComponent<Button>()!.Rect.Center;
            game.Runtime.Input.AddTap(next);
            game.Tick();
        }
        else
        {
            game.PressAndRelease(Key.Enter);
        }

        Assert.False(Show(game).Playing);
        Assert.Equal("+100", Cell(game, "CoinsCell"));
        Assert.True(game.Shown(Body + "NewBest"));
        Assert.False(game.Shown("Canvas/SuccessDialogue/" + LevelCompleteDialogue.SkipName));
        // Still level 7: the tap ended the celebration and did not press the NEXT button beneath
        // it.
        Assert.Equal("level7", game.Runtime.Scenes.CurrentName);

        Vector2 at = game.Object("Canvas/SuccessDialogue/Box/NextButton").GetComponent<Button>()!.Rect.Center;
        // With the skip area gone, a tap on NEXT gets through and loads level 8.
        game.Runtime.Input.AddTap(at);
        game.Tick();
        Assert.Equal("level8", game.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Confetti_bursts_in_front_of_the_view_and_falls_while_the_level_stands_still()
    {
        using TestGame game = Won();
        ParticleEmitter[] confetti = game.Object("Confetti").Children.Select(c => c.GetComponent<ParticleEmitter>()!).ToArray();
        // Checked first because the lines below index the first living particle of each emitter.
        Assert.All(confetti, e => Assert.True(e.AliveCount > 0));
        Camera view = Camera.Current(game.Runtime)!;
        Vector3 ahead = view.Transform.Forward;
        // The dot product with the view direction measures depth along it, so a burst behind or
        // beside the camera fails.
        Assert.All(confetti, e => Assert.True(Vector3.Dot(e.Alive[0].Position - view.Transform.Position, ahead) > 4f));

        float before = confetti[0].Alive[0].Position.Y;
        game.TickSeconds(1f);
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.NotEqual(before, confetti[0].Alive[0].Position.Y);
    }

    private static Image[] Stars(TestGame game) =>
        Enumerable.Range(1, 3).Select(i => game.Object(Body + "Stars/Star" + i).GetComponent<Image>()!).ToArray();
}
