using System.Text.Json;
using LimoStrike.Desktop.Tests.Fixtures;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Cli;

/// <summary>The real window under a virtual X display: it opens, draws, and saves what it drew.</summary>
[Trait("Category", "Slow")]
public sealed class WindowSmokeTests
{
    private static readonly string[] Display = { "-a", "-s", "-screen 0 1280x720x24" };

    [XvfbFact]
    public async Task The_window_draws_a_scene_and_saves_it_where_asked()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("shots.txt"), "wait 20\nscreenshot mid.png\nwait 10\ndump\n");
        Executable.Finished run = await Executable.RunAsync(
            folder.Path,
            new[] { "--data-dir", folder.File("data"), "--script", "shots.txt", "--screenshot", "last.png" },
            timeout: TimeSpan.FromSeconds(120),
            wrapper: XvfbFactAttribute.XvfbRun,
            wrapperArgs: Display);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; standard error:\n{run.Errors}");
        // No sound card here: the sound library's device search stays quiet, and the log file says why.
        Assert.DoesNotContain("ALSA lib", run.Errors);
        Assert.DoesNotContain("AUDIO", run.Errors);
        Assert.DoesNotContain("Graphics:", run.Errors);
        Assert.Single(File.ReadAllLines(folder.File("data/engine.log")), l => l.Contains("Audio:", StringComparison.Ordinal));
        // Only the dump reaches standard output, even with the graphics library logging.
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Equal(30, JsonDocument.Parse(lines[0]).RootElement.GetProperty("frame").GetInt64());
        // Exactly the files asked for, in the working directory.
        Assert.Equal(
            new[] { "data", "last.png", "mid.png", "shots.txt" },
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        foreach (string shot in new[] { "mid.png", "last.png" })
        {
            using SKBitmap? picture = SKBitmap.Decode(folder.File(shot));
            Assert.True(picture != null, $"{shot} is not a PNG");
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // The empty sky alone is a top-to-bottom gradient, every row one colour; a drawn scene varies across rows.
            double varied = ShareOfVariedRows(picture);
            Assert.True(varied > 0.05, $"{shot} shows no drawn scene: only {varied:P1} of its rows hold more than one colour");
        }
    }

    private static double ShareOfVariedRows(SKBitmap picture)
    {
        int rows = 0;
        int varied = 0;
        for (int y = 0; y < picture.Height; y += 4)
        {
            rows++;
            SKColor first = picture.GetPixel(0, y);
            for (int x = 1; x < picture.Width; x++)
            {
                if (picture.GetPixel(x, y) != first)
                {
                    varied++;
                    break;
                }
            }
        }
        return varied / (double)rows;
    }

    [LinuxFact]
    public async Task Without_a_display_the_window_fails_with_a_reason_instead_of_crashing()
    {
        using var folder = new TempFolder();
        foreach (string display in new[] { "", ":93" })
        {
            Executable.Finished run = await Executable.RunAsync(
                folder.Path,
                new[] { "--data-dir", folder.File("data"), "--frames", "5" },
                environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("use --headless, or run under xvfb-run", run.Errors);
        }
    }
}
