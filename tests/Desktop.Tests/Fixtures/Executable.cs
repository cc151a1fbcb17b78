using System.Diagnostics;

namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>
/// The built game next to the tests (the test project references it, so LimoStrike.dll is copied here),
/// started with the same dotnet host that runs the tests.
/// </summary>
public static class Executable
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "LimoStrike.dll");

    public static string DotnetHost
    {
        get
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
        }
    }

    /// <summary>A start description for the game with these arguments, run from <paramref name="workingDirectory"/>.</summary>
    public static ProcessStartInfo StartInfo(string workingDirectory, IEnumerable<string> args, string? wrapper = null, IEnumerable<string>? wrapperArgs = null)
    {
        Assert.True(File.Exists(Dll), $"the game was not built next to the tests: {Dll}");
        var info = new ProcessStartInfo(wrapper ?? DotnetHost)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper != null)
        {
            foreach (string a in wrapperArgs ?? Array.Empty<string>())
            {
                info.ArgumentList.Add(a);
            }
            info.ArgumentList.Add(DotnetHost);
        }
        info.ArgumentList.Add(Dll);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>Runs the game to its end with the given standard input; kills it after <paramref name="timeout"/>.</summary>
    public static async Task<Finished> RunAsync(string workingDirectory, IEnumerable<string> args, string stdin = "", TimeSpan? timeout = null, string? wrapper = null, IEnumerable<string>? wrapperArgs = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        ProcessStartInfo info = StartInfo(workingDirectory, args, wrapper, wrapperArgs);
        foreach (KeyValuePair<string, string?> kv in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[kv.Key] = kv.Value;
        }
        using Process p = Process.Start(info)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        await p.StandardInput.WriteAsync(stdin);
        p.StandardInput.Close();
        using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish in time; standard error so far: {await errors}");
        }
        return new Finished(p.ExitCode, await output, await errors);
    }

    public sealed record Finished(int ExitCode, string Output, string Errors);
}

/// <summary>A fresh folder for one test's working directory and data directory.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "limostrike-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
