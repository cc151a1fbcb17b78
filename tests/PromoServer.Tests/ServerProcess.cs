using System.Diagnostics;

namespace LimoStrike.PromoServer.Tests;

/// <summary>The server program in a process of its own, as a deployment runs it; killed on dispose.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private const string Listening = "Promotion server listening on ";

    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static ProcessStartInfo Command(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LimoStrike.PromoServer.dll"));
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        // The environment's settings must not leak into a test's server.
        start.Environment.Remove("ConnectionStrings__Statistics");
        start.Environment.Remove("Statistics__Key");
        return start;
    }

    /// <summary>Starts the program and waits for the line with its address.</summary>
    public static async Task<ServerProcess> StartAsync(params string[] arguments)
    {
        Process process = Process.Start(Command(arguments))!;
        try
        {
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            if (line is null || !line.StartsWith(Listening, StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"server said '{line}': {await process.StandardError.ReadToEndAsync()}");
            }
            // Keep the pipes drained so the program never blocks on a full one.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            return new ServerProcess(process, new Uri(line[Listening.Length..]));
        }
        catch
        {
            process.Kill();
            process.Dispose();
            throw;
        }
    }

    public Uri At(string pathAndQuery) => new(Address, pathAndQuery.TrimStart('/'));

    /// <summary>Kills it at once, as kill -9 does.</summary>
    public void Kill() => _process.Kill();

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
