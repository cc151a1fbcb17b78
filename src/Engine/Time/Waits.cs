namespace LimoStrike.Engine;

/// <summary>Something a timed sequence can wait on besides a number of seconds or one frame.</summary>
public interface IWaitCondition
{
    /// <summary>True while the sequence must keep waiting.</summary>
    bool KeepWaiting(Runtime runtime);
}

/// <summary>What a timed sequence yields: null waits one frame, <see cref="Wait.Seconds"/> waits scaled seconds.</summary>
public static class Wait
{
    /// <summary>Seconds of scaled game time; stands still while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Seconds of unscaled time.</summary>
    public static WaitSeconds Realtime(float seconds) => new(seconds, scaled: false);

    /// <summary>Waits until <paramref name="done"/> returns true.</summary>
    public static IWaitCondition Until(Func<bool> done) => new WaitUntil(done);

    private sealed class WaitUntil(Func<bool> done) : IWaitCondition
    {
        public bool KeepWaiting(Runtime runtime) => !done();
    }
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool scaled)
    {
        Duration = seconds;
        Scaled = scaled;
    }

    public float Duration { get; }

    public bool Scaled { get; }
}
