/*
 * Checks that script lines become the right commands, that bad lines are reported with their
 * number and reason, and that a script can be read from a live stream. Single lines go through
 * ScriptParser, whole texts and readers through ScriptSource. The two nested readers stand in for
 * a pipe: one counts the lines taken from it, the other blocks until a line is added.
 */
using System.Numerics;
using LimoStrike.Engine.Automation;

namespace LimoStrike.Engine.Tests.Automation;

public sealed class ScriptParserTests
{
    /// <summary>
    /// Seconds become frames at 60 a second: 5.5s gives 330. A wait above zero lasts at least one
    /// frame, so 0.008s, which is 0.48 of a frame, gives 1, while 0s stays 0. The longest wait,
    /// 86400s or 5184000 frames, is still accepted. A call's argument is the whole rest of the
    /// line, so a path with a space needs quotes there, while tap takes its text with or without
    /// them. A scene given as a number fills both name and index; "GamePlayFinal 2" is only a name.
    /// </summary>
    public static TheoryData<string, ScriptCommand> GoodLines => new()
    {
        { "wait 12", new WaitCommand(12) },
        { "wait 2s", new WaitCommand(120) },
        { "wait 5.5s", new WaitCommand(330) },
        { "wait 0", new WaitCommand(0) },
        { "wait 0s", new WaitCommand(0) },
        { "wait 0.008s", new WaitCommand(1) },
        { "wait 86400s", new WaitCommand(5_184_000) },
        { "wait 5184000", new WaitCommand(5_184_000) },
        { "tap Play", new TapCommand("Play") },
        { "tap Level 1", new TapCommand("Level 1") },
        { "tap \"Level 1\"", new TapCommand("Level 1") },
        { "call Canvas/Pause PauseMenu Resume", new CallCommand("Canvas/Pause", "PauseMenu", "Resume", null) },
        { "call Player Health Damage 12.5", new CallCommand("Player", "Health", "Damage", "12.5") },
        { "call \"Pause Menu\" Menu Say two words", new CallCommand("Pause Menu", "Menu", "Say", "two words") },
        { "key down W", new KeyCommand(KeyAction.Down, Key.W) },
        { "key up LeftShift", new KeyCommand(KeyAction.Up, Key.LeftShift) },
        { "key tap escape", new KeyCommand(KeyAction.Tap, Key.Escape) },
        { "pad down A", new PadCommand(KeyAction.Down, Key.GamepadA) },
        { "pad up rt", new PadCommand(KeyAction.Up, Key.GamepadRightTrigger) },
        { "pad tap Back", new PadCommand(KeyAction.Tap, Key.GamepadBack) },
        { "pad tap Left", new PadCommand(KeyAction.Tap, Key.GamepadLeft) },
        { "pad stick left 0.5 -1", new PadStickCommand(false, new Vector2(0.5f, -1f)) },
        { "pad stick right 0 1", new PadStickCommand(true, new Vector2(0f, 1f)) },
        { "pad stick left release", new PadStickCommand(false, null) },
        { "axis Horizontal -0.5", new AxisCommand("Horizontal", -0.5f) },
        { "axis Vertical release", new AxisCommand("Vertical", null) },
        { "joystick Move 0.25 -1", new JoystickCommand("Move", new Vector2(0.25f, -1f)) },
        { "joystick Move release", new JoystickCommand("Move", null) },
        { "scene MainMenu", new SceneCommand("MainMenu", null) },
        { "scene GamePlayFinal 2", new SceneCommand("GamePlayFinal 2", null) },
        { "scene 3", new SceneCommand("3", 3) },
        { "pref Coins -40", new PrefCommand("Coins", -40) },
        { "  dump  ", new DumpCommand() },
        { "screenshot shots/menu.png", new ScreenshotCommand("shots/menu.png") },
        { "quit", new QuitCommand() },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parser_reads_each_command(string line, ScriptCommand expected)
    {
        ScriptCommand? parsed = ScriptParser.ParseLine(line, 4);
        // The commands are records and compare by value, line number included, so the number
        // handed to the parser is put into the expected command first.
        Assert.Equal(expected with { Line = 4 }, parsed);
    }

    [Fact]
    public void Parser_skips_blank_and_comment_lines_but_counts_them()
    {
        List<ScriptCommand> commands = ScriptParser.ParseAll(new[] { "# warm up", "", "   ", "wait 3", "  # indented note", "dump" });
        Assert.Equal(new ScriptCommand[] { new WaitCommand(3) { Line = 4 }, new DumpCommand { Line = 6 } }, commands);
    }

    /// <summary>
    /// Each reason is only a part of the message. Command words are case-sensitive, though key
    /// names are not. Waits have several ways to fail: 86400.01s is 5184000.6 frames and so just
    /// over the limit, a whole number too large for an integer is still reported as too long, and
    /// 1e400s, beyond the range of a double, is reported as no number.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("Wait 3", "unknown command 'Wait'")]
    [InlineData("wait", "expected 'wait N'")]
    [InlineData("wait soon", "'soon' is not a number of frames")]
    [InlineData("wait -2", "a wait cannot be negative: '-2'")]
    [InlineData("wait -0.5s", "a wait cannot be negative: '-0.5s'")]
    [InlineData("wait 1e9s", "'1e9s' is longer than 24 hours of frames (5184000)")]
    [InlineData("wait 86400.01s", "'86400.01s' is longer than 24 hours of frames")]
    [InlineData("wait 5184001", "'5184001' is longer than 24 hours of frames")]
    [InlineData("wait 99999999999999999999", "'99999999999999999999' is longer than 24 hours of frames")]
    [InlineData("wait 1e400s", "'1e400s' is not a number of seconds")]
    [InlineData("wait 1.5", "'1.5' is not a number of frames")]
    [InlineData("wait xs", "'xs' is not a number of seconds")]
    [InlineData("wait 3 4", "expected 'wait N'")]
    [InlineData("tap", "expected 'tap TEXT'")]
    [InlineData("call Player Health", "expected 'call PATH COMPONENT OPERATION [ARG]'")]
    [InlineData("key press W", "expected 'key down|up|tap KEY', not 'key press'")]
    [InlineData("key down Hyperdrive", "unknown key 'Hyperdrive'")]
    [InlineData("key tap", "expected 'key down|up|tap KEY'")]
    [InlineData("pad press A", "expected 'pad down|up|tap BUTTON'")]
    [InlineData("pad tap Z", "unknown pad button 'Z'")]
    [InlineData("pad tap", "expected 'pad down|up|tap BUTTON'")]
    [InlineData("pad stick middle 0 1", "expected 'pad down|up|tap BUTTON'")]
    [InlineData("pad stick left 1", "expected 'pad down|up|tap BUTTON'")]
    [InlineData("pad stick left up down", "'up down' is not a pair of numbers")]
    [InlineData("axis Horizontal", "expected 'axis NAME VALUE'")]
    [InlineData("axis Horizontal left", "'left' is not a number")]
    [InlineData("joystick Move 1", "expected 'joystick NAME X Y'")]
    [InlineData("joystick Move up down", "'up down' is not a pair of numbers")]
    [InlineData("scene", "expected 'scene NAME|INDEX'")]
    [InlineData("pref Coins", "expected 'pref KEY VALUE'")]
    [InlineData("pref Coins 1.5", "preference values are integers, not '1.5'")]
    [InlineData("dump now", "'now' is not expected here")]
    [InlineData("quit 0", "'0' is not expected here")]
    [InlineData("screenshot", "expected 'screenshot FILE'")]
    [InlineData("tap \"Play", "a double quote is not closed")]
    public void A_bad_line_is_reported_with_its_line_number(string line, string reason)
    {
        // The bad line comes third, after a comment and a blank line, which count as lines too.
        ScriptException e = Assert.Throws<ScriptException>(() => ScriptSource.FromText($"# setup\n\n{line}\ndump\n"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("script line 3: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_streamed_script_reads_no_further_than_the_command_it_hands_out()
    {
        // A pipe's next line may not exist yet: each Next must stop at the line it returns.
        var reader = new StepReader("# hi", "dump", "", "bogus");
        ScriptSource source = ScriptSource.FromReader(reader);
        Assert.Equal(new DumpCommand { Line = 2 }, source.Next());
        Assert.Equal(2, reader.LinesRead);
        ScriptException e = Assert.Throws<ScriptException>(() => source.Next());
        Assert.Equal("script line 4: unknown command 'bogus'", e.Message);
    }

    /// <summary>
    /// ReadLine blocks while the collection is empty, and the line it waits for is added by the
    /// hook. The hook therefore has to run while the read is still waiting, or the test would hang.
    /// </summary>
    [Fact]
    public void While_no_line_has_arrived_the_idle_hook_runs_and_can_end_the_script()
    {
        var lines = new System.Collections.Concurrent.BlockingCollection<string?>();
        var reader = new QueueReader(lines);
        int idleCalls = 0;
        bool keepGoing = true;
        ScriptSource source = ScriptSource.FromReader(reader, () =>
        {
            // The first idle moments let a line in; later ones stand for the window being closed.
            if (++idleCalls == 3)
            {
                lines.Add("dump");
            }
            return keepGoing;
        });
        Assert.Equal(new DumpCommand { Line = 1 }, source.Next());
        // More than three calls are allowed, since the hook may run again before the added line
        // comes through.
        Assert.True(idleCalls >= 3);
        // The hook reads this captured variable, so its next call returns false. Next must then
        // give null, the end of the script, although no further line has come and the reader has
        // not ended.
        keepGoing = false;
        Assert.Null(source.Next());
        // Releases a read that is still waiting: Take throws on an empty collection once adding is
        // complete, instead of blocking for good.
        lines.CompleteAdding();
    }

    private sealed class QueueReader(System.Collections.Concurrent.BlockingCollection<string?> lines) : TextReader
    {
        public override string? ReadLine() => lines.Take();
    }

    private sealed class StepReader(params string[] lines) : TextReader
    {
        public int LinesRead { get; private set; }

        /// <summary>
        /// Counts only lines handed out; the null that marks the end leaves LinesRead as it is.
        /// </summary>
        public override string? ReadLine() => LinesRead < lines.Length ? lines[LinesRead++] : null;
    }
}
