using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The window's size, place, full-screen state and frame cap as the display settings want them: applied
/// when the window opens, again whenever a choice changes (the settings screen, F11), and remembered for the
/// next run when the window closes.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly Runtime _runtime;
    private int _seenVersion = -1;
    private WindowChoice _window;
    private int _cap = int.MinValue;
    private (int Width, int Height) _windowed = (WindowChoice.Default.Width, WindowChoice.Default.Height);

    public WindowPlacement(Runtime runtime) => _runtime = runtime;

    private DisplaySettings Display => DisplaySettings.Of(_runtime);

    /// <summary>The flags and size to open the window with (full screen is entered once it is open).</summary>
    public (ConfigFlags Flags, int Width, int Height) OpeningFlags()
    {
        WindowChoice window = Display.Window;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (Display.FrameCap == DisplaySettings.VsyncCap)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        return (flags, window.Width, window.Height);
    }

    /// <summary>Right after the window opened: its place, full screen and cap as chosen.</summary>
    public void Opened()
    {
        WindowChoice window = Display.Window;
        _windowed = (window.Width, window.Height);
        if (!window.FullScreen && Display.Position is (int x, int y) && OnAMonitor(x, y, window.Width, window.Height))
        {
            Raylib.SetWindowPosition(x, y);
        }
        if (window.FullScreen)
        {
            EnterFullScreen();
        }
        _window = window;
        ApplyCap(Display.FrameCap);
        _seenVersion = Display.Version;
        Report();
    }

    /// <summary>Once a frame: F11 switches full screen (kept as the player's choice); changed choices are applied.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            WindowChoice now = Display.Window;
            Display.ChooseWindow(Raylib.IsWindowFullscreen() ? now with { FullScreen = false, Width = _windowed.Width, Height = _windowed.Height } : now with { FullScreen = true });
        }
        if (Display.Version == _seenVersion)
        {
            return;
        }
        _seenVersion = Display.Version;
        WindowChoice wanted = Display.Window;
        if (wanted != _window)
        {
            ApplyWindow(wanted);
            _window = wanted;
            Report();
        }
        if (Display.FrameCap != _cap)
        {
            ApplyCap(Display.FrameCap);
        }
    }

    private void ApplyWindow(WindowChoice wanted)
    {
        if (wanted.FullScreen)
        {
            if (!Raylib.IsWindowFullscreen())
            {
                EnterFullScreen();
            }
            return;
        }
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        _windowed = (wanted.Width, wanted.Height);
        Raylib.SetWindowSize(wanted.Width, wanted.Height);
    }

    private void EnterFullScreen()
    {
        _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        // Going full screen at the monitor's own size keeps its resolution as it is.
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private void ApplyCap(int cap)
    {
        _cap = cap;
        bool vsync = cap == DisplaySettings.VsyncCap;
        if (vsync != Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            if (vsync)
            {
                // Setting a state also sets full screen to what the flags say, so the present state goes along.
                Raylib.SetWindowState(ConfigFlags.VSyncHint | (Raylib.IsWindowFullscreen() ? ConfigFlags.FullscreenMode : 0));
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        Raylib.SetTargetFPS(cap switch
        {
            DisplaySettings.VsyncCap => 60,
            DisplaySettings.NoCap => 0,
            _ => cap,
        });
        _runtime.Log.Write("Window: frame rate " + DisplaySettings.CapLabel(cap).ToLowerInvariant());
    }

    private void Report()
    {
        Vector2 at = Raylib.GetWindowPosition();
        _runtime.Log.Write(Raylib.IsWindowFullscreen()
            ? FormattableString.Invariant($"Window: full screen {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}")
            : FormattableString.Invariant($"Window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at {(int)at.X},{(int)at.Y}"));
    }

    /// <summary>As the window closes: its size, place and full-screen state for the next run (not when the command line set them).</summary>
    public void Remember()
    {
        Vector2 at = Raylib.GetWindowPosition();
        bool full = Raylib.IsWindowFullscreen();
        (int w, int h) = full ? _windowed : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Display.RememberWindow(w, h, (int)at.X, (int)at.Y, full);
    }

    /// <summary>A window placed there shows its title bar on one of the monitors (a monitor unplugged since does not count).</summary>
    private static bool OnAMonitor(int x, int y, int width, int height)
    {
        int grab = Math.Min(width, 100);
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 p = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m);
            int mh = Raylib.GetMonitorHeight(m);
            if (x + grab > p.X && x < p.X + mw - grab && y >= p.Y && y < p.Y + mh - 20 && height > 0)
            {
                return true;
            }
        }
        return false;
    }
}
