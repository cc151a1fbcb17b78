using System.Numerics;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;
using SkiaSharp;
using Color = LimoStrike.Engine.Color;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>
/// Every text of the in-play screen reads on every mission's look: a frame of each look is drawn in the real
/// window, and each text's colour is measured against what the picture shows right round it (its box, the sky,
/// snow or facade behind it, or the rim drawn round its letters), as the player sees it.
/// </summary>
[Trait("Category", "Slow")]
public sealed class HudContrastTests
{
    private static readonly string[] Display = { "-a", "-s", "-screen 0 1280x720x24" };

    /// <summary>WCAG's floor for large or bold text; smaller plain text needs 4.5.</summary>
    private const double LargeTextContrast = 3.0;
    private const double SmallTextContrast = 4.5;

    private sealed record HudText(string Path, string Value, Color Color, Color? Rim, UiRect Box, bool Large);

    // One frame of play on foot in each mission, and mission 4 from the tank's seat over the snow.
    public static TheoryData<string, string> Looks() => new()
    {
        { "level1", "on foot" },
        { "level6", "on foot" },
        { "level11", "on foot" },
        { "level16", "on foot" },
        { "level16", "in the tank's seat" },
        { "level21", "on foot" },
    };

    private static List<string> Script(string scene, string how)
    {
        if (how == "on foot")
        {
            return ["wait 10", "tap PLAY", "wait 90"];
        }
        // The shipped route script walks the robot to the tank and rides it; then a few seconds of driving.
        var lines = new List<string>();
        foreach (string line in File.ReadLines(HeadlessTwin.RepoFile("tests/scripts/" + scene + "-route.txt")))
        {
            if (line.Trim() == "dump" || line.StartsWith('#'))
            {
                if (line.Trim() == "dump" && lines.Any(l => l.StartsWith("tap RIDE", StringComparison.Ordinal)))
                {
                    break;
                }
                continue;
            }
            lines.Add(line);
        }
        lines.AddRange(["axis Vertical 1", "wait 3s"]);
        return lines;
    }

    [XvfbTheory]
    [MemberData(nameof(Looks))]
    public async Task Every_in_play_text_stands_out_from_what_is_behind_it(string scene, string how)
    {
        List<string> script = Script(scene, how);
        using var folder = new TempFolder();
        File.WriteAllLines(folder.File("look.txt"), script.Append("screenshot look.png").Append("quit"));
        Executable.Finished run = await Executable.RunAsync(folder.Path,
            new[] { "--scene", scene, "--data-dir", folder.File("data"), "--script", "look.txt" },
            timeout: TimeSpan.FromMinutes(3), wrapper: XvfbFactAttribute.XvfbRun, wrapperArgs: Display);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; standard error:\n{run.Errors}");
        using SKBitmap picture = SKBitmap.Decode(folder.File("look.png"))!;

        // The same frames played headless give where every text stood in the picture.
        List<HudText> texts = TextsAfter(scene, script, picture.Width, picture.Height);
        Assert.Contains(texts, t => t.Path.EndsWith("GoalCounter/GoalLabel", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Path.EndsWith("TopBar/TimeText", StringComparison.Ordinal));

        var weak = new List<string>();
        foreach (HudText t in texts)
        {
            double contrast = MedianContrast(picture, t);
            double needed = t.Large ? LargeTextContrast : SmallTextContrast;
            if (contrast < needed)
            {
                weak.Add($"{t.Path} \"{t.Value}\": {contrast:0.0}:1, needs {needed:0.0}:1");
            }
        }
        Assert.True(weak.Count == 0, $"{scene} {how}: texts that do not stand out:\n" + string.Join("\n", weak));
    }

    private static List<HudText> TextsAfter(string scene, List<string> script, int width, int height) =>
        HeadlessTwin.Play(scene, script, runtime =>
        {
            var found = new List<HudText>();
            ReferenceSpace space = ReferenceSpace.ForWindow(width, height);
            foreach (Widget w in InterfaceQuery.WidgetsInDrawOrder(runtime))
            {
                if (w is Text text && text.Value.Length > 0 && text.Color.A > 0)
                {
                    UiRect r = space.ToScreen(w.Rect);
                    found.Add(new HudText(w.SceneObject.Path, text.Value, text.Color, text.Outline, r, text.Bold || text.FontSize >= 24f));
                }
            }
            // The texts standing in the world (the counter riding on the camera too), where the window put them.
            Camera camera = Camera.Current(runtime)!;
            Transform eye = camera.Transform;
            Matrix4x4 viewProjection = ViewMath.View(eye.Position, eye.Forward, eye.Up) * ViewMath.Projection(camera.FieldOfView, width / (float)height, camera.Near, camera.Far);
            var labels = new WorldLabels();
            foreach (SceneObject o in runtime.Scenes.AllObjects())
            {
                if (o.ActiveInHierarchy && o.GetComponent<WorldText>() is WorldText wt && wt.Text.Length > 0)
                {
                    labels.Add(o.Transform.Position, wt);
                }
            }
            labels.Layout(runtime, new WorldLabels.View(camera, viewProjection, eye.Position, eye.Forward, camera.Far, 1e4f, 2e4f, width, height), (s, px) => s.Length * px * 0.62f);
            foreach (WorldLabels.Label label in labels.Shown)
            {
                found.Add(new HudText(label.Text.SceneObject.Path, label.Text.Text, label.Text.Color, label.Text.Outline, label.Box, true));
            }
            return found;
        });

    /// <summary>
    /// The text's colour against the picture along the edge of its box (its backing panel, or the world behind it),
    /// seen through the rim round its letters where it has one: the median over that thin frame, which the letters
    /// themselves hardly touch.
    /// </summary>
    private static double MedianContrast(SKBitmap picture, HudText t)
    {
        var contrasts = new List<double>();
        const int inner = -1, outer = 2;
        for (int y = (int)t.Box.Y - outer; y <= (int)(t.Box.Y + t.Box.Height) + outer; y++)
        {
            for (int x = (int)t.Box.X - outer; x <= (int)(t.Box.X + t.Box.Width) + outer; x++)
            {
                bool insideInner = x > t.Box.X - inner && x < t.Box.X + t.Box.Width + inner && y > t.Box.Y - inner && y < t.Box.Y + t.Box.Height + inner;
                if (insideInner || x < 0 || y < 0 || x >= picture.Width || y >= picture.Height)
                {
                    continue;
                }
                SKColor p = picture.GetPixel(x, y);
                var behind = new Vector3(p.Red, p.Green, p.Blue);
                if (t.Rim is Color rim)
                {
                    float a = rim.A / 255f;
                    behind = Vector3.Lerp(behind, new Vector3(rim.R, rim.G, rim.B), a);
                }
                contrasts.Add(Contrast(new Vector3(t.Color.R, t.Color.G, t.Color.B), behind));
            }
        }
        Assert.True(contrasts.Count > 0, $"{t.Path} lies outside the picture");
        contrasts.Sort();
        return contrasts[contrasts.Count / 2];
    }

    private static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Vector3 rgb)
    {
        static double Channel(float c)
        {
            double v = c / 255.0;
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(rgb.X) + 0.7152 * Channel(rgb.Y) + 0.0722 * Channel(rgb.Z);
    }
}
