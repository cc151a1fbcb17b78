using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Progress;

/// <summary>Stars and best times stored by wins of the assembled level scenes.</summary>
public sealed class LevelRecordsTests
{
    private const int Level = 5;

    private static TestGame Game(LevelData? data = null) =>
        new(levels: new Dictionary<int, LevelData> { [Level] = data ?? TestGame.Level(maxTime: 120, enemies: 2) });

    /// <summary>Plays the level and wins it with <paramref name="left"/> seconds on the countdown.</summary>
    internal static void WinWith(TestGame game, float left, int level = Level)
    {
        game.Load(LevelNumbers.SceneNameOf(level));
        game.TapButton("PLAY");
        game.Tick();
        foreach (SceneObject? enemy in game.Setup._enemies)
        {
            game.Runtime.Destroy(enemy);
        }
        game.Tick();
        Assert.False(game.Shown("SuccessDialogue"));
        // The next frame takes its 1/60 s off the countdown, then finds no enemy left and wins.
        game.Setup.timePassed = left + TestGame.Frame;
        game.Tick();
        Assert.True(game.Shown("SuccessDialogue"));
    }

    [Theory]
    [InlineData(0, 119.5f, 3, 119)]
    [InlineData(0, 60.01f, 3, 60)]
    [InlineData(0, 59.99f, 2, 59)]
    [InlineData(0, 30.01f, 2, 30)]
    [InlineData(0, 29.99f, 1, 29)]
    [InlineData(0, 0.4f, 1, 0)]
    // The garage's clock makes the countdown 130 s: half of it is 65, a quarter 32.5.
    [InlineData(1, 64.5f, 2, 64)]
    [InlineData(1, 32f, 1, 32)]
    public void A_win_stores_stars_by_the_share_of_the_countdown_left_and_the_whole_seconds_left(int clockGrade, float left, int stars, int best)
    {
        using TestGame game = Game();
        game.Prefs.SetInt(PrefKeys.UpgradeClock, clockGrade);

        WinWith(game, left);

        Assert.Equal(stars, game.Prefs.GetInt(PrefKeys.LevelStars(Level)));
        Assert.Equal(best, game.Prefs.GetInt(PrefKeys.LevelBest(Level)));
        Assert.Equal(stars, game.Setup.lastWin!.Stars);
        Assert.False(game.Prefs.HasKey(PrefKeys.LevelStars(Level + 1)));
    }

    [Fact]
    public void A_worse_win_lowers_neither_and_a_better_one_raises_both()
    {
        using TestGame game = Game();

        WinWith(game, 40.5f);
        Assert.Equal((2, 40), Stored(game));
        Assert.True(game.Setup.lastWin!.NewBest);

        WinWith(game, 10.5f);
        Assert.Equal((2, 40), Stored(game));
        WinRecord worse = game.Setup.lastWin!;
        Assert.Equal(1, worse.Stars);
        Assert.False(worse.NewBest);

        // Fewer stars than the best yet more seconds than any win before: the best rises, the stars stay.
        game.Prefs.SetInt(PrefKeys.LevelStars(Level), 3);
        WinWith(game, 50.5f);
        Assert.Equal((3, 50), Stored(game));
        Assert.True(game.Setup.lastWin!.NewBest);
    }

    [Fact]
    public void A_route_win_counts_like_any_other_win()
    {
        var stops = new[] { new System.Numerics.Vector2(0, 30) };
        LevelData data = TestGame.Level(maxTime: 100, enemies: 1) with
        {
            // Nothing to reach: the route is complete from the start and wins 3 s later, the enemy still about.
            Route = new RoutePlan(stops, stops, stops, 0, true, PlayerRig.LimoName, null, null),
        };
        using TestGame game = Game(data);
        game.Load(LevelNumbers.SceneNameOf(Level));
        game.TapButton("PLAY");
        game.TickSeconds(3.2f);

        Assert.True(game.Shown("SuccessDialogue"));
        Assert.Single(game.Setup._enemies, e => e.Exists());
        Assert.Equal((3, 96), Stored(game));
    }

    [Fact]
    public void A_level_never_won_has_no_record_and_shows_no_stars()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelStars(2), 2);
        prefs.SetInt(PrefKeys.LevelStars(4), 9); // written by hand: read as the most there can be

        Assert.Null(LevelRecords.Best(prefs, 1));
        Assert.Equal(0, LevelRecords.Stars(prefs, 1));
        Assert.Equal(5, LevelRecords.MissionStars(prefs, 1));
        Assert.Equal("☆☆☆", LevelRecords.StarsText(0));
        Assert.Equal("★★☆", LevelRecords.StarsText(2));
    }

    private static (int Stars, int Best) Stored(TestGame game) =>
        (game.Prefs.GetInt(PrefKeys.LevelStars(Level)), game.Prefs.GetInt(PrefKeys.LevelBest(Level)));
}
