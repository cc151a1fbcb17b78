/*
 * Checks the countdown Timer in a running scene, frame by frame. Each test calls TimerScene, which
 * builds a one-timer scene and ticks it once, so 1/60 s is already used up when a test begins, and
 * the frame counts below allow for that. The tests then advance the game and watch the remaining
 * seconds, the enabled flag and the TimerFinished event. The caller owns the returned game and
 * disposes it through a using variable.
 */
using LimoStrike.Engine;
using Timer = LimoStrike.Game.Level.Timer;

namespace LimoStrike.Game.Tests.Level;

public sealed class TimerTests
{
    // A scene holding one timer of the given duration; it starts by itself with the scene's first frame.
    private static (TestGame Game, Timer Timer) TimerScene(float seconds)
    {
        var game = new TestGame();
        // Null until LoadNow runs the registered lambda, which assigns it; that is why the return
        // below can assert that it is set.
        Timer? timer = null;
        game.Runtime.Scenes.Register("TimerScene", content => timer = content.Add(new SceneObject("Clock")).AddComponent(new Timer { time = seconds }));
        game.Runtime.Scenes.LoadNow("TimerScene");
        // The first frame starts it and counts its first 1/60 s.
        game.Tick();
        return (game, timer!);
    }

    [Fact]
    public void Timer_fires_in_the_frame_its_time_is_used_up_and_reads_0_after()
    {
        (TestGame game, Timer timer) = TimerScene(2f);
        using TestGame _ = game;
        // Records frame numbers rather than a count, so the test proves both how often the event
        // fires and in which frame.
        var fired = new List<long>();
        timer.TimerFinished += () => fired.Add(game.Runtime.Time.FrameCount);

        // 120 frames of 1/60 s are 2.0 s; the scene's first frame was the first of them.
        game.Tick(118);
        Assert.Empty(fired);
        Assert.True(timer.timerEnabled);
        game.Tick();
        Assert.Equal(new[] { game.Runtime.Time.FrameCount }, fired);
        Assert.False(timer.timerEnabled);
        Assert.Equal(0f, timer.GetRemaingSeconds());
        game.Tick(200);
        Assert.Single(fired);
        Assert.Equal(0f, timer.GetRemaingSeconds());
    }

    /// <summary>
    /// The limit itself is not shortened: 30 stays 30 while 30.5 drops to the 10 passed in. The
    /// configured duration, time, keeps the value given to SetTimer in all four cases.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f)]
    [InlineData(30.5f, 10f)]
    [InlineData(30f, 30f)]
    [InlineData(12f, 12f)]
    public void ResetTimerAfterWatchingVideo_shortens_only_waits_over_30_seconds(float left, float after)
    {
        (TestGame game, Timer timer) = TimerScene(60f);
        using TestGame _ = game;
        timer.SetTimer(left);

        timer.ResetTimerAfterWatchingVideo(10f);

        Assert.Equal(after, timer.GetRemaingSeconds());
        Assert.Equal(left, timer.time);
    }

    /// <summary>
    /// Skipping uses up the remaining time but leaves a stopped timer stopped, so the event waits
    /// for the first frame after EnableTimer(true).
    /// </summary>
    [Fact]
    public void SkipTimer_on_a_stopped_timer_fires_only_after_it_is_enabled_again()
    {
        (TestGame game, Timer timer) = TimerScene(5f);
        using TestGame _ = game;
        int fired = 0;
        timer.TimerFinished += () => fired++;
        timer.EnableTimer(false);

        timer.SkipTimer();
        game.Tick(30);
        Assert.Equal(0, fired);
        Assert.Equal(0f, timer.GetRemaingSeconds());

        timer.EnableTimer(true);
        game.Tick();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Subscribers_run_in_order_after_the_stop_so_one_may_set_the_timer_again()
    {
        (TestGame game, Timer timer) = TimerScene(0.5f);
        using TestGame _ = game;
        var calls = new List<string>();
        timer.TimerFinished += () =>
        {
            // Written from inside the event: the timer must already be stopped and read 0 here, or
            // the restart below would be undone once the subscribers return.
            calls.Add("first " + timer.timerEnabled + " " + timer.CurrentTime);
            timer.SetTimer(1f);
            timer.EnableTimer(true);
        };
        timer.TimerFinished += () => calls.Add("second");
        Action third = () => calls.Add("third");
        timer.TimerFinished += third;
        timer.TimerFinished -= third;

        // Half a second is 30 frames, and TimerScene has used one, so the 29th frame here is the
        // one that fires.
        game.Tick(29);
        Assert.Equal(new[] { "first False 0", "second" }, calls);
        Assert.True(timer.timerEnabled);
        // The full second is still there, so the frame that fired takes nothing from the new
        // setting.
        Assert.Equal(1f, timer.GetRemaingSeconds());

        // The new setting stands: it runs out again a second later.
        game.TickSeconds(1f);
        // The second expiry adds one entry from each of the two remaining subscribers, 2 + 2 = 4;
        // the removed third one adds none.
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Timer_stands_still_while_the_time_scale_is_0()
    {
        (TestGame game, Timer timer) = TimerScene(1f);
        using TestGame _ = game;
        int fired = 0;
        timer.TimerFinished += () => fired++;
        game.Tick(29);
        float left = timer.GetRemaingSeconds();

        game.Runtime.Time.Scale = 0;
        game.Tick(600);
        Assert.Equal(left, timer.GetRemaingSeconds());
        Assert.Equal(0, fired);

        game.Runtime.Time.Scale = 1;
        // One second is 60 frames: 1 at the start, 29 before the pause and these 30. The 600
        // frames at scale 0 count for nothing.
        game.Tick(30);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_start_stop_and_set_operations_leave_time_and_count_as_they_say()
    {
        (TestGame game, Timer timer) = TimerScene(3f);
        using TestGame _ = game;
        Assert.True(timer.timerEnabled);
        Assert.Equal(3f - TestGame.Frame, timer.GetRemaingSeconds(), 4);

        // SetTimer replaces both the duration and the remaining time and leaves the timer stopped,
        // whereas StartTimer sets it running.
        timer.SetTimer(8f);
        Assert.Equal((8f, 8f, false), (timer.time, timer.CurrentTime, timer.timerEnabled));
        timer.StartTimer(4f);
        Assert.Equal((4f, 4f, true), (timer.time, timer.CurrentTime, timer.timerEnabled));
        game.TickSeconds(1f);
        timer.EnableTimer(false);
        float left = timer.CurrentTime;
        game.Tick(10);
        Assert.Equal(left, timer.CurrentTime);
        Assert.Equal(3f, left, 3);
        timer.EnableTimer(true);
        Assert.Equal(left, timer.CurrentTime);
        timer.ResetTimer();
        Assert.Equal((4f, 4f, false), (timer.time, timer.CurrentTime, timer.timerEnabled));
        // Starting without an argument goes back to the full duration: the 1 set here is dropped
        // and the count begins at 4 again.
        timer.CurrentTime = 1f;
        timer.StartTimer();
        Assert.Equal((4f, 4f, true), (timer.time, timer.CurrentTime, timer.timerEnabled));
    }
}
