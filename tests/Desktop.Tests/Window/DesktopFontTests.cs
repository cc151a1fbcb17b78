/*
 * Checks the window's font choice from both ends: the paths SystemFonts.Sans returns must equal
 * what the fc-match tool prints for the same patterns, and a game run without any desktop font
 * must log the fallback and still draw readable text. The second test runs the game as a separate
 * process, so the replaced font configuration reaches only that run, and judges it by its log and
 * screenshot.
 */
using System.Diagnostics;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Desktop.Window;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>The text's face comes from the desktop's own font lookup, and the game still shows its texts without one.</summary>
public sealed class DesktopFontTests
{
    [LinuxFact]
    public void The_faces_are_the_ones_fontconfig_matches_for_sans_serif()
    {
        (string? regular, string? bold) = SystemFonts.Sans();

        Assert.Equal(FcMatch(SystemFonts.RegularPattern), regular);
        Assert.Equal(FcMatch(SystemFonts.BoldPattern), bold);
        Assert.NotNull(regular);
    }

    private static string FcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true };
        start.ArgumentList.Add("-f");
        // Prints the matched file's path alone, with no newline after it, so the result is
        // compared without trimming.
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        using Process process = Process.Start(start)!;
        // Reading to the end comes before waiting: a child blocked on a full pipe would never
        // exit.
        string file = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return file;
    }

    [XvfbFact]
    [Trait("Category", "Slow")]
    public async Task With_no_font_on_the_desktop_the_texts_are_drawn_in_the_built_in_font()
    {
        using var folder = new TempFolder();
        // The configuration names no font directory, so fontconfig has nothing to match.
        File.WriteAllText(folder.File("fonts.conf"), "<?xml version=\"1.0\"?>\n<fontconfig></fontconfig>\n");
        Executable.Finished run = await Executable.RunAsync(
            folder.Path,
            new[] { "--data-dir", folder.File("data"), "--scene", "MainMenu", "--frames", "20", "--screenshot", "menu.png" },
            timeout: TimeSpan.FromSeconds(120),
            wrapper: XvfbFactAttribute.XvfbRun,
            wrapperArgs: new[] { "-a", "-s", "-screen 0 1280x720x24" },
            environment: new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = folder.File("fonts.conf") });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; standard error:\n{run.Errors}");
        Assert.Contains("Window: the desktop offers no sans-serif font, using the built-in font", File.ReadAllText(folder.File("data/engine.log")), StringComparison.Ordinal);
        // The first-load cover's title and hint, white and yellow on the dark cover, are there to read.
        using SKBitmap picture = SKBitmap.Decode(folder.File("menu.png"))!;
        // Every second pixel each way gives 200 rows of 440, or 88,000 samples, of which more than
        // 500 must be bright. Blue is left out of the test so that yellow counts as well as white.
        int bright = 0;
        for (int y = 100; y < 500; y += 2)
        {
            for (int x = 200; x < 1080; x += 2)
            {
                SKColor c = picture.GetPixel(x, y);
                bright += c.Red > 220 && c.Green > 180 ? 1 : 0;
            }
        }
        Assert.True(bright > 500, $"only {bright} bright pixels: no text was drawn");
    }
}
