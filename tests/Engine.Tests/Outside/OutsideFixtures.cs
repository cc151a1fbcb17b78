using LimoStrike.Engine.Tests.Storage;

namespace LimoStrike.Engine.Tests.Outside;

/// <summary>A quiet runtime in its own data folder.</summary>
internal sealed class TestGame : IDisposable
{
    private readonly TempDirectory _dir = new();

    public TestGame(bool headless = true)
    {
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir.Path, LogToConsole = false, LogToFile = false, Headless = headless });
    }

    public Runtime Runtime { get; }

    public string DataDirectory => _dir.Path;

    /// <summary>Steps frames (with a little real time between them) until <paramref name="done"/> or the limit.</summary>
    public bool TickUntil(Func<bool> done, double seconds = 10)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Runtime.Tick(1 / 60f);
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _dir.Dispose();
    }
}
