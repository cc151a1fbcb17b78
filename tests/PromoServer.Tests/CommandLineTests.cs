/*
 * Runs the built server program as a child process and checks what a caller sees from outside: the
 * first output line, the files served and the exit code. Both tests start it through dotnet from
 * the test's output folder and limit their wait to 30 seconds, so a silent or hanging server fails
 * the test.
 */
using System.Diagnostics;

namespace LimoStrike.PromoServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public async Task Server_program_prints_its_loopback_address_and_serves_the_given_folder()
    {
        using var content = new TestContent();
        content.Write("houseads/exit.json", "{\"interstitial\": []}");
        string program = Path.Combine(AppContext.BaseDirectory, "LimoStrike.PromoServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--content", content.Root, "--db", Path.Combine(content.Parent, "s.db"), "--urls", "http://127.0.0.1:0" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process server = Process.Start(start)!;
        try
        {
            // ReadLineAsync gives null if the server ends without printing, which the next
            // assertion catches.
            string? line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.NotNull(line);
            Assert.StartsWith("Promotion server listening on http://127.0.0.1:", line);
            var address = new Uri(line["Promotion server listening on ".Length..]);
            // Port 0 asks the system for a free port, so the printed address must carry the real
            // one.
            Assert.NotEqual(0, address.Port);

            using HttpClient http = Http.Client();
            Assert.Equal("{\"interstitial\": []}", await http.GetStringAsync(new Uri(address, "houseads/exit.json")));
        }
        finally
        {
            // Killing and awaiting the server here ends it before the content folder is disposed.
            server.Kill();
            await server.WaitForExitAsync();
        }
    }

    /// <summary>
    /// One option is unknown, the other lacks its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--content")]
    public async Task Bad_option_exits_with_2(string arg)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "LimoStrike.PromoServer.dll"), arg },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process server = Process.Start(start)!;
        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, server.ExitCode);
    }
}
