using System.Diagnostics;

namespace LimoStrike.Game.Tests;

/// <summary>Pipes and device links for the tests of files the game reads, and a wait that fails rather than hangs on them.</summary>
internal static class PipesAndDevices
{
    /// <summary>Makes a named pipe; opening it to read would wait for a writer that never comes.</summary>
    public static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on a worker and fails when it takes longer than <paramref name="seconds"/>.</summary>
    public static void Bounded(Action work, double seconds = 30)
    {
        Task task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s: blocked on a file");
    }
}
