/*
 * Drives a headless game process through standard input, buys two garage items, reads the message
 * box from a single dump line and kills the process at once. The preference store is then opened
 * from the test process, which must wait for the game's exit first, and its values are compared
 * with what the screen claimed.
 */
using System.Diagnostics;
using System.Text.Json;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Cli;

/// <summary>The game killed straight after the garage said a purchase was made: the purchase is on disk.</summary>
[Trait("Category", "Slow")]
public sealed class PurchaseKillTests
{
    [Fact]
    public async Task A_purchase_the_screen_called_bought_survives_a_kill_straight_after()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        ProcessStartInfo info = Executable.StartInfo(folder.Path, new[] { "--headless", "--scene", "Garage", "--data-dir", data, "--script", "-" });
        using Process game = Process.Start(info)!;
        // Drained in the background so that a full error pipe cannot stall the game. It completes
        // only when the stream closes, so it is awaited below only if the game has exited.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        string said;
        try
        {
            await game.StandardInput.WriteLineAsync("pref CashPref 1000");
            await game.StandardInput.WriteLineAsync("wait 2");
            await game.StandardInput.WriteLineAsync("tap BuyArmour");
            await game.StandardInput.WriteLineAsync("tap Paint2");
            await game.StandardInput.WriteLineAsync("dump");
            await game.StandardInput.FlushAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line = await game.StandardOutput.ReadLineAsync(cts.Token);
            Assert.True(line != null, "no dump: " + (game.HasExited ? await errors : ""));
            // The moment the screen says so, the game goes: no quit, no shut-down, nothing more written.
            game.Kill(entireProcessTree: true);
            using JsonDocument dump = JsonDocument.Parse(line);
            said = dump.RootElement.GetProperty("texts").GetProperty("GarageCanvas/MessageBox/Message").GetString()!;
        }
        finally
        {
            // Reached with the game still running when, for example, the 60-second read is
            // cancelled.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        await game.WaitForExitAsync();
        Assert.Equal("ELECTRIC BLUE BOUGHT", said);
        // On Unix a killed process reports 128 plus the signal number, and SIGKILL is 9: 137.
        Assert.Equal(137, game.ExitCode);

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(data, new EngineLog(toConsole: false));
        Assert.Equal(1, store.GetInt("UpgradeArmour"));
        Assert.Equal(1, store.GetInt("PaintOwned2"));
        Assert.Equal(2, store.GetInt("LimoPaint"));
        // Both purchases are paid for: 400 is left.
        Assert.Equal(1000 - 300 - 300, store.GetInt("CashPref"));
    }
}
