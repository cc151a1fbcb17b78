/*
 * Runs short scripts in the real window, loads the screenshots they take and checks their pixels.
 * Shots does the running and decoding for both tests. One test measures how many rows of the lower
 * half vary in colour; the other plays the same script in the headless twin to learn where the
 * buttons stand, then compares pixels near their corners with the card between them.
 */
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Engine;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>Frames drawn by the real renderer in the window, looked at where a seam once showed.</summary>
[Trait("Category", "Slow")]
public sealed class DrawnFrameTests
{
    private static readonly string[] Display = { "-a", "-s", "-screen 0 1280x720x24" };

    /// <summary>
    /// Returns the pictures keyed by the file name in each screenshot line, so names within a
    /// script must differ or ToDictionary throws. The quit line is added here, so callers leave it
    /// out; a null scene passes no --scene option.
    /// </summary>
    private static async Task<Dictionary<string, SKBitmap>> Shots(string? scene, IReadOnlyList<string> script, TempFolder folder)
    {
        File.WriteAllLines(folder.File("shots.txt"), script.Append("quit"));
        var args = new List<string> { "--data-dir", folder.File("data"), "--script", "shots.txt" };
        if (scene != null)
        {
            args.InsertRange(0, new[] { "--scene", scene });
        }
        Executable.Finished run = await Executable.RunAsync(folder.Path, args, timeout: TimeSpan.FromMinutes(3), wrapper: XvfbFactAttribute.XvfbRun, wrapperArgs: Display);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; standard error:\n{run.Errors}");
        return script.Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal))
            .Select(l => l["screenshot ".Length..])
            .ToDictionary(name => name, name => SKBitmap.Decode(folder.File(name))!);
    }

    /// <summary>Rows of the lower half holding more than one colour: an unplaced camera left it one flat fill.</summary>
    private static double VariedLowerRows(SKBitmap picture)
    {
        // A 720 pixel high picture gives rows 360 to 716 in steps of 4, 90 in all, so a share
        // above 0.9 needs at least 82 varied rows.
        int rows = 0, varied = 0;
        for (int y = picture.Height / 2; y < picture.Height; y += 4)
        {
            rows++;
            SKColor first = picture.GetPixel(0, y);
            for (int x = 1; x < picture.Width; x += 2)
            {
                // One pixel unlike the row's first is enough, and the break keeps a row from being
                // counted twice.
                if (picture.GetPixel(x, y) != first)
                {
                    varied++;
                    break;
                }
            }
        }
        return varied / (double)rows;
    }

    [XvfbFact]
    public async Task The_first_frame_of_either_transformation_shows_the_whole_scene()
    {
        using var folder = new TempFolder();
        Dictionary<string, SKBitmap> shots = await Shots("level1", new[]
        {
            "wait 10", "tap PLAY", "wait 1s",
            "key tap R", "wait 1", "screenshot to-limo.png",
            "wait 10s",
            "key tap R", "wait 1", "screenshot to-robot.png",
        }, folder);

        // The short wait after each key press catches the change as it begins, while the 10 s
        // between them lets the first one play out before the second starts.
        foreach ((string name, SKBitmap picture) in shots)
        {
            double varied = VariedLowerRows(picture);
            Assert.True(varied > 0.9, $"{name}: only {varied:P0} of the lower half's rows show anything but one flat colour");
        }
    }

    [XvfbFact]
    public async Task The_consent_buttons_show_nothing_square_round_their_rounded_artwork()
    {
        // Shared by the window run and the headless run, so that the rectangles describe the same
        // moment as the picture.
        string[] script = { "wait 20", "screenshot consent.png" };
        using var folder = new TempFolder();
        SKBitmap picture = (await Shots(null, script, folder))["consent.png"];
        List<UiRect> buttons = HeadlessTwin.Play(null, script, runtime =>
            new[] { "okButton", "privacyButton", "noButton" }
                .Select(name => runtime.Scenes.FindAny("ConsentDialog/dialog/bg/" + name))
                .Where(o => o is { ActiveInHierarchy: true })
                .Select(o => o!.GetComponent<Image>()!.Rect)
                .ToList());
        // Missing or inactive buttons were filtered out above, so this count catches a dialog that
        // is not fully shown.
        Assert.Equal(3, buttons.Count);

        // The card itself, on the same rows, in the gap between the first two buttons (the focus ring rings only its button).
        List<UiRect> row = buttons.OrderBy(b => b.X).ToList();
        // Midway between the first button's right edge and the second's left: with edges at 500
        // and 540, column 520.
        int gap = (int)((row[0].X + row[0].Width + row[1].X) / 2f);
        foreach (UiRect r in buttons)
        {
            // Just inside the rectangle's corners, outside the artwork's round ends: the card must show through unchanged.
            foreach (int x in new[] { (int)r.X + 10, (int)(r.X + r.Width) - 11 })
            {
                // Samples lie 6 pixels below the top edge and 10 in from either side: a button at
                // X 300, 200 wide, is read at columns 310 and 489.
                int y = (int)r.Y + 6;
                SKColor corner = picture.GetPixel(x, y);
                SKColor card = picture.GetPixel(gap, y);
                int difference = Math.Abs(corner.Red - card.Red) + Math.Abs(corner.Green - card.Green) + Math.Abs(corner.Blue - card.Blue);
                // The limit is on the sum over three channels, so a shift of 4 in each still
                // passes, leaving room for slight shading.
                Assert.True(difference <= 12, $"the corner of {r} is {corner}, the card beside it {card}");
            }
        }
    }
}
