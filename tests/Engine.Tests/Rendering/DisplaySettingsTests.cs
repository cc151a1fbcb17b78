/*
 * Checks how window, frame cap and interface size are chosen, stored and read back. Display and
 * Prefs are two views of one runtime: tests act through Display and look into Prefs to see what
 * was stored, or write Prefs directly to see how a stored value is read. Values set for the run
 * take precedence over stored ones without replacing them. xUnit creates a new instance for each
 * test, so every test has its own TestWorld.
 */
namespace LimoStrike.Engine.Tests.Rendering;

public sealed class DisplaySettingsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fetched from the runtime on each use, so an override made through one lookup has to be
    /// visible through the next.
    /// </summary>
    private DisplaySettings Display => DisplaySettings.Of(_world.Runtime);

    private IPreferenceStore Prefs => _world.Runtime.Prefs;

    [Fact]
    public void A_chosen_window_is_kept_and_a_window_left_behind_is_remembered_for_the_next_run()
    {
        Assert.Equal(WindowChoice.Default, Display.Window);
        Assert.Null(Display.Position);

        int version = Display.Version;
        Display.ChooseWindow(new WindowChoice(1600, 900, false));
        Assert.True(Display.Version > version);
        Assert.Equal(new WindowChoice(1600, 900, false), Display.Window);

        Display.RememberWindow(1000, 600, 40, 30, fullScreen: false);
        Assert.Equal((new WindowChoice(1000, 600, false), (40, 30)), (Display.Window, Display.Position!.Value));

        // Full screen keeps the size and place to come back to.
        Display.RememberWindow(1920, 1080, 0, 0, fullScreen: true);
        // The reported 1920 x 1080 at 0, 0 is dropped and only the full screen flag changes.
        Assert.Equal((new WindowChoice(1000, 600, true), (40, 30)), (Display.Window, Display.Position!.Value));
    }

    [Fact]
    public void The_command_lines_window_holds_for_the_run_and_stores_nothing()
    {
        Display.ChooseWindow(new WindowChoice(1600, 900, false));
        Display.OverrideWindowForRun(new WindowChoice(1024, 576, true));

        // Has no effect while an override holds: neither this size nor the position is kept, and
        // the 1600 x 900 chosen earlier stays in the store.
        Display.RememberWindow(800, 450, 5, 5, fullScreen: false);

        Assert.Equal(new WindowChoice(1024, 576, true), Display.Window);
        Assert.Null(Display.Position);
        Assert.Equal((1600, 900, 0), (Prefs.GetInt(DisplaySettings.WindowWidthPref), Prefs.GetInt(DisplaySettings.WindowHeightPref), Prefs.GetInt(DisplaySettings.FullScreenPref)));
    }

    [Theory]
    [InlineData(100, 50, 1280, 720)]
    [InlineData(0, 0, 1280, 720)]
    [InlineData(2560, 1440, 2560, 1440)]
    public void A_stored_window_too_small_to_see_opens_at_the_normal_size(int width, int height, int openWidth, int openHeight)
    {
        // Written past ChooseWindow, so that the reading side has to deal with the bad size. Both
        // 100 x 50 and 0 x 0 open at 1280 x 720.
        Prefs.SetInt(DisplaySettings.WindowWidthPref, width);
        Prefs.SetInt(DisplaySettings.WindowHeightPref, height);

        Assert.Equal((openWidth, openHeight), (Display.Window.Width, Display.Window.Height));
    }

    [Theory]
    [InlineData(0, DisplaySettings.VsyncCap)]
    [InlineData(-7, DisplaySettings.NoCap)]
    [InlineData(3, 10)]
    [InlineData(144, 144)]
    public void The_stored_frame_cap_reads_as_vsync_no_cap_or_a_sensible_rate(int stored, int cap)
    {
        // Zero reads as vsync and a negative number as no cap; a positive rate that is too low is
        // raised, 3 becoming 10, and 144 passes unchanged.
        Prefs.SetInt(DisplaySettings.FrameCapPref, stored);
        Assert.Equal(cap, Display.FrameCap);
    }

    [Fact]
    public void Max_fps_overrides_the_cap_for_the_run_and_a_choice_takes_over_again()
    {
        Display.ChooseFrameCap(120);
        // Zero means no cap here, unlike a stored zero, which means vsync. The stored 120 stays
        // untouched.
        Display.OverrideMaxFpsForRun(0);
        Assert.Equal(DisplaySettings.NoCap, Display.FrameCap);
        Assert.Equal(120, Prefs.GetInt(DisplaySettings.FrameCapPref));

        // A new choice ends the override, which would otherwise still report no cap.
        Display.ChooseFrameCap(30);
        Assert.Equal(30, Display.FrameCap);
    }

    [Fact]
    public void The_interface_size_is_applied_to_the_layout_at_once_within_its_bounds()
    {
        Display.ChooseInterfaceScale(110);
        Assert.Equal(1.1f, _world.Runtime.InterfaceScale, 3);
        // A larger interface leaves fewer layout units across the screen: 1280 / 1.1 is about
        // 1163.6.
        Assert.Equal(1280f / 1.1f, Canvas.ScreenOf(_world.Runtime).Width, 1);

        // A value beyond the range is brought down to the maximum, not refused.
        Display.ChooseInterfaceScale(500);
        Assert.Equal(DisplaySettings.MaxScale, Display.InterfaceScalePercent);
    }
}
