using System.Diagnostics;

namespace LimoStrike.Engine.Tests.Storage;

/// <summary>The PrefsStress tool run as a child process, with the writes it reported on standard output.</summary>
internal sealed class StressChild : IDisposable
{
    private readonly Process _process;
    private readonly Task _reader;
    private readonly TaskCompletionSource _firstWrite = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<(string Key, long Value)> _reported = new();
    private readonly object _gate = new();

    public StressChild(string directory, long first, int keys, long? count = null, string prefix = "k")
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "PrefsStress.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { tool, directory, first.ToString(), keys.ToString() })
        {
            start.ArgumentList.Add(arg);
        }
        if (count != null)
        {
            start.ArgumentList.Add(count.Value.ToString());
            start.ArgumentList.Add(prefix);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("PrefsStress did not start");
        Errors = _process.StandardError.ReadToEndAsync();
        _reader = Task.Run(ReadReports);
    }

    public Task<string> Errors { get; }

    public int ExitCode => _process.ExitCode;

    /// <summary>Writes whose report arrived whole, in the order they were made.</summary>
    public IReadOnlyList<(string Key, long Value)> Reported
    {
        get
        {
            lock (_gate)
            {
                return _reported.ToArray();
            }
        }
    }

    /// <summary>Completes at the first reported write (or when the child's output ends).</summary>
    public Task FirstWrite => _firstWrite.Task;

    /// <summary>Process.Kill sends SIGKILL on Unix: no handler, no flush, no clean close of the database.</summary>
    public void KillAndWait()
    {
        _process.Kill();
        WaitForExit();
    }

    public void WaitForExit()
    {
        if (!_process.WaitForExit(60_000))
        {
            throw new TimeoutException("PrefsStress did not end");
        }
        _reader.Wait(10_000);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        _process.Dispose();
    }

    private void ReadReports()
    {
        string? line;
        while ((line = _process.StandardOutput.ReadLine()) != null)
        {
            // "W key value ." - anything else (a line cut short) is not a report.
            string[] parts = line.Split(' ');
            if (parts is ["W", string key, string value, "."] && long.TryParse(value, out long v))
            {
                lock (_gate)
                {
                    _reported.Add((key, v));
                }
                _firstWrite.TrySetResult();
            }
        }
        _firstWrite.TrySetResult();
    }
}
