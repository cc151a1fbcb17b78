/*
 * Strikes an enemy car on the loaded first level and checks the flash, sound, camera shake,
 * particles, wreck and rising mark that follow. A shared starter loads the level, presses play and
 * hands back the game, the car and the feedback object. A strike is then a hand-made collision
 * passed to the player's controller, so no driving is needed and time zero is known exactly. From
 * there the tests step the clock and look at each stage, with the blast coming 2 s after the blow.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Player;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.World;

/// <summary>The feedback of a strike, on the assembled first level: the robot's contact rule calls it as in play.</summary>
public sealed class HitFeedbackTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose of it.
    /// </summary>
    private static (TestGame Game, SceneObject Enemy, HitFeedback Feedback) StartLevel(bool shakeOff = false)
    {
        var game = new TestGame();
        if (shakeOff)
        {
            // Set before the level loads, so the preference is already in place when the scene's
            // objects start.
            game.Prefs.SetInt(PrefKeys.CameraShakeOff, 1);
        }
        game.Load("level1");
        game.Setup.btn_Play();
        game.Tick(2);
        return (game, game.Object("EnemyCar1"), HitFeedback.Of(game.Runtime)!);
    }

    private static void Strike(TestGame game, SceneObject enemy)
    {
        PlayerController player = game.Object(PlayerRig.RobotName).GetComponent<PlayerController>()!;
        player.OnControllerHit(new ControllerHit(enemy.GetComponent<BoxCollider>()!, enemy.Transform.Position, -Vector3.UnitZ, Vector3.UnitZ));
    }

    /// <summary>
    /// Lists the sounds played since the game started, in order, by the first argument of each
    /// recorded call. A sound missing from the list has therefore not played at any point so far.
    /// </summary>
    private static List<string> Sounds(TestGame game) => game.Runtime.Calls.Of("sound", "play").Select(c => (string)c.Args[0]!).ToList();

    /// <summary>
    /// Picks the first child with a lit renderer as the car's body; children without a renderer and
    /// unlit ones are skipped.
    /// </summary>
    private static ShapeRenderer Body(SceneObject enemy) =>
        enemy.Children.Select(c => c.GetComponent<ShapeRenderer>()).First(s => s != null && !s.Unlit)!;

    [Fact]
    public void A_strike_flashes_the_car_shakes_the_camera_and_throws_sparks_and_its_wreck_is_kept_in_view_with_a_rising_mark()
    {
        (TestGame game, SceneObject enemy, HitFeedback feedback) = StartLevel();
        using (game)
        {
            // Read before the strike, because the flash overwrites the body's colour and the test
            // must see this one come back.
            Color paint = Body(enemy).Color;
            CameraShake shake = game.Object("MainCamera").GetComponent<CameraShake>()!;
            CameraFollow follow = game.Object("MainCamera").GetComponent<CameraFollow>()!;

            Strike(game, enemy);

            Assert.Contains("impact", Sounds(game));
            Assert.True(feedback.IsFlashing(enemy));
            // The flash turns the body white but keeps the alpha of its paint.
            Assert.Equal(new Color(255, 255, 255, paint.A), Body(enemy).Color);
            Assert.True(shake.IsShaking);
            Assert.True(feedback.Particles!.AliveCount > 10, $"{feedback.Particles.AliveCount} pieces fly");

            // By 0.4 s both the flash and the shake have ended, while the blast is still to come.
            game.TickSeconds(0.4f);
            Assert.False(feedback.IsFlashing(enemy));
            Assert.Equal(paint, Body(enemy).Color);
            Assert.False(shake.IsShaking);
            Assert.DoesNotContain("explosion", Sounds(game));

            // The car goes up 2 s after the blow.
            game.TickSeconds(1.7f);
            Assert.Contains("explosion", Sounds(game));
            Assert.Equal(1, feedback.Wrecks);
            Assert.Equal(1, feedback.MarksShown);
            Assert.True(follow.IsKeepingInView);
            // Inactive objects with the same name prefix are passed over, so this finds the mark
            // now on show.
            SceneObject mark = game.Runtime.Scenes.AllObjects().First(o => o.Name.StartsWith("Mark", StringComparison.Ordinal) && o.ActiveSelf);
            Assert.Equal(HitFeedback.MarkText, mark.GetComponent<WorldText>()!.Text);
            float markStart = mark.Transform.Position.Y;
            // At 2.6 s the mark has had half a second to climb, and the car, due to go at 2.3 s,
            // no longer exists.
            game.TickSeconds(0.5f);
            Assert.True(mark.Transform.Position.Y > markStart + 0.5f, "the mark rises");
            Assert.False(enemy.Exists());

            // By 5.6 s everything temporary must have ended: mark, particles and the camera's hold
            // on the wreck.
            game.TickSeconds(3f);
            Assert.Equal(0, feedback.MarksShown);
            Assert.Equal(0, feedback.Particles.AliveCount);
            Assert.False(follow.IsKeepingInView);
        }
    }

    [Fact]
    public void With_shaking_turned_off_a_strike_still_flashes_and_sounds_but_the_camera_holds_still()
    {
        (TestGame game, SceneObject enemy, HitFeedback feedback) = StartLevel(shakeOff: true);
        using (game)
        {
            Strike(game, enemy);

            Assert.False(game.Object("MainCamera").GetComponent<CameraShake>()!.IsShaking);
            Assert.True(feedback.IsFlashing(enemy));
            Assert.Contains("impact", Sounds(game));
        }
    }

    [Fact]
    public void Pressing_into_a_car_on_several_moves_gives_one_blow_and_one_blast()
    {
        (TestGame game, SceneObject enemy, HitFeedback feedback) = StartLevel();
        using (game)
        {
            // The strikes fall on ticks 0, 3, 6 and 9, about 0.15 s from first to last, which is
            // well inside one contact.
            for (int i = 0; i < 4; i++)
            {
                Strike(game, enemy);
                game.Tick(3);
            }
            // Long enough for a blast set off by the last strike to show up too, so the counts of
            // one cover every strike.
            game.TickSeconds(3f);

            Assert.Equal(1, feedback.Strikes);
            Assert.Equal(1, feedback.Wrecks);
            Assert.Single(Sounds(game), s => s == "impact");
            Assert.Single(Sounds(game), s => s == "explosion");
        }
    }

    [Fact]
    public void The_shake_leaves_the_camera_where_its_follower_puts_it_once_it_is_over()
    {
        // Two runs of the same strike, one with shaking turned off: the shake shows, then leaves no trace.
        (TestGame shaken, SceneObject enemy, _) = StartLevel();
        (TestGame still, SceneObject stillEnemy, _) = StartLevel(shakeOff: true);
        using (shaken)
        using (still)
        {
            Strike(shaken, enemy);
            Strike(still, stillEnemy);
            // Both games advance by the same number of ticks throughout, so the shake is the one
            // thing that can set their cameras apart.
            shaken.Tick(5);
            still.Tick(5);
            Vector3 a = shaken.Object("MainCamera").Transform.Position;
            Vector3 b = still.Object("MainCamera").Transform.Position;
            Assert.True(Vector3.Distance(a, b) > 0.01f, "the camera shakes");

            // About 0.7 s after the strike, when the shake is over. The cameras must agree to
            // within a millimetre, so no offset has built up in the follower's position.
            shaken.TickSeconds(0.6f);
            still.TickSeconds(0.6f);
            a = shaken.Object("MainCamera").Transform.Position;
            b = still.Object("MainCamera").Transform.Position;
            Assert.True(Vector3.Distance(a, b) < 0.001f, $"shaken camera at {a}, still one at {b}");
        }
    }

    [Fact]
    public void A_blast_behind_the_player_is_swung_into_view_and_the_camera_returns_to_trailing_after()
    {
        (TestGame game, _, _) = StartLevel();
        using (game)
        {
            // Gives the camera time to settle behind the robot before the starting view is
            // checked.
            game.TickSeconds(1f);
            SceneObject robot = game.Object(PlayerRig.RobotName);
            Camera camera = game.Object("MainCamera").GetComponent<Camera>()!;
            CameraFollow follow = camera.GetComponent<CameraFollow>()!;
            // A point 15 units behind the robot and 1 above its position, which a trailing camera
            // faces away from.
            Vector3 blast = robot.Transform.Position - robot.Transform.Forward * 15f + new Vector3(0, 1, 0);
            Assert.False(LevelHud.OnScreen(camera, blast, out _), "the blast starts out of view, behind the camera");

            // Asks the camera directly, so the swing is tested without a car having to blow up
            // there.
            follow.KeepInView(blast, HitFeedback.KeepInViewSeconds);
            game.TickSeconds(1.2f);
            Assert.True(LevelHud.OnScreen(camera, blast, out _), "the camera brings the blast into view");
            Assert.True(LevelHud.OnScreen(camera, robot.Transform.Position + new Vector3(0, 1, 0), out _), "and keeps the player in it");

            // Some 5.2 s after the request the hold has run out and the camera has had time to
            // swing back.
            game.TickSeconds(4f);
            Assert.False(follow.IsKeepingInView);
            Assert.False(LevelHud.OnScreen(camera, blast, out _), "then trails the player again");
        }
    }
}
