using System.Diagnostics;
using LimoStrike.Engine;
using LimoStrike.Engine.Automation;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The desktop window: opens it, feeds the runtime's input each frame, draws the world and the interface,
/// plays sounds and takes screenshots. The program's loop is BeginFrame, runtime.Tick, Draw, until ShouldClose.
/// </summary>
public sealed class WindowHost : IScreenshotTaker, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Limo Strike";

    private readonly Runtime _runtime;
    private readonly InputReader _input;
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private SceneRenderer? _scene;
    private readonly InterfaceRenderer _interface;
    private RaylibAudio? _audio;
    private bool _audioTried;
    private bool _disposed;
    private bool _pointingHand;
    private readonly WindowPlacement _placement;
    private readonly WindowOptions _options;
    private readonly bool _msaa;
    private PostAntialias? _post;
    private bool _postTried;
    private readonly List<double>? _frameTimes;
    private readonly List<double>? _cpuTimes;
    private readonly Process? _process;
    private double _lastCpu;
    private long _lastFrameEnd;
    private double _firstFrameMs = -1;
    private double _firstGameFrameMs = -1;
    private long _sceneLoadedAt = -1;
    private int _sceneIndex = -1;

    public WindowHost(Runtime runtime, WindowOptions? options = null)
    {
        _runtime = runtime;
        options ??= new WindowOptions();
        _options = options;
        _placement = new WindowPlacement(runtime);
        RenderSettings quality = RenderSettings.Of(runtime);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Auto learns what the graphics are only once a window exists; it starts without antialiasing,
        // which is what a software rasterizer wants, and reopens with it on a graphics card.
        // On a software rasterizer multisampling shades every sample, so high quality there smooths its
        // edges after the frame instead (see PostAntialias); a window is opened without it first to ask.
        Open(msaa: false);
        string? renderer = GlInfo.Renderer();
        bool software = renderer == null || GlInfo.IsSoftware(renderer);
        quality.SetDetected(software ? RenderQuality.Low : RenderQuality.High);
        bool msaa = !software && quality.Chosen != RenderQuality.Low;
        if (msaa)
        {
            Raylib.CloseWindow();
            Open(msaa);
        }
        _msaa = msaa;
        runtime.Log.Write($"Graphics: {renderer ?? "unknown"}; picture quality {quality.Effective.ToString().ToLowerInvariant()}{(msaa ? " with 4x antialiasing" : quality.Effective == RenderQuality.High ? " with edge smoothing" : "")}");
        _input = new InputReader(runtime);
        // A copied text (the address a link dialogue shows) goes on the desktop's own clipboard.
        runtime.Clipboard.Backend = Raylib.SetClipboardText;
        _textures = new TextureCache();
        _text = new TextRenderer(runtime.Log);
        _interface = new InterfaceRenderer(_text, _textures);
        if (options.FrameTimesFile != null)
        {
            _frameTimes = new List<double>(4096);
            _cpuTimes = new List<double>(4096);
            _process = Process.GetCurrentProcess();
        }
    }

    private void Open(bool msaa)
    {
        // The size, place, full screen and frame cap the player chose (or the command line asked for).
        (ConfigFlags flags, int width, int height) = _placement.OpeningFlags();
        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }
        Raylib.SetWindowMinSize(320, 180);
        WindowIcon.Apply();
        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _placement.Opened();
    }

    /// <summary>The person closed the window; the program should run the quit hooks and stop.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>The frame time raylib measured for the last frame, in seconds.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    private ReferenceSpace Space => ReferenceSpace.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _runtime.InterfaceScale);

    /// <summary>Reads keyboard, gamepad and mouse into the runtime's input; opens the sound device on first use.</summary>
    public void BeginFrame()
    {
        if (!_audioTried)
        {
            _audioTried = true;
            _audio = RaylibAudio.TryOpen(_runtime.Audio);
            if (_audio != null)
            {
                _runtime.Audio.Backend = _audio;
            }
        }
        _audio?.Update(_runtime.Audio);
        _placement.Update();
        _input.Read(Space);
    }

    /// <summary>
    /// The first frame, shown while the game is still being built: the title screen's dusk sky, so the
    /// splash that follows comes up over the same colours.
    /// </summary>
    public void DrawStartFrame()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(8, 8, 14, 255));
        int a = h * 260 / 720;
        int b = h * 470 / 720;
        Raylib.DrawRectangleGradientV(0, 0, w, a, new RlColor(0x14, 0x0a, 0x33, 255), new RlColor(0x6a, 0x24, 0x70, 255));
        Raylib.DrawRectangleGradientV(0, a, w, b - a, new RlColor(0x6a, 0x24, 0x70, 255), new RlColor(0xff, 0x8a, 0x3d, 255));
        Raylib.DrawRectangleGradientV(0, b, w, h - b, new RlColor(0x20, 0x18, 0x30, 255), new RlColor(0x08, 0x08, 0x0e, 255));
        Raylib.EndDrawing();
        MarkFrameShown();
    }

    /// <summary>Draws one frame: world, world texts, then the canvases.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Render();
        Raylib.EndDrawing();
        // A scene loaded since the last frame has just been drawn for the first time.
        long loadedAt = _runtime.Scenes.LoadedAtFrame;
        bool newScene = loadedAt != _sceneLoadedAt || _runtime.Scenes.CurrentBuildIndex != _sceneIndex;
        _sceneLoadedAt = loadedAt;
        _sceneIndex = _runtime.Scenes.CurrentBuildIndex;
        _textures.EndFrame(newScene);
        _text.EndFrame(newScene);
        if (_firstGameFrameMs < 0)
        {
            _firstGameFrameMs = SinceLaunchMs();
        }
        MarkFrameShown();
        // After the frame is counted as shown: the collection is the new scene's, not its first frame's.
        if (newScene)
        {
            SceneMemory.Release();
        }
    }

    private static double SinceLaunchMs() => (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;

    private void MarkFrameShown()
    {
        long now = Stopwatch.GetTimestamp();
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = SinceLaunchMs();
        }
        else if (_frameTimes != null)
        {
            _frameTimes.Add(Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalMilliseconds);
            // Processor time of every thread (the rasterizer's too): a steadier figure on a busy machine.
            _process!.Refresh();
            double cpu = _process.TotalProcessorTime.TotalMilliseconds;
            _cpuTimes!.Add(cpu - _lastCpu);
            _lastCpu = cpu;
        }
        _lastFrameEnd = now;
    }

    /// <summary>
    /// Writes the frame times asked for on the command line: a first line "first_frame_ms=N
    /// first_game_frame_ms=M" (launch to the first frame shown, and to the first frame of the game itself,
    /// its first scene drawn), then a line a frame: its milliseconds from one shown frame to the next,
    /// and the processor milliseconds all the program's threads spent on it, separated by a space.
    /// </summary>
    public void WriteFrameTimes()
    {
        if (_options.FrameTimesFile is not string path || _frameTimes == null)
        {
            return;
        }
        var lines = new List<string>(_frameTimes.Count + 1) { FormattableString.Invariant($"first_frame_ms={_firstFrameMs:0.00} first_game_frame_ms={_firstGameFrameMs:0.00}") };
        for (int i = 0; i < _frameTimes.Count; i++)
        {
            lines.Add(FormattableString.Invariant($"{_frameTimes[i]:0.000} {_cpuTimes![i]:0.000}"));
        }
        File.WriteAllLines(path, lines);
    }

    private void Render()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // High quality without multisampling (a software rasterizer) smooths its edges afterwards.
        bool smooth = !_msaa && RenderSettings.Of(_runtime).Effective == RenderQuality.High;
        if (smooth && !_postTried)
        {
            _postTried = true;
            _post = PostAntialias.TryMake();
            if (_post == null)
            {
                _runtime.Log.Write("Graphics: no edge smoothing, the GL library lacks what an off-screen picture with a stencil needs");
            }
        }
        smooth &= _post != null;
        if (smooth)
        {
            _post!.Begin(width, height);
        }
        GlState.ClearFrame(new RlColor(0, 0, 0, 255));
        // Made on the first frame of the game, after the start frame is up: its shaders take a while to build.
        _scene ??= new SceneRenderer(RenderSettings.Of(_runtime));
        _scene.Draw(_runtime, width, height, _textures, _text);
        if (smooth)
        {
            _post!.End();
        }
        _interface.Draw(_runtime, Space, _runtime.Input.PointerPosition, _runtime.Input.PointerHeld, width, height);
        bool overButton = _interface.Hovered != null;
        if (overButton != _pointingHand)
        {
            _pointingHand = overButton;
            Raylib.SetMouseCursor(overButton ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    /// <summary>Draws the current state again and writes it as a PNG to exactly <paramref name="path"/>.</summary>
    public unsafe void SaveScreenshot(string path)
    {
        // The back buffer is undefined once a frame is shown, so the picture is drawn afresh and read
        // before it is presented; nothing has changed since the last frame, so it is the same picture.
        Raylib.BeginDrawing();
        Render();
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                throw new IOException($"screenshot '{path}': the frame could not be read back");
            }
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            }
            if (png == null || size <= 0)
            {
                throw new IOException($"screenshot '{path}': the picture could not be encoded");
            }
            try
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new IOException($"screenshot '{path}' could not be written: {e.Message}", e);
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _runtime.Clipboard.Backend = null;
        if (_audio != null)
        {
            if (ReferenceEquals(_runtime.Audio.Backend, _audio))
            {
                _runtime.Audio.Backend = null;
            }
            _audio.Dispose();
        }
        _placement.Remember();
        _scene?.Dispose();
        _post?.Dispose();
        _text.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>What the window records for the benches (its size and frame cap come from the display settings).</summary>
public sealed record WindowOptions
{
    /// <summary>Where <see cref="WindowHost.WriteFrameTimes"/> writes; null records nothing.</summary>
    public string? FrameTimesFile { get; init; }
}
