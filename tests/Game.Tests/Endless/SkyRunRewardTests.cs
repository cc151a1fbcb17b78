/*
 * Plays the real sky run scene through simulated input and checks what the pilot earns and sees.
 * The constructor gives the player 50 cash and loads the scene, so each test starts at the first
 * moments of a fresh run. The tests then steer by axis overrides, press keys or place the car
 * directly, let frames pass, and read the results from the coin collector, the preferences, the
 * recorded sound calls and the texts on the canvas. Coins are counted on the car during the run
 * and reach the stored balance only when it ends.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.Options;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Endless;

/// <summary>What the sky run gives a pilot: a fair start, the controls, coins and near-miss bonuses, on the real scene.</summary>
public sealed class SkyRunRewardTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// The balance is set before the scene loads. Starting at 50 instead of zero shows whether the
    /// payout is added to the balance or overwrites it.
    /// </summary>
    public SkyRunRewardTests()
    {
        _game.Prefs.SetInt(PrefKeys.CashPref, 50);
        _game.Load(SceneCatalogue.EndlessRun);
    }

    public void Dispose() => _game.Dispose();

    private SceneObject Car => _game.Object(EndlessRunScene.CarName);

    private CoinCollector Coins => Car.GetComponent<CoinCollector>()!;

    private string Text(string path) => _game.Object(path).GetComponent<Text>()!.Value;

    [Fact]
    public void A_pilot_who_never_steers_flies_the_whole_warm_up_and_picks_up_nothing_on_the_way()
    {
        _game.TickSeconds(20f);

        Assert.False(_game.Shown("GameOverDialogue"), $"crashed at {Car.GetComponent<FlightRecord>()!.Metres} m");
        // More than 600 m in 20 s means an average above 30 m/s, so the car flew on all the while
        // without input.
        Assert.True(Car.GetComponent<FlyingCarController>()!.Distance > 600f);
        // The warm-up's coins and near misses are for a pilot who steers.
        Assert.Equal(0, Coins.Coins);
    }

    [Fact]
    public void A_coin_line_flown_through_counts_each_coin_with_a_ping_and_the_run_pays_them_onto_the_balance()
    {
        SkyLane.Clear(_game);
        // The first group of coins: the run's first line or arc, nearest first.
        List<SceneObject> coins = _game.Runtime.Scenes.AllObjects().Where(o => o.Name == CoinModel.Name).OrderBy(o => o.Transform.Position.Z).ToList();
        var group = new List<SceneObject> { coins[0] };
        // The group grows while the next coin hangs less than 13 m beyond the last one taken.
        // Coins at Z 100, 108, 116 and 160 would give a group of three, as the gap of 44 ends it.
        while (coins[group.Count].Transform.Position.Z - group[^1].Transform.Position.Z < 13f)
        {
            group.Add(coins[group.Count]);
        }
        Assert.InRange(group.Count, 5, 6);

        // A pilot who steers the car's middle at the next coin ahead.
        int played = _game.Calls("sound").Count(c => c == "sound.play(coin)");
        // The car flies forward by itself, which brings the loop to its end 2 m past the last
        // coin.
        while (Car.Transform.Position.Z < group[^1].Transform.Position.Z + 2f)
        {
            // The target is chosen by Z alone, whether or not earlier coins were caught. Past the
            // last coin nothing is ahead, so that coin stays the target.
            SceneObject next = group.FirstOrDefault(c => c.Transform.Position.Z > Car.Transform.Position.Z) ?? group[^1];
            // The offset is measured from the car's middle, which lies above its transform
            // position.
            Vector3 off = next.Transform.Position - (Car.Transform.Position + new Vector3(0f, SkyRoute.CarMiddleHeight, 0f));
            // Steering grows with the distance: 1 m off gives 0.6, while 2 m would give 1.2 and is
            // held at 1.
            _game.Runtime.Input.SetAxisOverride("Horizontal", Math.Clamp(off.X * 0.6f, -1f, 1f));
            _game.Runtime.Input.SetAxisOverride("Vertical", Math.Clamp(off.Y * 0.6f, -1f, 1f));
            _game.Tick();
        }

        Assert.All(group, c => Assert.False(c.ActiveSelf, $"coin at {c.Transform.Position} still hangs there"));
        Assert.Equal(group.Count, Coins.Coins);
        Assert.Equal(group.Count.ToString(), Text("Canvas/CoinCounter/CoinsText"));
        Assert.True(_game.Shown("CoinPickText"));
        Assert.Equal(group.Count, _game.Calls("sound").Count(c => c == "sound.play(coin)") - played);
        // Nothing goes onto the balance before the run ends; then all of it, once.
        Assert.Equal(50, _game.Prefs.GetInt(PrefKeys.CashPref));
        _game.Find<GamePlayUIHandler>().ShowGameOverDialog(true);
        _game.Tick(3);
        Assert.Equal(50 + group.Count, _game.Prefs.GetInt(PrefKeys.CashPref));
        Assert.Contains($"COINS  {group.Count}", Text("Canvas/GameOverDialogue/Box/Message"));
        _game.TapButton("RESTART");
        _game.Tick(2);
        // A restart after the payout must not pay the same coins a second time.
        Assert.Equal(50 + group.Count, _game.Prefs.GetInt(PrefKeys.CashPref));
    }

    [Fact]
    public void Passing_an_obstacle_through_its_near_miss_zone_pays_a_bonus_shown_on_screen()
    {
        SceneObject fence = _game.Runtime.Scenes.FindAllWithTag(CollisionHanlerTestcript.FenceTag).OrderBy(f => f.Transform.Position.Z).First();
        // A zone belongs to the barrier at the same Z. Exactly one may match, otherwise Single
        // throws.
        SceneObject zone = _game.Runtime.Scenes.FindAllWithTag(CollisionHanlerTestcript.CloseCallTag).Single(z => MathF.Abs(z.Transform.Position.Z - fence.Transform.Position.Z) < 0.01f);
        // Its middle 1.8 m from the barrier's edge: 0.8 m of air between the car's body and the barrier.
        float side = MathF.Sign(zone.Transform.Position.X - fence.Transform.Position.X);
        // Side is 1 when the zone lies towards greater X and -1 otherwise, so this is the zone's
        // edge facing the barrier. With a width of 4, a zone at X 10 and a barrier at X 3, the
        // edge is 8 and the car is placed at 9.8.
        float edge = zone.Transform.Position.X - side * SkyRoute.CloseCallWidth / 2f;
        Teleport(new Vector3(edge + side * 1.8f, EndlessRunScene.Start.Y, fence.Transform.Position.Z - 12f));

        // The car starts 12 m short of the barrier, and one second carries it past.
        _game.TickSeconds(1f);

        Assert.False(_game.Shown("GameOverDialogue"));
        Assert.Equal(CoinCollector.CloseCallBonus, Coins.Coins);
        Assert.True(_game.Shown("CloseCallText"));
        Assert.Equal("CLOSE CALL +1", Text("CloseCallText"));
        Assert.Contains("sound.play(closeCall)", _game.Calls("sound"));
        _game.TickSeconds(1.5f);
        Assert.False(_game.Shown("CloseCallText"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void How_to_fly_shows_as_the_run_starts_and_goes_at_the_first_steer_or_after_a_few_seconds(bool steer)
    {
        Assert.True(_game.Shown(FlightControlsHint.ObjectName));
        Assert.Contains("\u2190", Text("Canvas/" + FlightControlsHint.ObjectName + "/STEERKeys"));
        if (steer)
        {
            _game.TickSeconds(1f);
            _game.Runtime.Input.SetKey(Key.D, true);
            _game.TickSeconds(0.7f);
            Assert.False(_game.Shown(FlightControlsHint.ObjectName));
            return;
        }
        // Checks one second before the hint's time is up, then 0.7 s after it, which leaves room
        // for the fade or a late frame.
        _game.TickSeconds(FlightControlsHint.Shown - 1f);
        Assert.True(_game.Shown(FlightControlsHint.ObjectName));
        _game.TickSeconds(1.7f);
        Assert.False(_game.Shown(FlightControlsHint.ObjectName));
    }

    [Fact]
    public void How_to_fly_names_the_keys_the_player_set()
    {
        Assert.StartsWith("A  D   or", Text("Canvas/" + FlightControlsHint.ObjectName + "/STEERKeys"));
        Assert.True(Controls.Of(_game.Runtime).Bind(PlayAction.Left, Key.J));
        // The scene is loaded again after the new binding, so the hint is built with J in place of
        // A while D stays.
        _game.Load(SceneCatalogue.EndlessRun);
        Assert.StartsWith("J  D   or", Text("Canvas/" + FlightControlsHint.ObjectName + "/STEERKeys"));
    }

    /// <summary>
    /// Places the car directly, with its controller off while the position is written. One frame
    /// then runs with the controller on, so the car has already flown a little way from the given
    /// point on return.
    /// </summary>
    private void Teleport(Vector3 at)
    {
        CharacterController cc = Car.GetComponent<CharacterController>()!;
        cc.Enabled = false;
        Car.Transform.Position = at;
        cc.Enabled = true;
        _game.Tick();
    }
}
