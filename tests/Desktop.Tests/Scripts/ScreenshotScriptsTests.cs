using System.Text.Json.Nodes;
using LimoStrike.Desktop.Tests.Fixtures;
using LimoStrike.PromoServer;
using SkiaSharp;

namespace LimoStrike.Desktop.Tests.Scripts;

/// <summary>
/// The shipped scripts that take screenshots, run in the real window the way their own "# Run:" line says,
/// so neither a script nor its instructions can go stale. A script whose run names a settings file gets the
/// promotion server of this test in it; every picture it asks for must be written and show a drawn frame.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ScreenshotScriptsTests
{
    private static readonly string[] Display = { "-a", "-s", "-screen 0 1280x720x24" };

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string path in Directory.GetFiles(RepoFile("tests/scripts"), "*.txt").Order(StringComparer.Ordinal))
        {
            if (File.ReadLines(path).Any(l => l.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal)))
            {
                data.Add(Path.GetFileName(path));
            }
        }
        return data;
    }

    [XvfbTheory]
    [MemberData(nameof(Scripts))]
    public async Task A_screenshot_script_runs_in_the_window_as_its_run_line_says(string script)
    {
        string path = RepoFile("tests/scripts/" + script);
        string[] lines = File.ReadAllLines(path);
        List<string> args = RunArguments(lines, script);

        using var folder = new TempFolder();
        await using PromoServerHost server = await PromoServerHost.StartAsync(new PromoServerOptions { Port = 0 });
        for (int i = 0; i < args.Count - 1; i++)
        {
            switch (args[i])
            {
                case "--data-dir":
                    args[i + 1] = folder.File("data");
                    break;
                case "--script":
                    args[i + 1] = path;
                    break;
                case "--settings":
                    args[i + 1] = SettingsWithServer(args[i + 1], server, folder);
                    break;
            }
        }
        if (!args.Contains("--data-dir"))
        {
            args.AddRange(new[] { "--data-dir", folder.File("data") });
        }

        Executable.Finished run = await Executable.RunAsync(folder.Path, args, timeout: TimeSpan.FromMinutes(4), wrapper: XvfbFactAttribute.XvfbRun, wrapperArgs: Display);

        Assert.True(run.ExitCode == 0, $"{script}: exit code {run.ExitCode}; standard error:\n{run.Errors}");
        string log = File.ReadAllText(folder.File("data/engine.log"));
        Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
        foreach (string shot in lines.Select(l => l.Trim()).Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal)).Select(l => l["screenshot ".Length..].Trim()))
        {
            string file = Path.Combine(folder.Path, shot);
            using SKBitmap? picture = SKBitmap.Decode(file);
            Assert.True(picture != null, $"{script}: {shot} was not written as a PNG");
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            Assert.True(Colours(picture) > 16, $"{script}: {shot} is all but blank");
        }
    }

    /// <summary>The game's options of the script's "# Run:" line: what follows the <c>--</c> of its <c>dotnet run</c>.</summary>
    private static List<string> RunArguments(string[] lines, string script)
    {
        string? run = lines.FirstOrDefault(l => l.StartsWith("# Run:", StringComparison.Ordinal));
        Assert.True(run != null, $"{script} has no '# Run:' line saying how to run it");
        int dashes = run.IndexOf(" -- ", StringComparison.Ordinal);
        Assert.True(dashes > 0, $"{script}: its run line passes no options to the game: {run}");
        return run[(dashes + 4)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    // A settings file of the repository keeps its other settings; a file the line only names (promo-local.json,
    // which the reader writes) holds just the server's root. Either way the root is this test's server.
    private static string SettingsWithServer(string named, PromoServerHost server, TempFolder folder)
    {
        string shipped = RepoFile(named);
        JsonObject settings = File.Exists(shipped) ? JsonNode.Parse(File.ReadAllText(shipped))!.AsObject() : new JsonObject();
        settings["promo.server"] = server.BaseAddress.ToString();
        string written = folder.File("settings.json");
        File.WriteAllText(written, settings.ToJsonString());
        return written;
    }

    private static int Colours(SKBitmap picture)
    {
        var seen = new HashSet<SKColor>();
        for (int y = 0; y < picture.Height; y += 8)
        {
            for (int x = 0; x < picture.Width; x += 8)
            {
                seen.Add(picture.GetPixel(x, y));
            }
        }
        return seen.Count;
    }

    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "LimoStrike.sln")))
            {
                return Path.Combine(dir.FullName, relative);
            }
        }
        throw new FileNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
