/*
 * Plays levels inside a simulated game and checks how they end: sinking in water, the win after
 * the last strike, the tank repair, the stop at the route's finish, and where the instruction
 * panel lies on screen. Most tests build a small LevelData in code, hand it to TestGame under a
 * level number, load the scene of that number and tap PLAY before anything is steered. Input set
 * on the runtime stays held while frames are ticked, so a test sets a stick or key once, advances
 * time and then reads dialogues, components and the log. OnScreen serves the panel test by
 * projecting world points to screen pixels.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Level;

/// <summary>The level's own events: the instruction panel of play's first seconds, game over in deep water, the win after the last strike.</summary>
public sealed class LevelEventsTests
{
    /// <summary>
    /// Copies the one-enemy test level and replaces just the instruction and the hazards, so the
    /// pond is the one thing on the robot's way when the stick points forward.
    /// </summary>
    private static LevelData Pond(LevelInstruction? instruction = null) => TestGame.Level(enemies: 1) with
    {
        Instruction = instruction,
        // Straight ahead of the robot's start, clear of the car standing further up the street.
        Hazards = new[] { new HazardPlacement(HazardPlacement.Water, new Vector2(0, 7), new Vector2(6, 4), 0) },
    };

    [Fact]
    public void The_instruction_panel_shows_the_levels_line_from_play_and_clears_after_its_seconds()
    {
        // The key 2 has to match the scene name loaded next, \"level2\"; the instruction is given
        // 3 seconds, which the waiting time below is measured against.
        using var game = new TestGame(levels: new Dictionary<int, LevelData> { [2] = Pond(new LevelInstruction("Mind the pond.", 3)) });
        game.Load("level2");
        // Loading alone must not show the panel: its seconds start with play, not while the
        // briefing is still up.
        Assert.False(game.Shown("Canvas/LevelInstruction"));

        game.TapButton("PLAY");
        game.Tick();
        Assert.True(game.Shown("Canvas/LevelInstruction"));
        Assert.Equal("Mind the pond.", game.Setup.instructionText!.Value);

        // With the tick already spent, 3.1 seconds carry play just past the 3 the instruction was
        // given.
        game.TickSeconds(3.1f);
        Assert.False(game.Shown("Canvas/LevelInstruction"));
        // The text is emptied as well as the panel hidden, so both are checked.
        Assert.Equal("", game.Setup.instructionText!.Value);
    }

    [Fact]
    public void A_level_without_an_instruction_says_what_to_do_from_what_it_holds()
    {
        // Calls the text builder directly, with no scene: the 3 enemies must appear as the number
        // in the sentence, and parking a tank must add the ride hint at its end.
        LevelData level = TestGame.Level(enemies: 3);
        Assert.Equal("Walk into all 3 enemy cars to smash them.", LevelSceneBuilder.DefaultInstruction(level).Text);
        LevelData withTank = level with { Vehicles = new[] { new VehiclePlacement(VehiclePlacement.Tank, new Vector2(0, 20), 0) } };
        Assert.EndsWith("A tank waits nearby: walk to its side and press RIDE.", LevelSceneBuilder.DefaultInstruction(withTank).Text);
    }

    [Fact]
    public void The_robot_that_walks_into_water_sinks_and_the_level_ends_as_game_over()
    {
        using var game = new TestGame(levels: new Dictionary<int, LevelData> { [2] = Pond() });
        game.Load("level2");
        game.TapButton("PLAY");
        // The stick stays pushed forward through both waits below, so the robot is still being
        // steered when it starts to sink.
        game.Runtime.Input.SetJoystick("JoyStickLeft", new Vector2(0, 1));

        // Two seconds are enough to reach the water but not to finish sinking: the state and the
        // log line are there while the dialogue still has to wait.
        game.TickSeconds(2f);
        Assert.True(game.Object("FinalRobot").GetComponent<RobotWater>()!.Sinking);
        Assert.Contains("Robot sank", game.Log);
        Assert.False(game.Shown("Canvas/GameOverDialogue"));

        // Sinking began somewhere inside the two seconds before, so a full SinkSeconds counted
        // from here is sure to outlast it.
        game.TickSeconds(LevelEvents.SinkSeconds + 0.2f);
        Assert.True(game.Shown("Canvas/GameOverDialogue"));
        Assert.False(game.Shown("Canvas/LevelInstruction"));
        Assert.Equal(LevelEvents.SankMessage, game.Object("Canvas/GameOverDialogue/Box/Message").GetComponent<Text>()!.Value);
        Assert.Contains("GameOver", game.Log);
        // One enemy is still standing and the robot is lost, so the level must not count as won
        // too.
        Assert.False(game.Shown("Canvas/SuccessDialogue"));
    }

    // A transformation right after the strike ends the robot's destruction sequence, so the car is never removed;
    // the level is still won once the wreck would have played out.
    [Fact]
    public void The_level_is_won_after_the_last_strike_even_when_the_wreck_is_cut_short()
    {
        // With a single enemy, the first strike is also the last one.
        using var game = new TestGame(levels: new Dictionary<int, LevelData> { [2] = TestGame.Level(enemies: 1) });
        game.Load("level2");
        game.TapButton("PLAY");
        SceneObject car = game.Setup._enemies[0]!;
        SceneObject robot = game.Object("FinalRobot");
        // Puts the robot 2.5 short of the car along Z, facing the way the stick then pushes it, so
        // a short walk is enough for the strike.
        robot.Transform.Position = car.Transform.Position - new Vector3(0, 0, 2.5f);
        game.Runtime.Input.SetJoystick("JoyStickLeft", new Vector2(0, 1));
        // Stops on the frame the strike registers, because the transformation has to follow at
        // once; the cap of 120 frames keeps a missed strike from looping forever, and the
        // assertion below then fails.
        for (int i = 0; i < 120 && game.Object("FinalRobot").GetComponent<PlayerController>()!.EnemyHit == null; i++)
        {
            game.Tick();
        }
        Assert.Same(car, robot.GetComponent<PlayerController>()!.EnemyHit);
        game.Runtime.Input.SetJoystick("JoyStickLeft", null);
        robot.GetComponent<PlayerController>()!.TransformPlayer();

        game.TickSeconds(LevelEvents.WreckSeconds + 0.2f);

        // The car still being there proves that the win came from the elapsed WreckSeconds and not
        // from the car's removal.
        Assert.True(car.Exists());
        Assert.Contains("Finish", game.Log);
        Assert.True(game.Shown("Canvas/SuccessDialogue"));
    }
}

/// <summary>Repair crates give the ridden tank armour back through the level controller, once.</summary>
public sealed class RepairKitTests
{
    [Fact]
    public void A_repair_crate_mends_the_ridden_tank_once_and_is_used_up()
    {
        // Tank and crate share x = -20, with the crate 18 ahead, so holding W alone drives the
        // tank over it.
        LevelData level = TestGame.Level(enemies: 1) with
        {
            Vehicles = new[] { new VehiclePlacement(VehiclePlacement.Tank, new Vector2(-20, 0), 0) },
            Repairs = new[] { new Vector2(-20, 18) },
        };
        using var game = new TestGame(levels: new Dictionary<int, LevelData> { [12] = level });
        game.Load("level12");
        game.TapButton("PLAY");
        SceneObject tank = game.Object(LimoStrike.Game.Vehicles.RideRig.TankName);
        // Beside the hatch, on the tank's left.
        game.Object("FinalRobot").Transform.Position = tank.Transform.Position + new Vector3(-3.2f, 0, 0.4f);
        // The robot was moved by hand, so a few frames have to pass before RIDE is tapped beside
        // the tank.
        game.Tick(3);
        game.TapButton("RIDE");
        // Boarding takes its time; the health is read after it, so that the difference measured
        // below belongs to the drive.
        game.TickSeconds(6.5f);
        PlayerHealth health = tank.GetComponent<PlayerHealth>()!;
        float before = health.currentHealth;

        game.Runtime.Input.SetKey(Key.W, true);
        // Drives until the crate is gone from the scene, for at most 600 frames; the null check
        // after the loop tells the two endings apart.
        for (int i = 0; i < 600 && game.Runtime.Scenes.FindAny("Repair1") != null; i++)
        {
            game.Tick();
        }
        game.Runtime.Input.SetKey(Key.W, false);

        Assert.Null(game.Runtime.Scenes.FindAny("Repair1"));
        // The sum must be exact: a second helping would give twice the Amount, and damage on the
        // way would give less.
        Assert.Equal(before + RepairKit.Amount, health.currentHealth);
        Assert.Single(game.Log, l => l == "Repair +" + RepairKit.Amount);
    }
}

/// <summary>The route's finish holds the vehicle where it reached the last destination.</summary>
public sealed class RouteFinishTests
{
    // A route that ends in front of a mountain: a tank rolling on after the last destination would crash into it.
    [Fact]
    public void The_tank_stops_on_the_last_destination_and_the_win_stands()
    {
        // One point serves as all three lists of the route, which keeps them at equal length, and
        // the count of 1 makes this first stop the last.
        var stop = new[] { new Vector2(-20, 16) };
        LevelData level = TestGame.Level(enemies: 1) with
        {
            Vehicles = new[] { new VehiclePlacement(VehiclePlacement.Tank, new Vector2(-20, 0), 0) },
            Route = new RoutePlan(stop, stop, stop, 1, true, LimoStrike.Game.Vehicles.RideRig.TankName, null, null),
            Hazards = new[] { new HazardPlacement(HazardPlacement.Mountain, new Vector2(-20, 34), new Vector2(12, 12), 14) },
        };
        using var game = new TestGame(levels: new Dictionary<int, LevelData> { [16] = level });
        game.Load("level16");
        game.TapButton("PLAY");
        SceneObject tank = game.Object(LimoStrike.Game.Vehicles.RideRig.TankName);
        game.Object("FinalRobot").Transform.Position = tank.Transform.Position + new Vector3(-3.2f, 0, 0.4f);
        game.Tick(3);
        game.TapButton("RIDE");
        game.TickSeconds(6.5f);

        // Full throttle all the way, as a player who keeps the key down.
        game.Runtime.Input.SetKey(Key.W, true);
        // The 4 seconds on top of FinishSeconds are for the drive from z = 0 to the stop at z =
        // 16; W is never released, so only the finish can hold the tank.
        game.TickSeconds(GamePlay.FinishSeconds + 4f);

        Assert.True(tank.GetComponent<LimoStrike.Game.Platform.RigidBodyPause>()!.pause);
        // The limit of 24 allows 8 of rolling past the stop at 16 and is still 10 short of the
        // mountain's centre at 34.
        Assert.True(tank.Transform.Position.Z < 24f, $"the tank rolled on to {tank.Transform.Position}");
        Assert.True(game.Shown("Canvas/SuccessDialogue"));
        Assert.False(game.Shown("Canvas/CrashDialogue"));
    }

    /// <summary>Where a world point lands on the reference screen (1280 x 720, y down) through the camera.</summary>
    private static Vector2 OnScreen(Camera camera, Vector3 point)
    {
        Transform eye = camera.Transform;
        Vector3 v = point - eye.Position;
        // Depth along the view direction, held at 0.1 or more so that a point beside or behind the
        // camera neither divides by zero nor flips sides.
        float z = MathF.Max(0.1f, Vector3.Dot(v, eye.Forward));
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // Scales so that -1 to 1 spans the screen; the width also takes the 1280:720 aspect. With
        // a 60 degree field of view, a point 10 ahead and 5.77 right gives x = 0.5625, which is
        // pixel 640 * 1.5625 = 1000.
        float x = Vector3.Dot(v, eye.Right) / (z * tan * Canvas.ReferenceWidth / Canvas.ReferenceHeight);
        float y = Vector3.Dot(v, eye.Up) / (z * tan);
        // The y sign turns over because pixels count downwards: y = 1 lands on row 0 and y = -1 on
        // row 720.
        return new Vector2(Canvas.ReferenceWidth / 2f * (1f + x), Canvas.ReferenceHeight / 2f * (1f - y));
    }

    /// <summary>
    /// Every shipped level played on foot from its start: as long as the instruction panel shows, it covers no
    /// part of the robot, head to feet, on the frame drawn.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(16)]
    public void The_instruction_panel_keeps_clear_of_the_robot(int level)
    {
        using var game = new TestGame();
        game.Load(LevelNumbers.SceneNameOf(level));
        game.TapButton("PLAY");
        // The slight sideways push makes the robot veer, so the panel is tested against more than
        // a straight walk.
        game.Runtime.Input.SetJoystick("JoyStickLeft", new Vector2(0.3f, 1f));
        SceneObject robot = game.Object(PlayerRig.RobotName);
        int shown = 0;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            game.Tick();
            if (!game.Shown("Canvas/LevelInstruction"))
            {
                continue;
            }
            shown++;
            UiRect panel = game.Object("Canvas/LevelInstruction").GetComponent<Panel>()!.Rect;
            Camera view = Camera.Current(game.Runtime)!;
            Vector3 feet = robot.Transform.Position;
            // Four points make an upright card facing the camera, 2.3 tall and 0.7 to each side of
            // the robot's middle; their projected extremes form the box compared with the panel.
            var corners = new[] { feet, feet + new Vector3(0f, 2.3f, 0f) }
                .SelectMany(p => new[] { p + view.Transform.Right * 0.7f, p - view.Transform.Right * 0.7f })
                .Select(p => OnScreen(view, p)).ToList();
            float left = corners.Min(c => c.X), right = corners.Max(c => c.X), top = corners.Min(c => c.Y), bottom = corners.Max(c => c.Y);
            // Strict comparisons let the edges touch: a panel from x 100 to 300 and a robot
            // starting at x 300 do not overlap.
            bool overlaps = left < panel.X + panel.Width && panel.X < right && top < panel.Y + panel.Height && panel.Y < bottom;
            Assert.False(overlaps, $"level {level}, frame {frame}: the panel {panel} covers the robot at x {left:0}-{right:0}, y {top:0}-{bottom:0}");
        }
        // Without this, a panel that never appeared would pass, since the loop skips the frames
        // that do not show it.
        Assert.True(shown > 60, $"level {level}: the instruction panel showed for only {shown} frames");
    }
}
