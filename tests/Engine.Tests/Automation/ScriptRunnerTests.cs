/*
 * Runs short scripts against a fresh ScriptWorld and checks what they did to the runtime:
 * operations called on components, buttons tapped, input held, scenes loaded, state dumped.
 * Scripts usually go through world.Run, which drives a headless frame loop until the script ends,
 * so the frame numbers in the asserts can be counted from the wait lines. The tests that save a
 * screenshot instead call RunUntilWait on a runner of their own, because Run passes no screenshot
 * taker. Effects are read back from the probe components, the runtime's services or the JSON lines
 * in Dumps.
 */
using LimoStrike.Engine.Automation;

namespace LimoStrike.Engine.Tests.Automation;

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// The parameter type decides how the text is read: 42 stays a string for SetLabel, while 5
    /// becomes an int for Pick, which takes the string form when the text is no number. What
    /// follows the operation name is one argument here, so "two words" keeps its space. Boost gets
    /// one written argument and records two values.
    /// </summary>
    [Theory]
    [InlineData("Reset", "Reset()")]
    [InlineData("SetLives 4", "SetLives(int 4)")]
    [InlineData("SetLives -2", "SetLives(int -2)")]
    [InlineData("SetSpeed 0.5", "SetSpeed(float 0.5)")]
    [InlineData("SetSpeed 2", "SetSpeed(float 2)")]
    [InlineData("SetDelay 1e-3", "SetDelay(double 0.001)")]
    [InlineData("SetArmed true", "SetArmed(bool True)")]
    [InlineData("SetArmed false", "SetArmed(bool False)")]
    [InlineData("SetLabel 42", "SetLabel(string 42)")]
    [InlineData("SetLabel two words", "SetLabel(string two words)")]
    [InlineData("SetMode Chase", "SetMode(ProbeMode Chase)")]
    [InlineData("Pick 5", "Pick(int 5)")]
    [InlineData("Pick five", "Pick(string five)")]
    [InlineData("Boost 3", "Boost(3, True)")]
    public void Call_converts_the_argument_to_the_operations_parameter(string operationAndArg, string expected)
    {
        using var world = new ScriptWorld();
        world.Run($"call Root/Board Switchboard {operationAndArg}");
        Assert.Equal(expected, world.Object("Root/Board").GetComponent<Switchboard>()!.lastCall);
    }

    [Fact]
    public void Call_reaches_a_static_operation_of_the_components_class()
    {
        // lastStaticCall belongs to the class, not to a world, so its value outlives the world
        // that set it; the assert holds because this script has just written it.
        using var world = new ScriptWorld();
        world.Run("call Root/Board Switchboard Announce menu");
        Assert.Equal("Announce(menu)", Switchboard.lastStaticCall);
    }

    [Fact]
    public void Call_reaches_inactive_objects_by_bare_name_and_starts_sequences()
    {
        // Sleeper is inactive and a child of Root, so the lookup by bare name must search below
        // the roots and ignore the active flag. The wait keeps the loop running; without it the
        // script would end before Countdown had taken its later steps.
        using var world = new ScriptWorld();
        world.Run("call Sleeper Switchboard SetLives 1\ncall Board Switchboard Countdown\nwait 3");
        Assert.Equal("SetLives(int 1)", world.Object("Root/Sleeper").GetComponent<Switchboard>()!.lastCall);
        // The first step runs at once, then one step each frame.
        Assert.Equal(4, world.Object("Root/Board").GetComponent<Switchboard>()!.sequenceSteps);
    }

    /// <summary>
    /// 99999999999 is all digits but beyond the int maximum of 2147483647, so it is refused rather
    /// than wrapped. Shop exists but is not interactable, and only build indices 0 and 1 are
    /// registered. A missing component is reported with the full path Root/Board though the script
    /// wrote Board.
    /// </summary>
    [Theory]
    [InlineData("call Nowhere Switchboard Reset", "no object 'Nowhere'")]
    [InlineData("call Root/Nowhere Switchboard Reset", "no object 'Root/Nowhere'")]
    [InlineData("call Board Probe Reset", "'Root/Board' has no component 'Probe'")]
    [InlineData("call Board Switchboard Explode", "Switchboard has no public operation 'Explode'")]
    [InlineData("call Board Switchboard SetLives many", "'many' cannot be converted to an integer for Switchboard.SetLives")]
    [InlineData("call Board Switchboard SetLives 99999999999", "cannot be converted to an integer")]
    [InlineData("call Board Switchboard SetArmed yes", "'yes' cannot be converted to true/false")]
    [InlineData("call Board Switchboard SetMode Flee", "cannot be converted to ProbeMode (Idle, Chase)")]
    [InlineData("call Board Switchboard Reset 3", "Switchboard.Reset takes 0 argument(s), not 1")]
    [InlineData("call Board Switchboard SetLives", "Switchboard.SetLives takes 1 argument(s), not 0")]
    [InlineData("call Board Switchboard Fail", "Switchboard.Fail failed: InvalidOperationException: boom")]
    [InlineData("tap Nope", "no active interactable button 'Nope'")]
    [InlineData("tap Shop", "no active interactable button 'Shop'")]
    [InlineData("scene Nowhere", "no scene named 'Nowhere'")]
    [InlineData("scene 7", "no scene with build index 7")]
    [InlineData("screenshot shot.png", "screenshot needs the window; this run is headless")]
    public void A_line_that_cannot_be_carried_out_stops_the_script(string line, string reason)
    {
        using var world = new ScriptWorld();
        ScriptException e = Assert.Throws<ScriptException>(() => world.Run($"wait 2\n# then\n{line}\ndump"));
        Assert.StartsWith("script line 3: ", e.Message);
        Assert.Contains(reason, e.Message);
        // Nothing after the bad line ran.
        Assert.Empty(world.Dumps.ToString());
        Assert.False(File.Exists("shot.png"));
    }

    /// <summary>
    /// The label Play and the object name PlayButton belong to the same button, so both lines raise
    /// one counter to 2.
    /// </summary>
    [Fact]
    public void Tap_finds_a_button_by_label_or_object_name()
    {
        using var world = new ScriptWorld();
        world.Run("tap Play\ntap PlayButton");
        Assert.Equal(2, world.PlayTaps);
    }

    /// <summary>
    /// A tap right after a load waits one frame so that the objects have started: the first case
    /// dumps at frame 1, the second at 2 + 1 = 3. In the third the scene started during the wait,
    /// so the tap costs no frame and the dump comes at 2.
    /// </summary>
    [Theory]
    [InlineData("tap Play\ndump", 1)]
    [InlineData("wait 2\nscene Yard\ntap Play\ndump", 3)]
    [InlineData("wait 2\ntap Play\ndump", 2)]
    public void Tap_waits_for_the_loaded_scene_to_start(string script, long dumpFrame)
    {
        using var world = new ScriptWorld();
        world.Run(script);
        Assert.Equal(1, world.PlayTaps);
        Assert.Equal(0, world.PlayTapsBeforeStart);
        Assert.Equal(dumpFrame, world.DumpLines()[0].RootElement.GetProperty("frame").GetInt64());
    }

    /// <summary>
    /// At 60 frames a second 0.5s is 30 frames, so the dumps fall at 3 and 3 + 30 = 33; wait 0 adds
    /// none, and the final wait 2 still runs out, ending at 35.
    /// </summary>
    [Fact]
    public void Waits_run_whole_frames_and_the_script_ends_after_its_last_line()
    {
        using var world = new ScriptWorld();
        FrameLoop loop = world.Run("wait 3\ndump\nwait 0.5s\ndump\nwait 0\ndump\nwait 2");
        List<long> frames = world.DumpLines().Select(d => d.RootElement.GetProperty("frame").GetInt64()).ToList();
        Assert.Equal(new long[] { 3, 33, 33 }, frames);
        Assert.Equal(35, loop.Frames);
        Assert.Equal(35, world.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Quit_and_the_frame_limit_end_the_loop_early()
    {
        using (var world = new ScriptWorld())
        {
            // The quit takes effect before another frame runs: the count stays 2, and the wait and
            // dump behind it are not reached.
            FrameLoop loop = world.Run("wait 2\nquit\nwait 50\ndump");
            Assert.Equal(2, loop.Frames);
            Assert.True(world.Runtime.QuitRequested);
            Assert.Empty(world.Dumps.ToString());
        }
        using (var world = new ScriptWorld())
        {
            // The limit cuts the wait of 100 short at frame 10, without an error.
            Assert.Equal(10, world.Run("wait 100\ndump", frameLimit: 10).Frames);
        }
    }

    [Fact]
    public void Key_tap_is_down_for_one_frame_and_up_the_next_while_key_down_holds()
    {
        using var world = new ScriptWorld();
        // J, not Space: the yard shows a button, and Space presses the focused one.
        world.Run("wait 1\nkey tap J\nwait 3\nkey down J\nwait 2\nkey up J\nwait 1");
        // The first wait uses frame 1, so the tap is down in 2 and up in 3. The wait of 3 ends
        // with frame 4, so key down lands in 5 and key up in 7. J is still held in frame 6, which
        // adds no entry to either list.
        KeyWatcher watcher = world.Object("Board").GetComponent<KeyWatcher>()!;
        Assert.Equal(new long[] { 2, 5 }, watcher.downFrames);
        Assert.Equal(new long[] { 3, 7 }, watcher.upFrames);
    }

    [Fact]
    public void Pad_buttons_and_sticks_are_held_until_let_go()
    {
        using var world = new ScriptWorld();
        InputState input = world.Runtime.Input;
        world.Run("pad down RT\npad stick left 0.5 1\npad stick right 0 -1\nwait 1");
        Assert.Equal((1f, 0f), (input.Trigger(right: true), input.Trigger(right: false)));
        Assert.Equal((0.5f, 1f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));
        Assert.Equal(new System.Numerics.Vector2(0f, -1f), input.RightStick);

        // The second script gets a new runner and loop but the same Runtime, so it has to let go
        // of what the first left held. Start still reads as just pressed after the run, because
        // the one waited frame is the frame of the press.
        world.Run("pad up RT\npad stick left release\npad stick right release\npad tap Start\nwait 1");
        Assert.Equal(0f, input.Trigger(right: true));
        Assert.Equal((0f, 0f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));
        Assert.True(input.GetKeyDown(Key.GamepadStart));
    }

    [Fact]
    public void Axis_joystick_pref_and_scene_change_the_runtime()
    {
        using var world = new ScriptWorld();
        world.Run("axis Horizontal 0.75\njoystick Move 0.5 -0.25\npref Coins 12\nwait 1");
        Assert.Equal(0.75f, world.Object("Board").GetComponent<KeyWatcher>()!.horizontal);
        Assert.True(world.Runtime.Input.TryGetJoystick("Move", out System.Numerics.Vector2 stick));
        Assert.Equal(new System.Numerics.Vector2(0.5f, -0.25f), stick);
        Assert.Equal(12, world.Runtime.Prefs.GetInt("Coins"));

        // Garage is loaded by its build index and Yard by its name. The dump between them shows
        // that a load has taken place before the next line runs.
        world.Run("axis Horizontal release\njoystick Move release\nscene 1\ndump\nscene Yard");
        Assert.Equal(0f, world.Runtime.Input.GetAxis("Horizontal"));
        Assert.False(world.Runtime.Input.TryGetJoystick("Move", out _));
        Assert.Equal("Garage", world.DumpLines()[0].RootElement.GetProperty("scene").GetString());
        Assert.Equal("Yard", world.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void Screenshot_goes_to_the_window_with_the_exact_path()
    {
        using var world = new ScriptWorld();
        var camera = new RecordingScreenshots();
        // The script has no wait, so no frame loop is needed. The path is the whole rest of the
        // line, which keeps the space in "a b.png".
        world.Runner("screenshot shots/a b.png\nscreenshot out.png", camera).RunUntilWait();
        Assert.Equal(new[] { "shots/a b.png", "out.png" }, camera.Paths);
    }

    [Fact]
    public void Screenshot_onto_a_folder_is_a_script_error()
    {
        using var world = new ScriptWorld();
        var camera = new RecordingScreenshots();
        // The folder must really exist to bring about this error. The quotes put around it in the
        // script are gone from the message, which shows the bare path.
        string folder = Directory.CreateTempSubdirectory("shot-folder").FullName;
        try
        {
            ScriptException e = Assert.Throws<ScriptException>(() => world.Runner($"screenshot \"{folder}\"", camera).RunUntilWait());
            Assert.Equal($"script line 1: screenshot '{folder}' is a folder", e.Message);
            Assert.Empty(camera.Paths);
        }
        finally
        {
            // Delete without recursion removes only an empty folder, so it would throw if
            // something had been written into it.
            Directory.Delete(folder);
        }
    }

    /// <summary>
    /// Keeps the paths in call order and writes no image, so a test can compare them without a
    /// window.
    /// </summary>
    private sealed class RecordingScreenshots : IScreenshotTaker
    {
        public List<string> Paths { get; } = new();

        public void SaveScreenshot(string path) => Paths.Add(path);
    }
}
