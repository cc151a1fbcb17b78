namespace LimoStrike.Engine;

/// <summary>A window the player can choose: a windowed size, or the whole screen.</summary>
public readonly record struct WindowChoice(int Width, int Height, bool FullScreen)
{
    public static readonly WindowChoice Default = new(1280, 720, false);

    /// <summary>What the settings screen offers, in the order it goes through them.</summary>
    public static readonly IReadOnlyList<WindowChoice> Offered = new[]
    {
        Default,
        new WindowChoice(1600, 900, false),
        new WindowChoice(1920, 1080, false),
        new WindowChoice(0, 0, true),
    };

    public string Label => FullScreen ? "FULL SCREEN" : FormattableString.Invariant($"{Width}x{Height}");
}

/// <summary>
/// The window's settings the player keeps in the preferences: its size, place and full-screen state (also as
/// it was left at the end of a run), the frame-rate cap and the interface's size. A settings screen chooses;
/// the window follows from its next frame (it watches <see cref="Version"/>). The command line may override the
/// window and the cap for one run, leaving what is stored as it is.
/// </summary>
public sealed class DisplaySettings
{
    public const string WindowWidthPref = "WindowWidth";
    public const string WindowHeightPref = "WindowHeight";
    public const string WindowXPref = "WindowX";
    public const string WindowYPref = "WindowY";
    public const string FullScreenPref = "WindowFullScreen";

    /// <summary>0 or missing: 60 frames a second with vsync; a positive number: that cap without vsync; -1: no cap.</summary>
    public const string FrameCapPref = "FrameCap";

    /// <summary>The interface's size in percent; 0 or missing reads as 100.</summary>
    public const string InterfaceScalePref = "InterfaceScale";

    public const int VsyncCap = 0;
    public const int NoCap = -1;

    /// <summary>The frame caps the settings screen goes through.</summary>
    public static readonly IReadOnlyList<int> OfferedCaps = new[] { VsyncCap, 30, 60, 120, NoCap };

    /// <summary>
    /// The interface sizes, in percent, the settings screen goes through. The screens are laid out edge to
    /// edge for the normal size, so a larger one has only a little room to grow before its widgets meet.
    /// </summary>
    public static readonly IReadOnlyList<int> OfferedScales = new[] { 100, 110, 90 };

    public const int MinScale = 80;
    public const int MaxScale = 120;

    // Never smaller than this: a stored size from a broken run must not make a window nobody can see.
    private const int MinWidth = 320;
    private const int MinHeight = 180;

    private readonly Runtime _runtime;
    private WindowChoice? _windowOverride;
    private int? _capOverride;

    private DisplaySettings(Runtime runtime)
    {
        _runtime = runtime;
        runtime.InterfaceScale = InterfaceScalePercent / 100f;
    }

    /// <summary>The runtime's one display settings object; making it applies the stored interface size.</summary>
    public static DisplaySettings Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new DisplaySettings(r));

    private IPreferenceStore Prefs => _runtime.Prefs;

    /// <summary>Bumped whenever the window, the cap or the interface size may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>The command line has set the window for this run: what the window does is not stored at the end.</summary>
    public bool WindowOverridden => _windowOverride != null;

    /// <summary>The window to open or show: this run's override, else what is stored, else 1280 x 720.</summary>
    public WindowChoice Window
    {
        get
        {
            if (_windowOverride is WindowChoice w)
            {
                return w;
            }
            int width = Prefs.GetInt(WindowWidthPref);
            int height = Prefs.GetInt(WindowHeightPref);
            bool full = Prefs.GetInt(FullScreenPref) == 1;
            if (width < MinWidth || height < MinHeight)
            {
                return WindowChoice.Default with { FullScreen = full };
            }
            return new WindowChoice(width, height, full);
        }
    }

    /// <summary>Where the window's top-left corner was last left on the desktop, when it was stored.</summary>
    public (int X, int Y)? Position
    {
        get
        {
            if (_windowOverride != null || !Prefs.HasKey(WindowXPref) || !Prefs.HasKey(WindowYPref))
            {
                return null;
            }
            return (Prefs.GetInt(WindowXPref), Prefs.GetInt(WindowYPref));
        }
    }

    /// <summary>The player's choice of window: kept, and shown from the next frame.</summary>
    public void ChooseWindow(WindowChoice choice)
    {
        _windowOverride = null;
        Prefs.SetInt(FullScreenPref, choice.FullScreen ? 1 : 0);
        if (!choice.FullScreen)
        {
            Prefs.SetInt(WindowWidthPref, Math.Max(choice.Width, MinWidth));
            Prefs.SetInt(WindowHeightPref, Math.Max(choice.Height, MinHeight));
        }
        Version++;
    }

    /// <summary>This run only (--window, --fullscreen): nothing is stored, now or at the end.</summary>
    public void OverrideWindowForRun(WindowChoice choice)
    {
        _windowOverride = choice;
        Version++;
    }

    /// <summary>The window as the player left it (resized, moved, full screen), for the next run.</summary>
    public void RememberWindow(int width, int height, int x, int y, bool fullScreen)
    {
        if (_windowOverride != null)
        {
            return;
        }
        Prefs.SetInt(FullScreenPref, fullScreen ? 1 : 0);
        if (!fullScreen && width >= MinWidth && height >= MinHeight)
        {
            Prefs.SetInt(WindowWidthPref, width);
            Prefs.SetInt(WindowHeightPref, height);
            Prefs.SetInt(WindowXPref, x);
            Prefs.SetInt(WindowYPref, y);
        }
    }

    /// <summary>The frame cap in force: <see cref="VsyncCap"/>, <see cref="NoCap"/> or frames a second.</summary>
    public int FrameCap => _capOverride ?? Read(Prefs.GetInt(FrameCapPref));

    public void ChooseFrameCap(int cap)
    {
        _capOverride = null;
        Prefs.SetInt(FrameCapPref, Read(cap));
        Version++;
    }

    /// <summary>--max-fps for this run: 0 draws as fast as it can, without vsync.</summary>
    public void OverrideMaxFpsForRun(int maxFps)
    {
        _capOverride = maxFps <= 0 ? NoCap : maxFps;
        Version++;
    }

    private static int Read(int stored) => stored switch
    {
        < 0 => NoCap,
        0 => VsyncCap,
        _ => Math.Clamp(stored, 10, 1000),
    };

    public static string CapLabel(int cap) => cap switch
    {
        VsyncCap => "VSYNC",
        NoCap => "NO CAP",
        _ => FormattableString.Invariant($"{cap} FPS"),
    };

    /// <summary>The interface's size in percent, <see cref="MinScale"/> to <see cref="MaxScale"/>.</summary>
    public int InterfaceScalePercent
    {
        get
        {
            int stored = Prefs.GetInt(InterfaceScalePref);
            return stored == 0 ? 100 : Math.Clamp(stored, MinScale, MaxScale);
        }
    }

    /// <summary>Kept, and the interface is laid out at the new size at once.</summary>
    public void ChooseInterfaceScale(int percent)
    {
        Prefs.SetInt(InterfaceScalePref, Math.Clamp(percent, MinScale, MaxScale));
        _runtime.InterfaceScale = InterfaceScalePercent / 100f;
        Version++;
    }
}
