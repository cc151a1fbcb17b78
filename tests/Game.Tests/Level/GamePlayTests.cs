/*
 * Checks how a route of destinations advances, what it shows on the way and how it ends the level.
 * Tests build a route level, load it as level 3 and then either drive the limo with DriveUpTo and
 * Drive or set the static GamePlay.reachCount by hand to jump ahead. The route reacts on a later
 * frame, so a tick has to come between a change and its check. At the end of the route a
 * three-second wait in game time leads to the success dialogue that the level controller shows.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Level;

/// <summary>Frame-stepped route tests on a small level: the player at the origin, three destinations up the street ahead.</summary>
public sealed class GamePlayTests
{
    /// <summary>
    /// Ground positions: the second component becomes Z in the world, so the stops lie 30, 60 and
    /// 85 ahead of the origin, the last one 10 to the left.
    /// </summary>
    private static readonly Vector2[] Stops = { new(0, 30), new(0, 60), new(-10, 85) };

    /// <summary>
    /// One enemy is kept because a level without enemies is won in its first frame, which would
    /// hide what the route does. With ramps off both placements are null.
    /// </summary>
    private static LevelData RouteLevel(int maxReach = 3, bool carPlay = true, bool ramps = false) => TestGame.Level(maxTime: 120, enemies: 1) with
    {
        Route = new RoutePlan(Stops, Stops, Stops, maxReach, carPlay, PlayerRig.LimoName,
            ramps ? new Placement(new Vector2(8, 40), 0) : null,
            ramps ? new Placement(new Vector2(-8, 40), 0) : null),
    };

    /// <summary>
    /// The key 3 and the scene name "level3" belong together; change both or neither.
    /// </summary>
    private static TestGame Game(LevelData data)
    {
        var game = new TestGame(levels: new Dictionary<int, LevelData> { [3] = data });
        game.Load("level3");
        return game;
    }

    private static GamePlay Route(TestGame game) => game.Runtime.Scenes.FindComponent<GamePlay>()!;

    // Play, turn into the limo, and put it down just short of a destination facing it.
    private static SceneObject DriveUpTo(TestGame game, Vector2 stop)
    {
        // The transformation is done only while the limo is inactive, so later calls in the same
        // test just move the car. It lands 12 short of the stop with identity rotation, facing
        // along positive Z: for the stop at 30 it starts at Z 18.
        SceneObject limo = game.Object(PlayerRig.LimoName);
        if (!limo.ActiveSelf)
        {
            game.Runtime.Scenes.FindComponent<PlayerController>()!.TransformPlayer();
            game.Tick();
        }
        limo.Transform.Position = new Vector3(stop.X, 0, stop.Y - 12f);
        limo.Transform.Rotation = Quaternion.Identity;
        game.Tick(2);
        return limo;
    }

    // Full throttle for a while, then the car is stopped dead (switching the driving off and on drops its speed).
    private static void Drive(TestGame game, float seconds)
    {
        game.Runtime.Input.SetAxisOverride("Vertical", 1f);
        game.TickSeconds(seconds);
        // The throttle is released before the closing tick, as a held axis would set the car
        // moving again once driving is back on.
        game.Runtime.Input.SetAxisOverride("Vertical", null);
        var driving = game.Object(PlayerRig.LimoName).GetComponent<LimoStrike.Game.Platform.VehicleController>()!;
        driving.Enabled = false;
        driving.Enabled = true;
        game.Tick();
    }

    [Fact]
    public void Route_shows_only_the_current_destination_and_its_marker_and_arrow()
    {
        using TestGame game = Game(RouteLevel());
        GamePlay route = Route(game);

        Assert.Equal(0, GamePlay.reachCount);
        Assert.Equal(new[] { true, false, false }, route.destinations.Select(d => d!.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, route.entering.Select(d => d!.ActiveSelf));
        Assert.Equal(new[] { true, false, false }, route.arrow.Select(d => d!.ActiveSelf));

        // Once the player has stepped into an entering zone the current marker and arrow are left as they are.
        GamePlay.reachCount = 1;
        // With the static flag off, moving on to the second destination still switches the
        // destination objects, but neither its marker nor its arrow lights up.
        DriverPlay.shouldShowArrow = false;
        game.Tick();
        Assert.Equal(new[] { false, true, false }, route.destinations.Select(d => d!.ActiveSelf));
        Assert.Equal(new[] { false, false, false }, route.entering.Select(d => d!.ActiveSelf));
        Assert.Equal(new[] { false, false, false }, route.arrow.Select(d => d!.ActiveSelf));
    }

    [Fact]
    public void Driving_the_limo_into_the_current_destination_reaches_it_with_a_sound()
    {
        using TestGame game = Game(RouteLevel());
        game.TapButton("PLAY");
        GamePlay route = Route(game);

        // The robot walking in counts for nothing; only the driven vehicle reaches a destination.
        game.Object(PlayerRig.RobotName).Transform.Position = new Vector3(0, 0, 30);
        game.Tick(10);
        Assert.Equal(0, GamePlay.reachCount);
        game.Object(PlayerRig.RobotName).Transform.Position = Vector3.Zero;
        game.Tick();

        // The second stop is tried while the first is still current: driving through it must leave
        // the count at 0, so destinations cannot be taken out of order.
        DriveUpTo(game, Stops[1]);
        Drive(game, 2f);
        Assert.Equal(0, GamePlay.reachCount);

        DriveUpTo(game, Stops[0]);
        Drive(game, 2f);
        Assert.Equal(1, GamePlay.reachCount);
        // The filter drops other sounds, such as the click of the PLAY button; comparing with a
        // one-item list also proves that the sound played once.
        Assert.Equal(new[] { "sound.play(destinationReached)" }, game.Calls("sound").Where(c => c.Contains("destination")));
        Assert.Contains("Destination reached: 1/3", game.Runtime.Log.Lines);
        game.Tick();
        Assert.Equal(new[] { false, true, false }, route.destinations.Select(d => d!.ActiveSelf));
    }

    [Fact]
    public void The_last_destination_starts_the_finish_once_and_the_level_is_won_3_seconds_later()
    {
        using TestGame game = Game(RouteLevel());
        game.TapButton("PLAY");
        SceneObject limo = game.Object(PlayerRig.LimoName);
        long complete = 0, won = 0;
        // Notes the frame in which each event is first seen. The zero checks keep later frames
        // from overwriting it, so the difference measures the wait in frames.
        game.Runtime.FrameEnded += () =>
        {
            if (complete == 0 && GamePlay.reachCount == 3)
            {
                complete = game.Runtime.Time.FrameCount;
            }
            if (won == 0 && game.Shown("SuccessDialogue"))
            {
                won = game.Runtime.Time.FrameCount;
            }
        };
        foreach (Vector2 stop in Stops)
        {
            DriveUpTo(game, stop);
            Drive(game, 2f);
            // The limo starts 12 short of the stop, so ending within 8 proves that it moved: for
            // the stop at 30 it must finish between Z 22 and 38. The message tells a driving
            // failure from a route failure.
            Assert.True(MathF.Abs(limo.Transform.Position.Z - stop.Y) < 8f, $"limo at {limo.Transform.Position} for {stop}, reached {GamePlay.reachCount}");
        }
        Assert.Equal(3, GamePlay.reachCount);
        Assert.True(limo.FindChild(GamePlay.ActionCameraName)!.ActiveInHierarchy);
        Assert.False(game.Object("MainCamera").GetComponent<Camera>()!.Enabled);
        Assert.False(game.Shown("InPlay"));
        // Time has to keep running here, since the three-second wait counts game time and would
        // not end at scale 0.
        Assert.Equal(1f, game.Runtime.Time.Scale);
        // The finish shot says what happened, so it does not read as a frozen game.
        Assert.True(game.Shown(LevelRoute.CompleteName));
        Assert.Equal(LevelRoute.CompleteTitle, game.Object("Canvas/" + LevelRoute.CompleteName + "/Title").GetComponent<Text>()!.Value);
        Assert.Equal("All 3 destinations reached.", game.Object("Canvas/" + LevelRoute.CompleteName + "/Line").GetComponent<Text>()!.Value);

        game.TickSeconds(3f);
        // The route sees the count in the frame after it is reached; the controller wins in the frame after the wait.
        Assert.InRange(won - complete, 180, 183);
        Assert.True(game.Shown("SuccessDialogue"));
        Assert.False(game.Shown(LevelRoute.CompleteName), "the message stays over the success dialogue");
        Assert.Equal(100, game.Prefs.GetInt("CashPref"));

        // Complete for the rest of the level, yet the finish ran once, not once a frame.
        int running = game.Runtime.Sequences.Count;
        // Winning stopped time. It is set running again so that a finish started anew each frame
        // would show up as more log lines or sequences.
        game.Runtime.Time.Scale = 1;
        game.TickSeconds(5f);
        Assert.Single(game.Runtime.Log.Lines, "Route complete");
        Assert.True(game.Runtime.Sequences.Count <= running, "finish sequences pile up");
    }

    /// <summary>
    /// With a maximum of 0 the count matches from the start, so the wait begins without PLAY being
    /// tapped. The checks at 2.9 and 3.1 seconds bracket its end.
    /// </summary>
    [Fact]
    public void A_route_with_nothing_to_reach_is_won_3_seconds_into_the_briefing()
    {
        using TestGame game = Game(RouteLevel(maxReach: 0));

        game.TickSeconds(2.9f);
        Assert.False(game.Shown("SuccessDialogue"));
        game.TickSeconds(0.2f);
        Assert.True(game.Shown("SuccessDialogue"));
        Assert.Single(game.Runtime.Log.Lines, "Route complete");
        // The limo never came out, so its action camera cannot take over: the level's view stays.
        Assert.True(game.Object("MainCamera").GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void On_foot_the_finish_stops_time_before_the_level_shows_its_success()
    {
        using TestGame game = Game(RouteLevel(maxReach: 0, carPlay: false));
        bool stoppedFirst = false;
        game.Runtime.FrameEnded += () =>
        {
            // Catches a frame that ends with the finish flag set and time stopped but no success
            // dialogue yet. Checking only after the run could not show this order, as both are
            // true by then.
            if (GameSetup.isLevelFinish && !game.Shown("SuccessDialogue") && game.Runtime.Time.Scale == 0)
            {
                stoppedFirst = true;
            }
        };

        game.TickSeconds(3.1f);
        Assert.True(stoppedFirst);
        Assert.True(game.Shown("SuccessDialogue"));
        Assert.False(game.Object(PlayerRig.LimoName).FindChild(GamePlay.ActionCameraName)!.ActiveSelf);
    }

    [Fact]
    public void The_finish_wait_stands_still_while_the_game_is_paused()
    {
        using TestGame game = Game(RouteLevel(maxReach: 0));
        game.TapButton("PLAY");
        // Half a second of the wait passes before the pause. Ten paused seconds would outlast the
        // rest if they counted; after resuming, the remaining 2.5 seconds fit into the 3 ticked.
        game.Tick(30);
        game.Setup.Pause();
        game.TickSeconds(10f);
        Assert.False(GameSetup.isLevelFinish);

        game.Setup.Resume();
        game.TickSeconds(3f);
        Assert.True(game.Shown("SuccessDialogue"));
    }

    [Fact]
    public void The_ramps_switch_when_the_third_destination_is_current_and_stay_so()
    {
        using TestGame game = Game(RouteLevel(ramps: true));
        GamePlay route = Route(game);
        Assert.False(route.upperRamp!.ActiveSelf);
        Assert.True(route.LowerRamp!.ActiveSelf);

        GamePlay.reachCount = 1;
        game.Tick();
        Assert.False(route.upperRamp.ActiveSelf);

        // The count doubles as the index of the current destination, so 2 means the third one.
        GamePlay.reachCount = 2;
        game.Tick();
        Assert.True(route.upperRamp.ActiveSelf);
        Assert.False(route.LowerRamp.ActiveSelf);

        // Setting the count back to 1 must not restore the ramps: the switch goes one way within a
        // level.
        GamePlay.reachCount = 1;
        game.Tick();
        Assert.True(route.upperRamp.ActiveSelf);
        Assert.False(route.LowerRamp.ActiveSelf);
    }
}
