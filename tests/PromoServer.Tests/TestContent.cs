using System.Net.Sockets;
using System.Text;

namespace LimoStrike.PromoServer.Tests;

/// <summary>A throw-away content root (inside a throw-away parent, so tests can put files beside it).</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Parent = Directory.CreateTempSubdirectory("promo-test-").FullName;
        Root = Path.Combine(Parent, "root");
        Directory.CreateDirectory(Root);
    }

    public string Parent { get; }

    public string Root { get; }

    public string Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(Root, relativePath.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public Task<PromoServerHost> StartAsync(string? databasePath = null, Action<PromoServerOptions>? configure = null)
    {
        var options = new PromoServerOptions { ContentRoot = Root, DatabasePath = databasePath, Port = 0 };
        configure?.Invoke(options);
        return PromoServerHost.StartAsync(options);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the runner: the temp folder gets cleaned by the system.
        }
    }
}

internal static class Http
{
    public static HttpClient Client(TimeSpan? timeout = null) => new() { Timeout = timeout ?? TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Sends the request line exactly as given (HttpClient would tidy "..", "%2e" and backslashes away first)
    /// and returns the status code.
    /// </summary>
    public static async Task<int> RawGetStatusAsync(Uri baseAddress, string rawTarget)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(baseAddress.Host, baseAddress.Port);
        await using NetworkStream stream = tcp.GetStream();
        byte[] request = Encoding.ASCII.GetBytes($"GET {rawTarget} HTTP/1.1\r\nHost: {baseAddress.Authority}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        string statusLine = await reader.ReadLineAsync() ?? "";
        string[] parts = statusLine.Split(' ');
        return parts.Length > 1 && int.TryParse(parts[1], out int status) ? status : -1;
    }
}
