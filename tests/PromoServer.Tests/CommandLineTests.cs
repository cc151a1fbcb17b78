/*
 * Runs the server program as a child process, so what is checked is its command line, exit code
 * and output streams. One test starts a working server and fetches a file from it over HTTP; the
 * other passes arguments it must refuse and waits for it to end by itself.
 */
using System.Diagnostics;

namespace LimoStrike.PromoServer.Tests;

[Trait("Category", "Slow")]
public sealed class CommandLineTests
{
    [Fact]
    public async Task Server_program_prints_its_loopback_address_and_serves_the_given_folder()
    {
        using var content = new TestContent();
        content.Write("houseads/exit.json", "{\"interstitial\": []}");
        // Port 0 lets the system pick a free port, so the real address is only known once the
        // program has started.
        await using ServerProcess server = await ServerProcess.StartAsync(
            "--content", content.Root, "--db", Path.Combine(content.Parent, "s.db"), "--urls", "http://127.0.0.1:0");

        Assert.Equal("127.0.0.1", server.Address.Host);
        Assert.NotEqual(0, server.Address.Port);
        using HttpClient http = Http.Client();
        Assert.Equal("{\"interstitial\": []}", await http.GetStringAsync(server.At("houseads/exit.json")));
    }

    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--content")]
    [InlineData(2, "--content", "a", "--content", "b")]
    [InlineData(2, "--db", "a.db", "--postgres", "Host=127.0.0.1")]
    [InlineData(2, "--reports-per-minute", "-1")]
    [InlineData(2, "--reports-per-minute", "many")]
    [InlineData(2, "--keep-reports-days", "0")]
    [InlineData(1, "--postgres", "Host=127.0.0.1;Port=1;Timeout=2", "--urls", "http://127.0.0.1:0")]
    [InlineData(1, "--known-proxy", "not-an-address", "--urls", "http://127.0.0.1:0")]
    public async Task Bad_command_line_exits_with_2_and_a_server_that_cannot_start_with_1(int exitCode, params string[] args)
    {
        using Process server = Process.Start(ServerProcess.Command(args))!;
        // Both pipes are drained while the server runs: a child that fills a redirected pipe
        // nobody reads blocks on its write and never exits.
        Task<string> errors = server.StandardError.ReadToEndAsync();
        _ = server.StandardOutput.ReadToEndAsync();
        // A server that accepted the arguments would run on, so the limit turns that into a
        // failure.
        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(exitCode, server.ExitCode);
        Assert.NotEqual("", (await errors).Trim());
    }
}
