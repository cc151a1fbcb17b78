/*
 * Plays level 1 in a TestGame and checks what the player sees: the goal counter, the countdown,
 * the arrow to the nearest car, the swipe hint and the pause dialogue. Playing loads the level,
 * presses play and runs one frame, so each test begins with the level in play. From there a test
 * changes state directly or through taps and the back key, ticks the game so that the screen can
 * react, and reads the widgets or the LevelHud component. The layout tests compare widget
 * rectangles instead.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Tests.Level;

/// <summary>What the in-play screen tells the player: what the counter counts, that time runs out, where the cars are.</summary>
public sealed class LevelHudTests
{
    /// <summary>
    /// With no data the game uses its own level 1; otherwise the given data takes that level's
    /// place. The caller owns the returned game and must dispose of it.
    /// </summary>
    private static TestGame Playing(LevelData? data = null)
    {
        var game = data == null ? new TestGame() : new TestGame(levels: new Dictionary<int, LevelData> { [1] = data });
        game.Load("level1");
        game.Setup.btn_Play();
        game.Tick();
        return game;
    }

    /// <summary>
    /// Looks the component up on the object named MainCamera, so it gives the same HUD whichever
    /// camera shows the level.
    /// </summary>
    private static LevelHud Hud(TestGame game) => game.Object("MainCamera").GetComponent<LevelHud>()!;

    [Fact]
    public void The_goal_counter_keeps_its_own_text_and_says_above_it_what_it_counts()
    {
        using TestGame game = Playing();
        SceneObject counter = game.Object("MainCamera/GoalCounter");

        Assert.Equal("[0/2]", counter.GetComponent<WorldText>()!.Text);
        WorldText label = counter.FindChild(LevelSceneBuilder.GoalLabelName)!.GetComponent<WorldText>()!;
        Assert.Equal(LevelSceneBuilder.GoalLabel, label.Text);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.True(label.SceneObject.Transform.LocalPosition.Y > 0, "the label sits above the numbers");
    }

    [Fact]
    public void The_counter_rides_on_whichever_camera_shows_the_level()
    {
        using TestGame game = Playing();
        // Fetched once, before the switch: the counter changes parent with the camera, and its
        // path changes with it.
        SceneObject counter = game.Object("MainCamera/GoalCounter");

        game.TapButton("LIMO");
        game.Tick(2);
        Assert.Equal("VehicleCamera", counter.Parent!.Name);
        Assert.True(counter.ActiveInHierarchy);

        game.TapButton("ROBOT");
        game.Tick(2);
        Assert.Equal("MainCamera", counter.Parent!.Name);
    }

    [Fact]
    public void The_counter_pulses_when_a_car_is_smashed()
    {
        using TestGame game = Playing();
        LevelHud hud = Hud(game);
        WorldText counter = game.Object("MainCamera/GoalCounter").GetComponent<WorldText>()!;
        float size = counter.Size;

        // Destroying the car object is enough to count as a smash, so the test needs no collision.
        game.Runtime.Destroy(game.Object("EnemyCar1"));
        game.Tick(3);

        Assert.Equal("[1/2]", counter.Text);
        Assert.True(hud.Pulsing);
        Assert.True(counter.Size > size * 1.2f, $"size {counter.Size} against {size}");
        // The extra 0.1 s takes the clock past the end of the pulse. The size must then equal the
        // starting size exactly, so that repeated pulses cannot make the counter drift.
        game.TickSeconds(LevelHud.PulseSeconds + 0.1f);
        Assert.False(hud.Pulsing);
        Assert.Equal(size, counter.Size);
    }

    [Theory]
    [InlineData(25f, false, 0)]
    [InlineData(10.5f, false, 0)]
    [InlineData(9.5f, true, 1)]
    [InlineData(3.2f, true, 1)]
    public void The_last_ten_seconds_turn_the_countdown_red_and_pulse_with_a_tick_each_second(float timeLeft, bool warning, int ticksInFirstFrame)
    {
        using TestGame game = Playing();
        LevelHud hud = Hud(game);
        Text time = game.Object("Canvas/InPlay/TopBar/TimeText").GetComponent<Text>()!;
        float size = time.FontSize;
        // Despite its name, timePassed holds the time left: 9.5 brings the warning and 25 does
        // not.
        game.Setup.timePassed = timeLeft;
        // The call log keeps growing, so the sounds already in it are counted first and subtracted
        // in ticks(), which reads the log again each time it is called.
        int before = game.Runtime.Calls.Of("sound", "play").Count(c => (string)c.Args[0]! == "tick");

        game.Tick();
        int ticks() => game.Runtime.Calls.Of("sound", "play").Count(c => (string)c.Args[0]! == "tick") - before;

        Assert.Equal(warning, hud.Warning);
        Assert.Equal(warning ? LevelHud.WarningColour : LevelHud.TimeColour, time.Color);
        Assert.Equal(ticksInFirstFrame, ticks());
        if (warning)
        {
            var sizes = new List<float>();
            for (int i = 0; i < 60; i++)
            {
                game.Tick();
                sizes.Add(time.FontSize);
            }
            Assert.True(sizes.Max() - sizes.Min() > size * 0.1f, "the time pulses");
            // The total includes the tick of the first frame, so the 60 frames after it may add
            // only one more. A tick sound on each frame would fail here.
            Assert.Equal(2, ticks());
        }
        else
        {
            // Short enough to keep the 10.5 case above ten seconds: 10.5 - 0.3 = 10.2, so the size
            // must stay still.
            game.TickSeconds(0.3f);
            Assert.Equal(size, time.FontSize);
        }
    }

    [Fact]
    public void The_warning_ends_when_time_is_given_back()
    {
        using TestGame game = Playing();
        Text time = game.Object("Canvas/InPlay/TopBar/TimeText").GetComponent<Text>()!;
        float size = time.FontSize;
        game.Setup.timePassed = 5f;
        // Runs well into the warning, so that the colour and size have been changed before the
        // time is given back.
        game.Tick(10);
        game.Setup.timePassed = 60f;
        game.Tick();
        Assert.False(Hud(game).Warning);
        Assert.Equal(LevelHud.TimeColour, time.Color);
        Assert.Equal(size, time.FontSize);
    }

    // The robot at the origin; a near car 25 m east and a far one 60 m west. The follow camera trails the robot.
    private static LevelData TwoCars(float yaw) => new(
        120,
        "Find the cars.",
        Vector2.Zero,
        yaw,
        new List<EnemyPlacement>
        {
            new(new Vector2(25, 0), 0, Array.Empty<Vector2>()),
            new(new Vector2(-60, 0), 0, Array.Empty<Vector2>()),
        },
        new SceneryPlan(1));

    [Theory]
    [InlineData(0f, 1)] // facing north: the near car is to the right
    [InlineData(180f, -1)] // facing south: it is to the left
    [InlineData(90f, 0)] // facing it: it is in view and the arrow hides
    public void The_arrow_points_from_the_screen_edge_at_the_nearest_car_as_the_player_turns(float yaw, int side)
    {
        using TestGame game = Playing(TwoCars(yaw));
        // The follow camera trails the robot, so it gets two seconds to come round before the
        // arrow is read.
        game.TickSeconds(2f);
        LevelHud hud = Hud(game);
        SceneObject arrow = game.Object("Canvas/InPlay/" + LevelSceneBuilder.EnemyArrowName);

        if (side == 0)
        {
            // With the car in view there is no target at all, and the arrow object itself is
            // switched off.
            Assert.Null(hud.ArrowTarget);
            Assert.False(arrow.ActiveSelf);
            return;
        }
        Assert.Same(game.Object("EnemyCar1"), hud.ArrowTarget);
        Assert.True(arrow.ActiveInHierarchy);
        Assert.Equal(side, MathF.Sign(hud.ArrowDirection.X));
        // At the edge of the screen, on that side.
        Widget w = arrow.GetComponent<Image>()!;
        UiRect r = w.Rect;
        // Allows the arrow's centre to lie up to 40 units further in than the edge margin, on the
        // side where the car is.
        Assert.True(side > 0 ? r.Center.X > Canvas.ReferenceWidth - LevelHud.EdgeMargin - 40 : r.Center.X < LevelHud.EdgeMargin + 40, $"arrow at {r.Center}");
        // The distance is measured from the robot, not from the camera behind it: the robot stands
        // at the origin, and the car at (25, 0) has an empty patrol.
        Assert.Equal("25 m", game.Object("Canvas/InPlay/EnemyDistance").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(160f)]
    [InlineData(200f)]
    [InlineData(340f)]
    public void The_edge_arrow_and_its_distance_cover_no_control_whichever_way_the_car_lies(float yaw)
    {
        using TestGame game = Playing(TwoCars(yaw));
        game.TickSeconds(2f);
        // The arrow must be showing, or the overlap check would say nothing about it. The yaws
        // therefore leave out 90, where the car is in view.
        Assert.NotNull(Hud(game).ArrowTarget);
        // The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to
        // 10 and another starting at 10 are apart.
        bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

        var marks = new[] { game.Object("Canvas/InPlay/" + LevelSceneBuilder.EnemyArrowName).GetComponent<Image>()!.Rect };
        // Takes the active controls only, a button if the object has one and otherwise a joystick;
        // OfType drops the nulls left by objects with neither.
        List<Widget> controls = game.Runtime.Scenes.AllObjects()
            .Where(o => o.ActiveInHierarchy && o.Path.StartsWith("Canvas/", StringComparison.Ordinal) && !o.Path.Contains("Dialogue", StringComparison.Ordinal))
            .Select(o => (Widget?)o.GetComponent<Button>() ?? o.GetComponent<OnScreenJoystick>())
            .OfType<Widget>()
            .ToList();
        // Assert.All passes on an empty list, so a filter that found nothing would otherwise go
        // unnoticed.
        Assert.NotEmpty(controls);
        Assert.All(controls, c => Assert.False(marks.Any(m => Overlap(m, c.Rect)), $"the arrow covers {c.SceneObject.Path} (yaw {yaw})"));
    }

    [Fact]
    public void Once_the_near_car_is_gone_the_arrow_turns_to_the_next_one()
    {
        using TestGame game = Playing(TwoCars(0f));
        game.TickSeconds(2f);
        LevelHud hud = Hud(game);
        Assert.Same(game.Object("EnemyCar1"), hud.ArrowTarget);

        game.Runtime.Destroy(game.Object("EnemyCar1"));
        game.Tick(2);

        Assert.Same(game.Object("EnemyCar2"), hud.ArrowTarget);
        // The remaining car is 60 m to the west and the player faces north, so the arrow must
        // change to the left side.
        Assert.Equal(-1, MathF.Sign(hud.ArrowDirection.X));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_hint_covers_no_button_of_either_control_set(int width, int height)
    {
        using TestGame game = Playing();
        Assert.True(game.Shown("Canvas/SwipeHint"));
        // The window fits the reference space whole at one scale, centred (as the desktop draws it).
        float scale = MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        // The scale is the smaller of the two ratios, so at least one of these offsets is zero and
        // the other centres the picture between equal margins.
        var origin = new Vector2((width - Canvas.ReferenceWidth * scale) / 2, (height - Canvas.ReferenceHeight * scale) / 2);
        UiRect OnScreen(UiRect r) => new(origin.X + r.X * scale, origin.Y + r.Y * scale, r.Width * scale, r.Height * scale);
        bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

        UiRect hint = OnScreen(game.Object("Canvas/SwipeHint").GetComponent<Panel>()!.Rect);
        // Unlike the arrow test, this does not filter on ActiveInHierarchy, so the controls of the
        // set that is not in use are checked too.
        List<Widget> controls = game.Runtime.Scenes.AllObjects()
            .Where(o => o.Path.StartsWith("Canvas/", StringComparison.Ordinal) && !o.Path.Contains("Dialogue", StringComparison.Ordinal) && !o.Path.StartsWith("Canvas/MissionStatement", StringComparison.Ordinal))
            .Select(o => (Widget?)o.GetComponent<Button>() ?? o.GetComponent<OnScreenJoystick>())
            .OfType<Widget>()
            .ToList();
        // A floor on the count, so that the check cannot pass because renamed or moved controls
        // were no longer found.
        Assert.True(controls.Count >= 12, $"{controls.Count} controls found");
        Assert.All(controls, c => Assert.False(Overlap(hint, OnScreen(c.Rect)), $"the hint covers {c.SceneObject.Path}"));
        Assert.True(hint.Y >= 0 && hint.Y + hint.Height <= height);
    }

    [Fact]
    public void Escape_first_closes_the_interstitial_over_the_pause_dialogue_then_resumes()
    {
        using TestGame game = Playing();
        AdMediationSdk sdk = game.Sdk;

        game.BackKey();
        Assert.True(game.Shown("Canvas/PauseDialogue"));
        Assert.True(sdk.InterstitialShown);

        // Before its close button works the advertisement keeps the key to itself.
        game.BackKey();
        Assert.True(sdk.InterstitialShown);
        Assert.True(game.Shown("Canvas/PauseDialogue"));

        // Waits just past the delay, after which the same key closes the advertisement. That press
        // must stop there: the dialogue stays open and the time scale stays 0.
        game.TickSeconds(AdMediationOverlay.CloseDelay + 0.1f);
        game.BackKey();
        Assert.False(sdk.InterstitialShown);
        Assert.True(game.Shown("Canvas/PauseDialogue"));
        Assert.Equal(0, game.Runtime.Time.Scale);

        // A frame separates the press that closed the advertisement from the one that resumes the
        // game.
        game.Tick();
        game.BackKey();
        Assert.False(game.Shown("Canvas/PauseDialogue"));
        Assert.Equal(1, game.Runtime.Time.Scale);
        Assert.Contains("Resume", game.Log);
    }

    [Fact]
    public void Picture_button_on_the_pause_dialogue_cycles_the_kept_quality()
    {
        using TestGame game = Playing();
        game.BackKey();
        Assert.True(game.Shown("Canvas/PauseDialogue"));
        Button toggle = game.Object(PauseSettings.QualityToggle).GetComponent<Button>()!;
        Assert.Equal("AUTO", toggle.Label);

        var seen = new List<(string Label, int Stored)>();
        for (int i = 0; i < 3; i++)
        {
            game.TapButton(PauseSettings.QualityToggle);
            // The label and the stored number are read after each tap, so the setting must be
            // saved at once and not when the dialogue closes. Three taps from AUTO go through LOW
            // and HIGH and come back to AUTO.
            seen.Add((toggle.Label, game.Prefs.GetInt(RenderSettings.QualityPref)));
        }
        Assert.Equal(new[] { ("LOW", (int)RenderQuality.Low), ("HIGH", (int)RenderQuality.High), ("AUTO", (int)RenderQuality.Auto) }, seen);
    }
}
