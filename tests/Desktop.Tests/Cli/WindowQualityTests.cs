using System.Globalization;
using LimoStrike.Desktop.Tests.Fixtures;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Cli;

/// <summary>The busiest level drawn at both picture qualities in the real window, with the frame times written.</summary>
[Trait("Category", "Slow")]
public sealed class WindowQualityTests
{
    private static readonly string[] Display = { "-a", "-s", "-screen 0 1280x720x24" };

    [XvfbFact]
    public async Task Level25_draws_at_both_qualities_without_a_fault_and_writes_its_frame_times()
    {
        // Both runs at once: each has its own X server.
        await Task.WhenAll(Run("low"), Run("high"));
    }

    private static async Task Run(string quality)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("play.txt"), "wait 20\ntap PLAY\nwait 40\nscreenshot shot.png\nwait 2\n");
        Executable.Finished run = await Executable.RunAsync(
            folder.Path,
            new[] { "--data-dir", folder.File("data"), "--scene", "level25", "--quality", quality, "--max-fps", "0", "--frame-times", "times.txt", "--script", "play.txt" },
            timeout: TimeSpan.FromSeconds(120),
            wrapper: XvfbFactAttribute.XvfbRun,
            wrapperArgs: Display);

        Assert.True(run.ExitCode == 0, $"{quality}: exit code {run.ExitCode}; standard error:\n{run.Errors}");
        string[] log = File.ReadAllLines(folder.File("data/engine.log"));
        Assert.Contains(log, l => l.Contains($"picture quality {quality}", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("Exception", StringComparison.Ordinal));

        // A first line with both launch figures, then one line a frame: milliseconds and processor milliseconds.
        string[] times = File.ReadAllLines(folder.File("times.txt"));
        string[] head = times[0].Split(' ');
        Assert.StartsWith("first_frame_ms=", head[0]);
        Assert.StartsWith("first_game_frame_ms=", head[1]);
        double first = double.Parse(head[0]["first_frame_ms=".Length..], CultureInfo.InvariantCulture);
        double firstGame = double.Parse(head[1]["first_game_frame_ms=".Length..], CultureInfo.InvariantCulture);
        Assert.True(first > 0 && firstGame >= first, $"{quality}: start frame {first} ms, first scene frame {firstGame} ms");
        Assert.True(times.Length >= 60, $"{quality}: {times.Length} lines");
        Assert.All(times.Skip(1), l => Assert.Equal(2, l.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).Count(v => v >= 0)));

        using SKBitmap? shot = SKBitmap.Decode(folder.File("shot.png"));
        Assert.True(shot != null, $"{quality}: no screenshot");
        // The street below the horizon holds the road, its markings, the robot and its shadow: many colours.
        var colours = new HashSet<SKColor>();
        for (int y = shot.Height / 2; y < shot.Height; y += 7)
        {
            for (int x = 0; x < shot.Width; x += 7)
            {
                colours.Add(shot.GetPixel(x, y));
            }
        }
        Assert.True(colours.Count > 50, $"{quality}: only {colours.Count} colours in the lower half");
    }
}
