using LimoStrike.Engine;

namespace LimoStrike.Game.Level;

/// <summary>
/// A countdown in game time (it stands still while the time scale is 0). When it runs out it stops, reads 0,
/// and then calls its <see cref="TimerFinished"/> subscribers in the order they subscribed; because it is
/// stopped and zeroed first, a subscriber may set it again (the traffic waves are paced this way).
/// It starts by itself with <see cref="time"/> when its object starts.
/// </summary>
public sealed class Timer : Behaviour
{
    /// <summary>
    /// What still counts as run out. Frame times summed in floats miss a whole duration by a few millionths
    /// (2 s of 1/60 s frames leaves 0.0000003), which would fire a frame late.
    /// </summary>
    public const float RunOutSlack = 1e-4f;

    /// <summary>Called each time the countdown runs out.</summary>
    public event Action? TimerFinished;

    /// <summary>The duration, seconds.</summary>
    public float time = 1f;

    /// <summary>The time left, seconds.</summary>
    public float CurrentTime;

    public bool timerEnabled;

    public override void OnStarted()
    {
        timerEnabled = true;
        CurrentTime = time;
    }

    public override void OnFrameStep()
    {
        if (!timerEnabled)
        {
            return;
        }
        CurrentTime -= Time.DeltaTime;
        if (CurrentTime <= RunOutSlack)
        {
            timerEnabled = false;
            CurrentTime = 0;
            TimerFinished?.Invoke();
        }
    }

    public void StartTimer(float m_time)
    {
        time = m_time;
        CurrentTime = m_time;
        timerEnabled = true;
    }

    public void StartTimer()
    {
        timerEnabled = true;
        CurrentTime = time;
    }

    public void SetTimer(float m_time)
    {
        time = m_time;
        CurrentTime = m_time;
        timerEnabled = false;
    }

    public void EnableTimer(bool status) => timerEnabled = status;

    public void ResetTimer()
    {
        timerEnabled = false;
        CurrentTime = time;
    }

    /// <summary>Runs the countdown out; an enabled timer fires in its next frame step.</summary>
    public void SkipTimer() => CurrentTime = 0;

    public float GetRemaingSeconds() => CurrentTime;

    /// <summary>A watched video shortens a long wait: more than 30 s left becomes <paramref name="m_time"/>; 30 s or less is left alone.</summary>
    public void ResetTimerAfterWatchingVideo(float m_time)
    {
        if (CurrentTime > 30)
        {
            CurrentTime = m_time;
        }
    }
}
