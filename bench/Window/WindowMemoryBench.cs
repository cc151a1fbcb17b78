using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace LimoStrike.Bench.Window;

/// <summary>
/// The game's window played and restarted, round after round, with the resident memory of the process read
/// after each round: level25 (PLAY, the robot walking in a wide circle, then pause and RESTART) and the sky run
/// (flying with no hand on the keys, then pause, or the crash dialogue, and RESTART), closing the test
/// interstitial a restart may bring. The script is fed through
/// standard input, a round at a time, so the size is read at the same point of every round. Figures are each
/// round's size against the size after the second round. Run it under a display:
///   dotnet build -c Release src/Desktop
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- window-memory [--rounds 8] [--seconds 40] [--quality low|high]
/// </summary>
public static class WindowMemoryBench
{
    public static int Run(string[] args)
    {
        int rounds = 8;
        float seconds = 40f;
        string quality = "auto";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds":
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--quality":
                    quality = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; options: --rounds N --seconds S --quality low|high|auto");
                    return 2;
            }
        }
        string game = WindowFrameBench.GameBinary();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"build the game first: dotnet build -c Release src/Desktop (no {game})");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "limo-window-memory-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var sb = new StringBuilder();
        sb.AppendLine(FormattableString.Invariant($"Resident memory after each round ({rounds} rounds of {seconds:0} s of play, quality {quality}), MB and / round 2"));
        foreach ((string scene, string label) in new[] { ("level25", "level25"), ("GamePlayFinal 2", "sky run") })
        {
            List<double> sizes = Play(game, work, scene, quality, rounds, seconds);
            double second = sizes.Count >= 2 ? sizes[1] : double.NaN;
            sb.AppendLine(FormattableString.Invariant($"{label}: ") + string.Join(", ", sizes.Select(s => FormattableString.Invariant($"{s:0.0}"))));
            sb.AppendLine(FormattableString.Invariant($"{label}: last / round 2 = {sizes[^1] / second:0.000}, largest / round 2 = {sizes.Max() / second:0.000}"));
        }
        Console.WriteLine(sb.ToString());
        Directory.Delete(work, recursive: true);
        return 0;
    }

    private static List<double> Play(string game, string work, string scene, string quality, int rounds, float seconds)
    {
        var info = new ProcessStartInfo(game)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "--data-dir", Path.Combine(work, "data"), "--scene", scene, "--quality", quality, "--max-fps", "0", "--script", "-" })
        {
            info.ArgumentList.Add(a);
        }
        using Process p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {game}");
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        p.BeginErrorReadLine();
        bool level = scene.StartsWith("level", StringComparison.Ordinal);
        var sizes = new List<double>();
        string wait = FormattableString.Invariant($"wait {seconds:0.##}s");
        // Sends the lines, then a dump, and returns the texts on screen.
        HashSet<string> Send(int round, params string[] lines)
        {
            foreach (string line in lines)
            {
                p.StandardInput.WriteLine(line);
            }
            p.StandardInput.WriteLine("dump");
            p.StandardInput.Flush();
            string? dump = p.StandardOutput.ReadLine();
            if (dump == null)
            {
                p.WaitForExit();
                throw new InvalidOperationException($"{scene}: the game stopped in round {round} (exit {p.ExitCode}): {errors}");
            }
            using JsonDocument doc = JsonDocument.Parse(dump);
            return doc.RootElement.GetProperty("texts").EnumerateObject().Select(t => t.Value.GetString() ?? "").ToHashSet();
        }
        for (int round = 1; round <= rounds; round++)
        {
            // Each round starts on a freshly loaded scene: the launch for the first, RESTART for the others,
            // which may show the test interstitial first (Escape closes it).
            HashSet<string> texts = Send(round, "wait 120");
            if (texts.Contains("TEST INTERSTITIAL"))
            {
                Send(round, "key tap Escape", "wait 10");
            }
            texts = level
                ? Send(round, "tap PLAY", "joystick JoyStickLeft 0.35 1", wait, "joystick JoyStickLeft release")
                : Send(round, wait);
            if (!texts.Contains("RESTART"))
            {
                Send(round, "tap PAUSE", "wait 10");
            }
            Send(round, "tap RESTART", "wait 5");
            sizes.Add(ResidentMegabytes(p.Id));
            Console.Error.WriteLine(FormattableString.Invariant($"{scene} round {round}: {sizes[^1]:0.0} MB"));
        }
        p.StandardInput.WriteLine("quit");
        p.StandardInput.Flush();
        p.WaitForExit();
        return sizes;
    }

    private static double ResidentMegabytes(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                string kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        throw new InvalidOperationException($"no VmRSS for process {pid}");
    }
}
