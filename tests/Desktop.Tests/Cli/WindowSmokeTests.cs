using System.Text.Json;
using LimoStrike.Desktop.Tests.Fixtures;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Cli;

/// <summary>The real window under a virtual X display: it opens, draws, and saves what it drew.</summary>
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
            Assert.True(picture.Width >= 320 && picture.Height >= 180, $"{shot} is only {picture.Width} x {picture.Height}");
            (int colours, double commonest) = Colours(picture);
            Assert.True(colours > 8 && commonest < 0.95, $"{shot} looks flat: {colours} colours, the commonest covers {commonest:P0}");
        }
    }

    /// <summary>How many distinct colours, and the share of the commonest one.</summary>
    private static (int Colours, double Commonest) Colours(SKBitmap picture)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < picture.Height; y += 2)
        {
            for (int x = 0; x < picture.Width; x += 2)
            {
                uint c = (uint)picture.GetPixel(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        return (counts.Count, counts.Values.Max() / (double)counts.Values.Sum());
    }
}
