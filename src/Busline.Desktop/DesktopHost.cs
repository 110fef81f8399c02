using System.Diagnostics;
using System.Numerics;
using Busline.Desktop.Audio;
using Busline.Desktop.Input;
using Busline.Desktop.Platform;
using Busline.Desktop.Rendering;
using Busline.Desktop.Ui;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop;

/// <summary>
/// The game's window: runs the engine frame by frame and draws it with Raylib, mirrors the engine's sound
/// to the sound device and feeds it keyboard, mouse, touch and gamepad input.
/// Raylib allows one window per process, so only one host may be open at a time.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    /// <summary>The key that saves a screenshot into the data folder's <c>screenshots</c> folder.</summary>
    /// <remarks>Not F12: raylib keeps F12 (and Ctrl+F12) for its own captures into the working folder, which
    /// this host holds off; see <see cref="HoldOffRaylibCaptures"/>.</remarks>
    public const KeyboardKey ScreenshotKey = KeyboardKey.F2;

    /// <summary>The screenshot key as the game's input names it.</summary>
    public const Key ScreenshotInputKey = Key.F2;

    /// <summary>Seconds a notice stays on screen.</summary>
    public const double NoticeSeconds = 8.0;

    // raylib's automation event types, from its rcore: 1 is a key going up, 2 a key going down.
    private const uint AutomationKeyUp = 1;
    private const uint AutomationKeyDown = 2;

    private static int openHosts;

    private readonly GameEngine engine;
    private readonly DesktopHostOptions options;
    private readonly InputBridge input;
    private readonly SoundDevice sound;
    private readonly FontSet fonts;
    private readonly SceneRenderer renderer;
    private readonly UiPainter ui;
    private readonly RenderScaleController autoScale = new();
    private bool autoScaling;
    private bool inDraw;
    private bool everFocused;
    private bool windowFocused = true;
    private bool disposed;
    private readonly string? placementFile;
    private int windowedX;
    private int windowedY;
    private int windowedWidth;
    private int windowedHeight;
    private bool screenshotDone;
    private int noticesSeen;
    private string? notice;
    private double noticeUntil;

    /// <summary>Opens the window (title "Busline", resizable, vsync, 4x MSAA where offered), the sound
    /// device (silent with one log line if there is none) and the fonts.</summary>
    /// <exception cref="InvalidOperationException">Another host is open in this process, or the window
    /// could not be opened.</exception>
    public DesktopHost(GameEngine engine, DesktopHostOptions options)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        if (Interlocked.Increment(ref openHosts) != 1)
        {
            Interlocked.Decrement(ref openHosts);
            throw new InvalidOperationException("Only one desktop window can be open at a time.");
        }

        SoundDevice? openedSound = null;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            var software = DisplayProbe.IsSoftwareRendering();
            if (options.Antialiasing ?? !software)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }

            if (options.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }

            Raylib.SetConfigFlags(flags);
            placementFile = options.DataDirectory.Length > 0 ? Path.Combine(options.DataDirectory, WindowPlacement.FileName) : null;
            var saved = placementFile is null ? null : WindowPlacement.Load(placementFile, engine.Log);
            Raylib.InitWindow(Math.Max(1, saved?.Width ?? options.Width), Math.Max(1, saved?.Height ?? options.Height), "Busline");
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened (no display, or no OpenGL 3.3).");
            }

            if (saved is { } last)
            {
                Restore(last.ClampTo(Monitors()));
            }

            ScreenshotFolder = Path.Combine(options.DataDirectory.Length > 0 ? options.DataDirectory : Environment.CurrentDirectory, "screenshots");

            // Escape is the game's back key, not a way to close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            RememberWindowed();
            if (options.Fullscreen || saved?.Fullscreen == true)
            {
                ToggleFullscreen();
            }

            if (software && options.Antialiasing is null)
            {
                // 4x MSAA quarters the frame rate of software GL; a playable frame rate matters more.
                engine.Log.Log("Display: no GPU found, software rendering without antialiasing");
            }

            input = new InputBridge(engine.Input);
            sound = new SoundDevice(engine.Audio, engine.Log);
            openedSound = sound;
            fonts = new FontSet(engine.Log);
            renderer = new SceneRenderer(engine);
            ui = new UiPainter(engine, fonts);
            engine.App.UrlOpener = SystemUrlOpener.Open;
            UpdateScreenSize();
        }
        catch
        {
            // A half-built host must not keep the one window of the process.
            openedSound?.Dispose();
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            Interlocked.Decrement(ref openHosts);
            throw;
        }
    }

    /// <summary>Where the screenshot key saves: the data folder's <c>screenshots</c>.</summary>
    internal string ScreenshotFolder { get; set; } = "";

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Meshes drawn in the last frame, over all cameras (for the benchmark and diagnostics).</summary>
    public int DrawCalls => renderer.DrawCalls;

    /// <summary>Triangles the full-screen cameras drew in the last frame (for the benchmark).</summary>
    public int Triangles => renderer.Triangles;

    /// <summary>Told of every renderer the full-screen cameras draw from now on, with the mesh drawn for it (for the benchmark's breakdown); null to stop.</summary>
    public Action<MeshRenderer, Busline.Engine.Mesh>? DrawObserver
    {
        get => renderer.DrawObserver;
        set => renderer.DrawObserver = value;
    }

    /// <summary>Size of the texture the 3D view was drawn into in the last frame; (0, 0) when it went straight to the screen.</summary>
    internal (int Width, int Height) ScaledViewSize => renderer.ScaledViewSize;

    /// <summary>Whether frames go on to a software rasteriser in parts while they are drawn (see <see cref="Rendering.SceneRenderer.Pipelined"/>).</summary>
    internal bool PipelinedFrames
    {
        get => renderer.Pipelined;
        set => renderer.Pipelined = value;
    }

    /// <summary>Pictures of the still city drawn for the map cameras so far.</summary>
    internal int MapBackdropDraws => renderer.Backdrop.Bakes;

    /// <summary>Whether the last frame drew the sun's shadows.</summary>
    public bool ShadowsDrawn => renderer.ShadowsDrawn;

    /// <summary>Whether the sound device opened.</summary>
    public bool HasSound => sound.Available;

    /// <summary>Device sounds playing now, one per engine voice.</summary>
    internal int DeviceVoices => sound.LiveCount;

    /// <summary>Whether both typefaces loaded (false when the built-in font stands in).</summary>
    public bool HasTrueTypeFonts => !fonts.UsingFallback;

    /// <summary>Runs the main loop until the window closes, the game quits, PerFrame returns false, or the
    /// screenshot asked for in the options has been written.</summary>
    /// <returns>The process exit code, 0.</returns>
    public int Run()
    {
        if (options.VSync)
        {
            // Vsync paces the loop on a real display; the cap only matters where it does not (Xvfb, VMs).
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(refresh > 0 ? Math.Max(refresh, 60) : 60);
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var dt = 1.0 / 60.0;
        while (RunOneFrame(dt))
        {
            var now = clock.Elapsed.TotalSeconds;
            dt = now - last;
            last = now;
        }

        return 0;
    }

    /// <summary>Runs one engine frame of <paramref name="dt"/> real seconds, draws and presents it.</summary>
    /// <returns>False when the window should close: closed by the player, the game quit, PerFrame said so,
    /// or the options' screenshot was written.</returns>
    public bool RunOneFrame(double dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Raylib.WindowShouldClose() || engine.App.QuitRequested)
        {
            return false;
        }

        UpdateFocus();
        UpdateScreenSize();
        input.Pump(engine.App.ScreenWidth);

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
            UpdateScreenSize();
        }

        engine.RunFrame(dt);
        UpdateRenderScale(dt);
        var keepGoing = options.PerFrame?.Invoke() ?? true;
        sound.Update();

        BeginFrame();
        FrameCount++;
        // Read through the game's input, like every other key, so a script's "key F2" takes a picture too.
        if (engine.Input.GetKeyDown(ScreenshotInputKey))
        {
            SavePlayerScreenshot(ScreenshotFolder);
        }

        var shot = options.ScreenshotFile;
        var tookShot = false;
        if (shot is not null && !screenshotDone && FrameCount >= Math.Max(1, options.ScreenshotAfterFrames))
        {
            SaveScreenshot(shot);
            screenshotDone = true;
            tookShot = true;
        }

        EndFrame();
        return keepGoing && !tookShot && !engine.App.QuitRequested;
    }

    /// <summary>Writes what is on screen to a PNG file, creating its folder. Outside a frame the current
    /// state is drawn again first, so the file always shows a whole frame.</summary>
    /// <exception cref="IOException">The file could not be written: a name that does not end in .png, a
    /// folder that cannot be made, or a write that failed. The message names the file.</exception>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ObjectDisposedException.ThrowIf(disposed, this);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            throw new IOException($"cannot save a screenshot to {path}: {e.Message}", e);
        }

        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new IOException($"cannot save a screenshot to {full}: screenshots are PNG files, give a name ending in .png");
        }

        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot save a screenshot to {full}: {e.Message}", e);
        }

        var written = false;
        WithFrameOnScreen(() =>
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                written = Raylib.ExportImage(image, full);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });

        if (!written || !File.Exists(full) || new FileInfo(full).Length == 0)
        {
            throw new IOException($"cannot save a screenshot to {full}: the file could not be written");
        }
    }

    /// <summary>What the screenshot key does: a time-stamped picture in <paramref name="folder"/>, and a log line saying
    /// where it went or why there is none.</summary>
    /// <returns>The file written, or null when it could not be.</returns>
    internal string? SavePlayerScreenshot(string folder)
    {
        var file = Path.Combine(folder, $"busline-{DateTime.Now:yyyyMMdd-HHmmss}-{FrameCount:D6}.png");
        try
        {
            SaveScreenshot(file);
        }
        catch (IOException e)
        {
            // The player pressed a key and expects a file: say so on screen and where they launched the game.
            engine.Log.Error("Screenshot not saved: " + e.Message);
            Console.Error.WriteLine("busline: " + e.Message);
            engine.App.Notify("screenshot not saved: " + e.Message);
            return null;
        }

        engine.Log.Log("Screenshot saved: " + file);
        return file;
    }

    /// <summary>Copies what is on screen (redrawing the current state outside a frame).</summary>
    public ScreenCapture CaptureScreen()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ScreenCapture? capture = null;
        WithFrameOnScreen(() =>
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                {
                    Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                }

                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
                capture = new ScreenCapture(image.Width, image.Height, bytes);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });

        return capture!;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (engine.App.UrlOpener == (Func<string, bool>)SystemUrlOpener.Open)
        {
            engine.App.UrlOpener = null;
        }

        if (placementFile is not null)
        {
            CurrentPlacement().Save(placementFile, engine.Log);
        }

        renderer.Dispose();
        fonts.Dispose();
        sound.Dispose();
        Raylib.CloseWindow();
        Interlocked.Decrement(ref openHosts);
    }

    private void WithFrameOnScreen(Action capture)
    {
        if (inDraw)
        {
            Rlgl.DrawRenderBatchActive();
            capture();
            return;
        }

        // After the buffer swap the back buffer holds nothing reliable: draw the current state again.
        BeginFrame();
        Rlgl.DrawRenderBatchActive();
        capture();
        EndFrame();
    }

    private void BeginFrame()
    {
        Raylib.BeginDrawing();
        inDraw = true;
        renderer.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), engine.Rendering.RenderScale);
        ui.Draw();

        DrawNotice();
    }

    private void EndFrame()
    {
        HoldOffRaylibCaptures(AutomationKeyDown);
        Raylib.EndDrawing();
        HoldOffRaylibCaptures(AutomationKeyUp);
        inDraw = false;
    }

    // raylib answers F12 inside EndDrawing with a screenshot, and Ctrl+F12 with a GIF recording, written
    // into the working folder over any file of that name, and has no switch to turn this off. It reacts
    // to F12 going down between two input polls; holding F12 down in its key state across EndDrawing (the
    // one input poll of a frame) means it never sees that, and letting go afterwards keeps the key out of
    // the game's own input.
    private static void HoldOffRaylibCaptures(uint type)
    {
        var hold = new AutomationEvent { Type = type };
        hold.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(hold);
    }

    /// <summary>In the automatic mode, feeds the frame's length to the controller and puts its scale in force.</summary>
    private void UpdateRenderScale(double dt)
    {
        var rendering = engine.Rendering;
        if (!rendering.AutoRenderScale)
        {
            autoScaling = false;
            return;
        }

        // Switched on, or the scale set from elsewhere meanwhile: start over from the scale in force.
        var percent = (int)MathF.Round(rendering.RenderScale * 100f);
        if (!autoScaling || percent != autoScale.Percent)
        {
            autoScale.Reset(percent);
            autoScaling = true;
            return;
        }

        if (autoScale.AddFrame(dt))
        {
            rendering.RenderScale = autoScale.Scale;
            engine.Log.Log($"Display: render scale {autoScale.Percent} % (automatic)");
        }
    }

    private void DrawNotice()
    {
        var now = Raylib.GetTime();
        if (engine.App.NoticeCount != noticesSeen)
        {
            noticesSeen = engine.App.NoticeCount;
            notice = engine.App.Notice;
            noticeUntil = now + NoticeSeconds;
        }

        if (notice is null || now >= noticeUntil)
        {
            return;
        }

        // Over everything, top centre, where the HUD keeps its own text clear of the middle.
        var width = Raylib.GetScreenWidth();
        var size = Math.Max(16f, Raylib.GetScreenHeight() / 36f);
        var text = fonts.Measure(notice, size, isBold: true);
        var box = new Rectangle((width - text.X) / 2f - size, size * 0.6f, text.X + (2f * size), text.Y + size);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, new Raylib_cs.Color(30, 20, 20, 225));
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, 2f, new Raylib_cs.Color(240, 120, 90, 255));
        fonts.DrawLine(notice, new Vector2(box.X + size, box.Y + (size / 2f)), size, isBold: true, new Raylib_cs.Color(255, 235, 220, 255));
    }

    private void UpdateScreenSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w >= 1 && h >= 1)
        {
            engine.App.ScreenWidth = w;
            engine.App.ScreenHeight = h;
        }

        var dpi = Raylib.GetWindowScaleDPI().X;
        if (dpi > 0f && float.IsFinite(dpi))
        {
            engine.App.Dpi = 96f * dpi;
        }
    }

    private void UpdateFocus()
    {
        var focused = Raylib.IsWindowFocused();

        // A window that has never had focus (a virtual display without a window manager) has not lost it.
        everFocused |= focused;

        // Only changes of the window's own focus are passed on: a full-screen ad that has taken the focus
        // from the game keeps it until it closes, though the window itself stays focused.
        if (everFocused && focused != windowFocused)
        {
            windowFocused = focused;
            if (!focused && engine.App.HasFocus)
            {
                // Keys held while focus leaves never send their key-up.
                engine.Input.ReleaseAll();
                input.Forget();
            }

            engine.App.SetFocus(focused);
        }
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }

    private static void Restore(WindowPlacement placement)
    {
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.Maximized)
        {
            Raylib.MaximizeWindow();
        }
    }

    private WindowPlacement CurrentPlacement()
    {
        // Maximised or full screen, the window's own size and place are the ones from before.
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var maximized = !fullscreen && Raylib.IsWindowMaximized();
        if (!fullscreen && !maximized)
        {
            RememberWindowed();
        }

        return new WindowPlacement(windowedX, windowedY, windowedWidth, windowedHeight, maximized, fullscreen);
    }

    private void RememberWindowed()
    {
        var at = Raylib.GetWindowPosition();
        windowedX = (int)at.X;
        windowedY = (int)at.Y;
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            RememberWindowed();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            if (windowedWidth > 0 && windowedHeight > 0)
            {
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
                Raylib.SetWindowPosition(windowedX, windowedY);
            }
        }
    }
}
