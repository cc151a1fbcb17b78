using System.Diagnostics;

namespace LimoStrike.LevelBot;

/// <summary>
/// The built game run headless with its script read from standard input: the bot writes script lines and reads
/// back the dump lines, the way any outside program plays the game through pipes.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _dataDir;
    private readonly Task<string> _errors;

    public GameProcess(string scene)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "limostrike-bot", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        string dll = Path.Combine(AppContext.BaseDirectory, "LimoStrike.dll");
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException("the game was not built next to the bot", dll);
        }
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(!string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dataDir,
        };
        // LEVELBOT_WINDOW=1 plays in the window (under a display), for screenshots of the bot's play.
        var args = new List<string> { dll };
        args.AddRange(Environment.GetEnvironmentVariable("LEVELBOT_WINDOW") == "1" ? new[] { "--max-fps", "0" } : new[] { "--headless" });
        args.AddRange(new[] { "--scene", scene, "--data-dir", _dataDir, "--script", "-" });
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        _process = Process.Start(info)!;
        _errors = _process.StandardError.ReadToEndAsync();
    }

    public void Send(string line) => _process.StandardInput.WriteLine(line);

    /// <summary>Asks for a dump after the lines sent so far and reads it.</summary>
    public Snapshot Dump()
    {
        Send("dump");
        _process.StandardInput.Flush();
        string? line = _process.StandardOutput.ReadLine();
        if (line == null)
        {
            _process.WaitForExit(5000);
            throw new InvalidOperationException($"the game stopped (exit {(_process.HasExited ? _process.ExitCode : -1)}): {Errors()}");
        }
        return Snapshot.Parse(line);
    }

    public string Errors() => _errors.IsCompleted ? _errors.Result : "";

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                Send("quit");
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000))
                {
                    _process.Kill(entireProcessTree: true);
                }
            }
        }
        catch (IOException)
        {
            // The game has already gone.
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
