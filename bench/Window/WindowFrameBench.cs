using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace LimoStrike.Bench.Window;

/// <summary>
/// The game's window against the plain reference program, in one run on one display: each round runs the
/// reference's empty, baked and baked-sky modes and the game's level1 and level25 at quality low and high
/// (1280 x 720, no frame-rate cap, after PLAY), then the game's launch to its first frame. Frames from
/// every round are pooled; the figures are medians and 95th percentiles of 300 frames a round after
/// warm-up, printed with their ratios to the reference. Run it under a display:
///   dotnet build -c Release src/Desktop
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window [--rounds N] [--anchor DIR]
/// </summary>
public static class WindowFrameBench
{
    private const int MeasuredFrames = 300;
    /// <summary>
    /// The reference program is told this count through --warmup; for the game it only lengthens
    /// the script's wait, and RunGame drops the early frames itself.
    /// </summary>
    private const int WarmupFrames = 60;

    private sealed record Case(string Name, string Label);

    public static int Run(string[] args)
    {
        string root = FindRoot();
        // Beside the repository, or beside the folder of worktrees it sits in.
        string anchor = new[] { Path.Combine(root, "..", "shared", "render-anchor"), Path.Combine(root, "..", "..", "shared", "render-anchor") }
            .Select(Path.GetFullPath).FirstOrDefault(d => File.Exists(Path.Combine(d, "RenderAnchor.csproj"))) ?? Path.GetFullPath(Path.Combine(root, "..", "shared", "render-anchor"));
        int rounds = 3;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds":
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--anchor":
                    anchor = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; options: --rounds N --anchor DIR");
                    return 2;
            }
        }
        string game = GameBinary();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Desktop (no {game})");
            return 2;
        }
        if (!File.Exists(Path.Combine(anchor, "RenderAnchor.csproj")))
        {
            Console.Error.WriteLine($"no reference program in {anchor} (give --anchor DIR)");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "limo-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        // The reference is shared and read-only: a copy of its files is built and run in the bench's own folder.
        anchor = CopyOfAnchor(anchor, Path.Combine(work, "render-anchor"));
        Exec("dotnet", new[] { "build", "-c", "Release", anchor });

        var frames = new Dictionary<string, List<double>>();
        var first = new Dictionary<string, List<double>>();
        var cpu = new Dictionary<string, List<double>>();
        string? anchorBinary = new[] { "RenderAnchor", "RenderAnchor.exe" }
            .Select(n => Path.Combine(anchor, "bin", "Release", "net10.0", n)).FirstOrDefault(File.Exists);
        bool timeTool = File.Exists("/usr/bin/time");
        void Add(Dictionary<string, List<double>> into, string key, IEnumerable<double> values)
        {
            if (!into.TryGetValue(key, out List<double>? list))
            {
                into[key] = list = new List<double>();
            }
            list.AddRange(values);
        }

        string[] anchorModes = { "empty", "baked", "baked-sky" };
        (string Scene, string Quality)[] gameCases = { ("level1", "low"), ("level1", "high"), ("level25", "low"), ("level25", "high") };
        for (int round = 1; round <= rounds; round++)
        {
            Console.Error.WriteLine($"round {round} of {rounds}");
            foreach (string mode in anchorModes)
            {
                (List<double> f, double ff) = RunAnchor(anchor, mode, work);
                Add(frames, "ref " + mode, f);
                Add(first, "ref " + mode, new[] { ff });
            }
            foreach ((string scene, string quality) in gameCases)
            {
                (List<double> f, _, _) = RunGame(game, work, scene, quality, play: true);
                Add(frames, $"game {scene} {quality}", f);
            }
            if (timeTool && anchorBinary != null)
            {
                // Processor time of the whole program per frame: the difference between a long and a short
                // run, so start-up cancels out. It counts the rasterizer's threads and holds up far better
                // than wall time when other work shares the machine.
                Add(cpu, "ref baked-sky", new[] { CpuPerFrame(n => ProcessCpu(anchorBinary, new[] { "--mode", "baked-sky", "--frames", n.ToString(CultureInfo.InvariantCulture) }, work)) });
                foreach (string quality in new[] { "low", "high" })
                {
                    Add(cpu, $"game level25 {quality}", new[] { CpuPerFrame(n => ProcessCpu(game, GameArgs(work, "level25", quality, n), work)) });
                }
            }
            foreach (string scene in new[] { "start-up", "level25" })
            {
                (_, double ff, double fg) = RunGame(game, work, scene == "start-up" ? null : scene, "low", play: false);
                Add(first, "game " + scene + " (start frame)", new[] { ff });
                Add(first, "game " + scene + " (first scene frame)", new[] { fg });
            }
            (double tapFirst, double tapRunning) = RunLevelCard(game, work);
            Add(first, "game tap Level5 card to level25 first frame", new[] { tapFirst });
            Add(first, "game tap Level5 card to level25 second frame (started)", new[] { tapRunning });
        }

        double Median(string key) => Percentile(frames[key], 0.5);
        var sb = new StringBuilder();
        sb.AppendLine($"Window frames, 1280 x 720, {rounds} round(s) of {MeasuredFrames} frames after warm-up, pooled");
        sb.AppendLine("| Program | median ms | p95 ms | / ref baked | / ref baked-sky |");
        sb.AppendLine("| --- | --- | --- | --- | --- |");
        double baked = Median("ref baked");
        double sky = Median("ref baked-sky");
        foreach ((string key, List<double> values) in frames)
        {
            double m = Percentile(values, 0.5);
            sb.AppendLine(FormattableString.Invariant($"| {key} | {m:0.00} | {Percentile(values, 0.95):0.00} | {m / baked:0.00} | {m / sky:0.00} |"));
        }
        sb.AppendLine();
        sb.AppendLine("Launch to first frame shown (and the tap on a level card to that level's frames)");
        sb.AppendLine("| Program | median ms | / ref empty | / ref baked-sky |");
        sb.AppendLine("| --- | --- | --- | --- |");
        double empty = Percentile(first["ref empty"], 0.5);
        double skyFirst = Percentile(first["ref baked-sky"], 0.5);
        foreach ((string key, List<double> values) in first)
        {
            double m = Percentile(values, 0.5);
            sb.AppendLine(FormattableString.Invariant($"| {key} | {m:0} | {m / empty:0.00} | {m / skyFirst:0.00} |"));
        }
        if (cpu.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Processor time per frame, whole program (all threads), long run minus short run");
            sb.AppendLine("| Program | median ms | / ref baked-sky |");
            sb.AppendLine("| --- | --- | --- |");
            double refCpu = Percentile(cpu["ref baked-sky"], 0.5);
            foreach ((string key, List<double> values) in cpu)
            {
                double m = Percentile(values, 0.5);
                sb.AppendLine(FormattableString.Invariant($"| {key} | {m:0.0} | {m / refCpu:0.00} |"));
            }
        }
        Console.WriteLine(sb.ToString());
        Directory.Delete(work, recursive: true);
        return 0;
    }

    private static string CopyOfAnchor(string anchor, string into)
    {
        Directory.CreateDirectory(into);
        foreach (string file in Directory.GetFiles(anchor))
        {
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)), overwrite: true);
        }
        return into;
    }

    private static (List<double> Frames, double FirstFrame) RunAnchor(string anchor, string mode, string work)
    {
        string csv = Path.Combine(work, $"anchor-{mode}.csv");
        string output = Exec("dotnet", new[]
        {
            "run", "-c", "Release", "--no-build", "--project", anchor, "--",
            "--mode", mode, "--frames", (WarmupFrames + MeasuredFrames).ToString(CultureInfo.InvariantCulture),
            "--warmup", WarmupFrames.ToString(CultureInfo.InvariantCulture), "--csv", csv,
        });
        var frames = File.ReadAllLines(csv).Skip(1).Select(l => double.Parse(l.Split(',')[0], CultureInfo.InvariantCulture)).ToList();
        string token = output.Split(' ', '\n').First(t => t.StartsWith("first_frame_ms=", StringComparison.Ordinal));
        return (frames, double.Parse(token["first_frame_ms=".Length..], CultureInfo.InvariantCulture));
    }

    private static (List<double> Frames, double FirstFrame, double FirstGameFrame) RunGame(string game, string work, string? scene, string quality, bool play)
    {
        string times = Path.Combine(work, "game-frames.txt");
        string script = Path.Combine(work, "game-script.txt");
        // After PLAY the briefing closes and the follow camera settles before frames count.
        File.WriteAllText(script, play
            ? $"wait 30\ntap PLAY\nwait {WarmupFrames + 60 + MeasuredFrames}\nquit\n"
            : "wait 3\nquit\n");
        // --max-fps 0 lifts the frame-rate cap, without which the times would show the cap and not
        // the work.
        var args = new List<string> { "--data-dir", Path.Combine(work, "data"), "--quality", quality, "--max-fps", "0", "--frame-times", times, "--script", script };
        if (scene != null)
        {
            args.AddRange(new[] { "--scene", scene });
        }
        Exec(game, args);
        string[] lines = File.ReadAllLines(times);
        // "first_frame_ms=N first_game_frame_ms=M"
        string[] head = lines[0].Split(' ');
        double firstFrame = double.Parse(head[0]["first_frame_ms=".Length..], CultureInfo.InvariantCulture);
        double firstGameFrame = double.Parse(head[1]["first_game_frame_ms=".Length..], CultureInfo.InvariantCulture);
        // Each line: the frame's milliseconds, then the processor milliseconds spent on it.
        List<double> frames = lines.Skip(1).Select(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
        // Keeps the last 300 frames, which cuts off loading, the briefing and the settling time.
        // With PLAY the script waits 30 and then 60 + 60 + 300 = 420 frames. A shorter log is
        // returned whole, as Math.Max stops the skip going below zero.
        return (frames.Skip(Math.Max(0, frames.Count - MeasuredFrames)).ToList(), firstFrame, firstGameFrame);
    }

    /// <summary>
    /// From the tap on the Level5 card of mission 5 (the menus already up in this process) to level25's first frame,
    /// and to its second, the first after its objects have started.
    /// </summary>
    private static (double First, double Second) RunLevelCard(string game, string work)
    {
        string times = Path.Combine(work, "card-frames.txt");
        string script = Path.Combine(work, "card-script.txt");
        const int before = 60;
        File.WriteAllText(script, $"pref MissionOpen 5\npref LevelOpen 25\nscene MissionSelection\nwait 30\ntap Mission5\nwait {before - 30}\ntap Level5\nwait 5\nquit\n");
        Exec(game, new[] { "--data-dir", Path.Combine(work, "card-data"), "--quality", "low", "--max-fps", "0", "--frame-times", times, "--script", script });
        // Line k after the header is frame k + 1; the tap comes after frame 60, the level is drawn in frame 61.
        List<double> frames = File.ReadAllLines(times).Skip(1).Select(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
        return (frames[before], frames[before] + frames[before + 1]);
    }

    private const int ShortRun = 100;
    private const int LongRun = 500;

    /// <summary>
    /// Example: 3.0 s for 500 frames and 1.0 s for 100 leave 2.0 s over 400 frames, or 5 ms a
    /// frame. The time tool reports hundredths of a second, and one such step is 0.025 ms here;
    /// bringing the two lengths closer would coarsen the result.
    /// </summary>
    private static double CpuPerFrame(Func<int, double> secondsFor) =>
        (secondsFor(LongRun) - secondsFor(ShortRun)) * 1000.0 / (LongRun - ShortRun);

    /// <summary>
    /// The 30 frames before PLAY are the same in the long and the short run, so they cancel in
    /// CpuPerFrame along with start-up. Only the wait after PLAY differs.
    /// </summary>
    private static List<string> GameArgs(string work, string scene, string quality, int frames)
    {
        string script = Path.Combine(work, $"cpu-script-{frames}.txt");
        File.WriteAllText(script, $"wait 30\ntap PLAY\nwait {frames}\nquit\n");
        return new List<string> { "--data-dir", Path.Combine(work, "data"), "--quality", quality, "--max-fps", "0", "--script", script, "--scene", scene };
    }

    /// <summary>User plus system seconds of one run, as the time tool reports them.</summary>
    private static double ProcessCpu(string file, IEnumerable<string> args, string work)
    {
        string output = Path.Combine(work, "cpu.txt");
        var all = new List<string> { "-o", output, "-f", "%U %S", file };
        all.AddRange(args);
        Exec("/usr/bin/time", all);
        // The tool writes the format line last, so any message of its own comes before it.
        string[] parts = File.ReadAllLines(output).Last().Split(' ');
        return double.Parse(parts[0], CultureInfo.InvariantCulture) + double.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    internal static string Exec(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} exited with {p.ExitCode}: {err.Result}");
        }
        return output;
    }

    internal static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }

    /// <summary>The Release build of the game the window benches run.</summary>
    public static string GameBinary() =>
        Path.Combine(FindRoot(), "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "LimoStrike.exe" : "LimoStrike");

    internal static string FindRoot()
    {
        for (string? dir = Directory.GetCurrentDirectory(); dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "LimoStrike.sln")))
            {
                return dir;
            }
        }
        throw new InvalidOperationException("run from inside the repository");
    }
}
