/*
 * Starts the built game as a separate process and checks what a calling program sees: exit codes,
 * standard output, standard error and the files left behind. The first test talks to the running
 * game through Ask, one command and one answer at a time; the others let Executable.RunAsync run
 * it to its end and inspect the result. Each test has its own temporary folder, which holds the
 * game's data and the input files a case needs.
 */
using System.Diagnostics;
using System.Text.Json;
using LimoStrike.Desktop.Tests.Fixtures;

namespace LimoStrike.Desktop.Tests.Cli;

/// <summary>The built game driven the way other programs drive it: arguments, pipes and exit codes.</summary>
[Trait("Category", "Slow")]
public sealed class ExecutableTests
{
    [Fact]
    public async Task A_script_on_standard_input_is_carried_out_line_by_line_as_it_arrives()
    {
        using var folder = new TempFolder();
        ProcessStartInfo info = Executable.StartInfo(folder.Path, new[] { "--headless", "--data-dir", folder.File("data"), "--script", "-" });
        using Process game = Process.Start(info)!;
        // Read from the start, alongside the dialogue. If nobody emptied this pipe, a full one
        // would block the game while the test waits for its next answer.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        try
        {
            // Each answer is read before the next line is written: the game must not wait for more input.
            JsonElement first = await Ask(game, "dump");
            Assert.Equal(0, first.GetProperty("frame").GetInt64());
            Assert.Equal(0, first.GetProperty("buildIndex").GetInt32());

            // None of these three lines may produce output, or Ask would take it for the answer to
            // the next dump. The frame must then be exactly 5, so the comment and the pref use up
            // no frames.
            await game.StandardInput.WriteLineAsync("# comments and waits produce nothing");
            await game.StandardInput.WriteLineAsync("wait 5");
            await game.StandardInput.WriteLineAsync("pref Coins 3");
            JsonElement second = await Ask(game, "dump");
            Assert.Equal(5, second.GetProperty("frame").GetInt64());
            Assert.Equal(3, second.GetProperty("prefs").GetProperty("Coins").GetInt32());

            await game.StandardInput.WriteLineAsync("quit");
            // The exit code can be read only once the process has ended, so the wait of up to 30
            // seconds comes first.
            Assert.True(game.WaitForExit(30_000), "the game did not quit");
            Assert.Equal(0, game.ExitCode);
            // Nothing but dumps on standard output: the log went to standard error.
            Assert.Equal("", await game.StandardOutput.ReadToEndAsync());
            _ = await errors;
        }
        finally
        {
            // After a failed assertion the game may still be waiting for input. Disposing the
            // Process object does not end it, so it is killed here.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>
    /// Sends one command and reads one line, so it suits only commands that answer with exactly one
    /// line of JSON. If no line comes within 30 seconds, the read is cancelled and the test fails
    /// instead of hanging.
    /// </summary>
    private static async Task<JsonElement> Ask(Process game, string command)
    {
        await game.StandardInput.WriteLineAsync(command);
        await game.StandardInput.FlushAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string? line = await game.StandardOutput.ReadLineAsync(cts.Token);
        // Null means that standard output was closed, as when the game exits instead of answering.
        Assert.NotNull(line);
        // The clone does not depend on the JsonDocument, so the caller can keep it.
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>
    /// Each row holds the arguments, the text for standard input and a part of the expected
    /// message. The files broken.json and typo.txt are written by the test; the absent ones are
    /// not. The row for a screenshot into a folder leaves out --headless, since the two together
    /// are refused for another reason. The row with 1e9s asks for a billion seconds, where 24 hours
    /// are 86,400.
    /// </summary>
    public static TheoryData<string[], string, string> BadInput => new()
    {
        { new[] { "--bogus" }, "", "unknown option '--bogus'" },
        { new[] { "stray" }, "", "unexpected argument 'stray'" },
        { new[] { "--headless", "--frames" }, "", "option '--frames' needs a value" },
        { new[] { "--headless", "--frames", "many" }, "", "--frames needs a whole number of frames, not 'many'" },
        { new[] { "--headless", "--screenshot", "x.png" }, "", "--screenshot needs the window" },
        { new[] { "--headless", "--settings", "absent.json" }, "", "settings file 'absent.json' does not exist" },
        { new[] { "--headless", "--settings", "broken.json" }, "", "settings file 'broken.json' is not valid JSON" },
        { new[] { "--headless", "--script", "absent.txt" }, "", "script file 'absent.txt' does not exist" },
        { new[] { "--headless", "--script", "typo.txt" }, "", "script line 3: unknown command 'wiat'" },
        { new[] { "--headless", "--scene", "Nowhere" }, "", "--scene: no scene named 'Nowhere'" },
        { new[] { "--headless", "--scene", "999" }, "", "--scene: no scene with build index 999" },
        { new[] { "--headless", "--script", "-" }, "wait 2\ntap NoSuchButton\ndump\n", "script line 2: no active interactable button 'NoSuchButton'" },
        { new[] { "--headless", "--script", "-" }, "call NoSuchObject X Y\n", "script line 1: no object 'NoSuchObject'" },
        { new[] { "--headless", "--data-dir", "typo.txt" }, "", "--data-dir: 'typo.txt' is a file, not a folder" },
        { new[] { "--headless", "--data-dir", "typo.txt/data" }, "", "--data-dir: 'typo.txt/data' cannot be made" },
        { new[] { "--headless", "--settings", "." }, "", "settings file '.' is a folder" },
        { new[] { "--headless", "--script", "." }, "", "script file '.' is a folder" },
        { new[] { "--screenshot", "." }, "", "--screenshot: '.' is a folder" },
        { new[] { "--headless", "--script", "-", "--script", "typo.txt" }, "", "option '--script' is given more than once" },
        { new[] { "--headless", "--frames=3", "--frames", "4" }, "", "option '--frames' is given more than once" },
        { new[] { "--headless", "--script", "-" }, "wait 1e9s\n", "script line 1: '1e9s' is longer than 24 hours of frames" },
        { new[] { "--headless", "--script", "-" }, "wait 2\nwait -1\n", "script line 2: a wait cannot be negative" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public async Task Bad_input_exits_with_2_and_says_why(string[] args, string stdin, string reason)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("broken.json"), "{ \"feed\": ");
        File.WriteAllText(folder.File("typo.txt"), "wait 1\n\nwiat 2\n");
        // Rows that test --data-dir keep their own value; the others get a folder inside the
        // temporary one. In the row that ends in --frames, the appended --data-dir comes right
        // after it, so the row also shows that an option's name is not taken as a missing value.
        IEnumerable<string> withData = args.Contains("--data-dir") ? args : args.Append("--data-dir").Append(folder.File("data"));
        Executable.Finished run = await Executable.RunAsync(folder.Path, withData, stdin);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Errors);
        // A crash could print the same reason within its stack trace, so the expected text alone
        // would not prove a handled error.
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        // One row has a dump after the line that fails. Empty output shows that the script stops
        // at the failing line.
        Assert.Equal("", run.Output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_games_own_log_lines_go_to_the_log_file_and_to_standard_error_only_with_verbose(bool verbose)
    {
        using var folder = new TempFolder();
        string[] args = { "--headless", "--scene", "level1", "--frames", "30", "--data-dir", folder.File("data") };
        // Both cases run the same scene for the same frames, so --verbose is the sole difference
        // between them.
        Executable.Finished run = await Executable.RunAsync(folder.Path, verbose ? args.Append("--verbose") : args);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Output);
        string[] logged = File.ReadAllLines(folder.File("data/engine.log"));
        // Only the end of the line is compared, so whatever precedes the message in the log does
        // not matter.
        Assert.Contains(logged, l => l.EndsWith("Hiding Banner in Utils.", StringComparison.Ordinal));
        if (verbose)
        {
            Assert.Contains("Hiding Banner in Utils.", run.Errors);
        }
        else
        {
            // Standard error must be completely empty here, not just free of this message, so a
            // new warning in this run would fail the test.
            Assert.Equal("", run.Errors);
        }
    }

    // Starting straight in a level is choosing it: the robot's rules for levels 4 to 10 and the next button go by
    // the chosen level, as they do after the selection screens.
    [Theory]
    [InlineData("level7", 7, 2)]
    [InlineData("MainMenu", 0, 0)]
    public async Task Starting_in_a_level_chooses_that_level_and_its_mission(string scene, int level, int mission)
    {
        using var folder = new TempFolder();
        Executable.Finished run = await Executable.RunAsync(folder.Path, new[] { "--headless", "--scene", scene, "--data-dir", folder.File("data"), "--script", "-" }, "dump\nquit\n");

        Assert.Equal(0, run.ExitCode);
        // Parse accepts a single JSON value, so the test also fails if the run prints more than
        // the one dump.
        JsonElement statics = JsonDocument.Parse(run.Output).RootElement.GetProperty("statics");
        // The dot belongs to the property's name; it is not a path into a nested object.
        Assert.Equal(level, statics.GetProperty("LevelSelection.LevelSelect").GetInt32());
        Assert.Equal(mission, statics.GetProperty("MissionSelection.MissionSelect").GetInt32());
    }

    [Fact]
    public async Task Headless_frames_run_and_quit_and_help_lists_the_options()
    {
        using var folder = new TempFolder();
        Executable.Finished run = await Executable.RunAsync(folder.Path, new[] { "--headless", "--frames", "20", "--data-dir", folder.File("data") });
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(folder.File("data/engine.log")));
        // Everything the run writes must lie in the data folder, so a stray file next to it fails
        // the test.
        Assert.Equal(new[] { "data" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));

        Executable.Finished help = await Executable.RunAsync(folder.Path, new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        // Options missing from this list are not checked, so a new one has to be added here to be
        // covered.
        foreach (string option in new[] { "--headless", "--scene", "--data-dir", "--settings", "--script", "--frames", "--screenshot" })
        {
            Assert.Contains(option, help.Output);
        }
    }

    /// <summary>No sound device here, and none headless: what the game plays is written all the same.</summary>
    [Fact]
    public async Task Record_audio_writes_what_a_headless_run_plays_as_a_wav_as_long_as_the_run()
    {
        using var folder = new TempFolder();
        Executable.Finished run = await Executable.RunAsync(folder.Path,
            new[] { "--headless", "--scene", "MainMenu", "--frames", "120", "--data-dir", folder.File("data"), "--record-audio", "menu.wav" });
        // Passing the error output as the message shows why the game failed, which comparing the
        // exit codes would not.
        Assert.True(run.ExitCode == 0, run.Errors);

        byte[] wav = File.ReadAllBytes(folder.File("menu.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal((short)16, BitConverter.ToInt16(wav, 34));
        // In a plain WAV header of 44 bytes, offset 34 holds the bits per sample and offset 40 the
        // size of the sound data in bytes. At 16 bits, half that size is the number of samples:
        // 88,200 bytes give 44,100. A second channel would double it and fail the comparison
        // below.
        int samples = BitConverter.ToInt32(wav, 40) / 2;
        // 120 frames of 1/60 s at 22,050 samples a second.
        Assert.Equal(120 * 22050 / 60, samples);
        // The menus' tune was playing, not silence.
        Assert.Contains(Enumerable.Range(0, samples), i => Math.Abs(BitConverter.ToInt16(wav, 44 + 2 * i)) > 3000);

        // An existing folder cannot be the output file, so this counts as bad input and exits with
        // 2, like the rows of BadInput.
        Executable.Finished folderGiven = await Executable.RunAsync(folder.Path, new[] { "--headless", "--frames", "1", "--record-audio", folder.Path });
        Assert.Equal(2, folderGiven.ExitCode);
        Assert.Contains("--record-audio", folderGiven.Errors);
    }
}
