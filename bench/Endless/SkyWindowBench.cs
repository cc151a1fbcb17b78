using System.Globalization;
using System.Text;
using LimoStrike.Bench.Window;

namespace LimoStrike.Bench.Endless;

/// <summary>
/// The sky run's window frame against another build of the game (the peer: a build of an earlier commit), in
/// turns on one display: each round runs both in "GamePlayFinal 2" at quality low and high (1280 x 720, no
/// frame-rate cap) for 12 s of game time, each flying the first 12 s of its own shipped
/// tests/scripts/endless-run-fence.txt (so neither crashes). This build flies with a best flight stored
/// beforehand (climbed to the top of the lane for 20 s, so its ghost flies above the car all along). Two
/// stretches are counted: the start (frames 60 to 360, how to fly on this build's screen) and the flight after
/// it (frames 420 to 720, coins and the ghost). Frames are pooled over the rounds: medians and 95th
/// percentiles of the frame, and the median processor time all the program's threads spent on one.
///   dotnet build -c Release src/Desktop
///   git archive COMMIT | tar -x -C PEER &amp;&amp; dotnet build -c Release PEER/src/Desktop
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- endless window --peer PEER [--rounds 3]
/// </summary>
public static class SkyWindowBench
{
    private const int Flown = 720;
    private static readonly (string Name, int From, int To)[] Stretches = { ("start", 60, 360), ("flight", 420, 720) };
    private const string Scene = "29";

    public static int Run(string[] args)
    {
        string? peerRoot = null;
        int rounds = 3;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--peer":
                    peerRoot = Path.GetFullPath(args[++i]);
                    break;
                case "--rounds":
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; options: --peer DIR --rounds N");
                    return 2;
            }
        }
        string game = WindowFrameBench.GameBinary();
        if (peerRoot is null || !File.Exists(Binary(peerRoot)) || !File.Exists(game))
        {
            Console.Error.WriteLine($"build both first: dotnet build -c Release src/Desktop, and the peer's (--peer DIR, its {Binary(peerRoot ?? "DIR")})");
            return 2;
        }
        string peer = Binary(peerRoot);
        string work = Path.Combine(Path.GetTempPath(), "limo-sky-window-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        string ghostData = Path.Combine(work, "ghost-data");
        StoreBestFlight(game, ghostData, work);
        string ownScript = FirstSeconds(Path.Combine(WindowFrameBench.FindRoot(), "tests", "scripts", "endless-run-fence.txt"), Path.Combine(work, "own.txt"));
        string peerScript = FirstSeconds(Path.Combine(peerRoot, "tests", "scripts", "endless-run-fence.txt"), Path.Combine(work, "peer.txt"));

        var frames = new Dictionary<string, List<double>>();
        var cpu = new Dictionary<string, List<double>>();
        for (int round = 1; round <= rounds; round++)
        {
            Console.Error.WriteLine($"round {round} of {rounds}");
            foreach (string quality in new[] { "low", "high" })
            {
                foreach ((string label, string binary, string data, string script) in new[]
                {
                    ("peer", peer, Path.Combine(work, "peer-data"), peerScript),
                    ("this build", game, ghostData, ownScript),
                })
                {
                    List<(double Frame, double Cpu)> run = RunSky(binary, data, script, quality, work);
                    foreach ((string stretch, int from, int to) in Stretches)
                    {
                        string key = $"{label} {quality} {stretch}";
                        Add(frames, key, run.Skip(from).Take(to - from).Select(f => f.Frame));
                        Add(cpu, key, run.Skip(from).Take(to - from).Select(f => f.Cpu));
                    }
                }
            }
        }
        var sb = new StringBuilder();
        sb.AppendLine($"Sky run window frames, 1280 x 720, {rounds} round(s), pooled");
        sb.AppendLine("| Build | median ms | p95 ms | processor ms (median) | / peer (frame) | / peer (processor) |");
        sb.AppendLine("| --- | --- | --- | --- | --- | --- |");
        foreach (string key in frames.Keys.Where(k => !k.StartsWith("peer", StringComparison.Ordinal)).SelectMany(k => new[] { "peer" + k["this build".Length..], k }))
        {
            string peerKey = "peer" + key[(key.StartsWith("peer", StringComparison.Ordinal) ? "peer".Length : "this build".Length)..];
            double m = WindowFrameBench.Percentile(frames[key], 0.5);
            double c = WindowFrameBench.Percentile(cpu[key], 0.5);
            sb.AppendLine(FormattableString.Invariant(
                $"| {key} | {m:0.00} | {WindowFrameBench.Percentile(frames[key], 0.95):0.00} | {c:0.00} | {m / WindowFrameBench.Percentile(frames[peerKey], 0.5):0.000} | {c / WindowFrameBench.Percentile(cpu[peerKey], 0.5):0.000} |"));
        }
        Console.WriteLine(sb.ToString());
        Directory.Delete(work, recursive: true);
        return 0;
    }

    private static string Binary(string root) =>
        Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "LimoStrike.exe" : "LimoStrike");

    private static void Add(Dictionary<string, List<double>> into, string key, IEnumerable<double> values)
    {
        if (!into.TryGetValue(key, out List<double>? list))
        {
            into[key] = list = new List<double>();
        }
        list.AddRange(values);
    }

    // The first 12 s of a build's own dodging script, then quit.
    private static string FirstSeconds(string script, string written)
    {
        var lines = new List<string>();
        int frame = 0;
        foreach (string line in File.ReadAllLines(script).Where(l => !l.StartsWith('#')))
        {
            if (line.StartsWith("wait ", StringComparison.Ordinal))
            {
                int wait = Math.Min(int.Parse(line["wait ".Length..], CultureInfo.InvariantCulture), Flown - frame);
                lines.Add("wait " + wait.ToString(CultureInfo.InvariantCulture));
                frame += wait;
                if (frame >= Flown)
                {
                    break;
                }
                continue;
            }
            lines.Add(line);
        }
        if (frame < Flown)
        {
            lines.Add("wait " + (Flown - frame).ToString(CultureInfo.InvariantCulture));
        }
        lines.Add("quit");
        File.WriteAllLines(written, lines);
        return written;
    }

    // A headless flight climbed to the top of the lane and ended after 20 s: the best flight the measured runs race.
    private static void StoreBestFlight(string game, string data, string work)
    {
        string script = Path.Combine(work, "best-flight.txt");
        File.WriteAllText(script, "key down W\nwait 20s\ncall Canvas GamePlayUIHandler ShowGameOverDialog true\nwait 2\nquit\n");
        WindowFrameBench.Exec(game, new[] { "--headless", "--scene", Scene, "--data-dir", data, "--script", script });
        if (!File.Exists(Path.Combine(data, Game.Endless.BestFlightFile.FileName)))
        {
            throw new InvalidOperationException("the headless flight left no best flight in " + data);
        }
    }

    private static List<(double Frame, double Cpu)> RunSky(string binary, string data, string script, string quality, string work)
    {
        string times = Path.Combine(work, "sky-frames.txt");
        WindowFrameBench.Exec(binary, new[] { "--data-dir", data, "--quality", quality, "--max-fps", "0", "--frame-times", times, "--script", script, "--scene", Scene });
        // After the head line, a line a frame: its milliseconds, then the processor milliseconds spent on it.
        return File.ReadAllLines(times).Skip(1).Select(l => l.Split(' '))
            .Select(l => (double.Parse(l[0], CultureInfo.InvariantCulture), double.Parse(l[1], CultureInfo.InvariantCulture))).ToList();
    }
}
