using System.Collections.Immutable;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed record WindowOptions
{
    /// <summary>The window's caption: the game says its own name.</summary>
    public string Title { get; init; } = string.Empty;

    /// <summary>Quit (as a normal quit) after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Writes the last frame to this PNG before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Hidden windows still draw; pixel tests use them.</summary>
    public bool Hidden { get; init; }

    /// <summary>Runs after each frame is shown, when the view holds the finished frame (a screenshot may be taken).</summary>
    public Action<RaylibHost>? AfterFrame { get; init; }

    /// <summary>A SIGTERM or Ctrl+C ends the loop as closing the window does.</summary>
    public QuitSignals? Signals { get; init; }

    /// <summary>
    /// The process's exit code when the display fails beyond recovery: the process ends inside
    /// Xlib's handler then, after the quit hooks, so the caller never gets to return its own.
    /// Without it the code is 1, as Xlib's own handlers would have ended it.
    /// </summary>
    public Func<int>? ExitCodeWhenDisplayLost { get; init; }
}

/// <summary>
/// Runs a world in a resizable portrait window. The game's 720 × 1496 view is drawn into a
/// texture and letterboxed into whatever shape the window has; the pointer is mapped back into
/// view pixels (origin bottom left, y up).
/// </summary>
public sealed class RaylibHost : IDisposable, IWindowControl
{
    private static readonly ImmutableArray<(KeyboardKey Raylib, Key Game)> KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Back),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.LeftBracket, Key.LeftBracket),
        (KeyboardKey.RightBracket, Key.RightBracket),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
        (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7),
        (KeyboardKey.Kp8, Key.Digit8),
        (KeyboardKey.Kp9, Key.Digit9),
    ];

    /// <summary>Keys that come in pairs (left and right) and count as one.</summary>
    private static readonly ImmutableArray<(KeyboardKey Left, KeyboardKey Right, Key Game)> PairedKeys =
    [
        (KeyboardKey.LeftShift, KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftAlt, KeyboardKey.RightAlt, Key.Alt),
    ];

    private readonly WindowOptions options;
    private World world;
    private RenderTexture2D view;
    private readonly HashSet<KeyboardKey> pressedKeys = [];
    private readonly HashSet<Key> pairedHeld = [];
    private Vector2 lastMouse = new(float.NaN);
    private ScreenRect? lastWindowed;
    private ScreenRect? placementLogged;
    private int framesStill;
    private bool focused = true;
    private int appliedFrameRate = -1;
    private bool windowLost;
    private bool shutDown;

    private RaylibHost(World world, WindowOptions options)
    {
        this.world = world;
        this.options = options;
    }

    /// <summary>The renderer of the bound world.</summary>
    public RaylibRenderer Renderer { get; private set; } = new();

    public World World => world;

    public int ViewWidth => (int)DeviceInfo.ViewWidth;

    public int ViewHeight => (int)DeviceInfo.ViewHeight;

    /// <summary>True when a window can be opened here (a display is set).</summary>
    public static bool DisplayAvailable(out string reason)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display (DISPLAY is not set); run under Xvfb for window tests";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>Opens the window; null with a reason when that is impossible here.</summary>
    public static RaylibHost? Open(World world, WindowOptions options, out string failure)
    {
        if (!DisplayAvailable(out failure))
        {
            return null;
        }

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // The monitors are known only once the window system is up; the X screen before that.
        var screen = X11Guard.ScreenSize();
        var (width, height) = FittedWindowSize(screen?.Height);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady())
        {
            failure = "the window could not be created";
            return null;
        }

        var monitor = FitToMonitor(ref width, ref height) ?? "no monitor reported";
        world.Log.Info($"Window: {width} x {height}; {(screen is { } x ? $"X screen {x.Width} x {x.Height}" : "no X screen")}; {monitor}");

        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        var host = new RaylibHost(world, options);
        if (!options.Hidden)
        {
            host.RestorePlacement(world, screen);
        }
        X11Guard.Install(host);
        host.view = RL.LoadRenderTexture(host.ViewWidth, host.ViewHeight);
        RL.SetTextureFilter(host.view.Texture, TextureFilter.Bilinear);
        host.Bind(world);
        failure = "";
        return host;
    }

    /// <summary>
    /// Makes this window show another world, with a fresh renderer. The window stays open; pixel
    /// tests open one window and bind a new world per test.
    /// </summary>
    public RaylibRenderer Bind(World next)
    {
        if (world.Renderer == Renderer)
        {
            world.Renderer = null;
        }

        world = next;
        Renderer = new RaylibRenderer();
        next.Renderer = Renderer;
        next.Services.Set(this);
        next.Services.Set<IWindowControl>(this);
        focused = true;
        pairedHeld.Clear();
        shutDown = false;
        return Renderer;
    }

    /// <summary>
    /// The largest portrait window of the view's shape that fits a screen of this height with room
    /// for a title bar and a task bar; 972 pixels high (a 1080p desktop) when no height is known.
    /// </summary>
    public static (int Width, int Height) FittedWindowSize(int? screenHeight)
    {
        var height = 972;
        if (screenHeight > 0)
        {
            height = Math.Min(height, (int)(screenHeight.Value * 0.9f));
        }

        var width = (int)MathF.Round(height * DeviceInfo.ViewWidth / DeviceInfo.ViewHeight);
        return (width, height);
    }

    /// <summary>
    /// With a monitor reported, fits the window to it and centres it there; null, leaving the
    /// window as it is, when the window system reports none (a bare X server).
    /// </summary>
    private static string? FitToMonitor(ref int width, ref int height)
    {
        if (RL.GetMonitorCount() <= 0)
        {
            return null;
        }

        var monitor = RL.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (monitorHeight <= 0)
        {
            return null;
        }

        var fitted = FittedWindowSize(monitorHeight);
        if (fitted != (width, height))
        {
            (width, height) = fitted;
            RL.SetWindowSize(width, height);
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + ((monitorWidth - width) / 2), (int)origin.Y + ((monitorHeight - height) / 2));
        }

        return $"monitor {monitor} {monitorWidth} x {monitorHeight}";
    }

    public bool IsFullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless full screen on the window's monitor and back: no video mode changes, quick to switch.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            NoteWindowed(WindowBounds());
        }

        RL.ToggleBorderlessWindowed();
        world.Log.Info(IsFullScreen ? "Window: full screen" : "Window: windowed");
    }

    /// <summary>The monitors as the window system reports them; the X screen alone when it reports none.</summary>
    private static List<ScreenRect> Screens((int Width, int Height)? xScreen)
    {
        var screens = new List<ScreenRect>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var origin = RL.GetMonitorPosition(i);
            var (w, h) = (RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            if (w > 0 && h > 0)
            {
                screens.Add(new ScreenRect((int)origin.X, (int)origin.Y, w, h));
            }
        }

        if (screens.Count == 0 && xScreen is { } x)
        {
            screens.Add(new ScreenRect(0, 0, x.Width, x.Height));
        }

        return screens;
    }

    private static ScreenRect WindowBounds()
    {
        var at = RL.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Puts the window where the player left it, if that place is still on a screen; centred on the current one if not.</summary>
    private void RestorePlacement(World bound, (int Width, int Height)? xScreen)
    {
        var text = bound.Settings.GetString(WindowPlacement.SettingsKey);
        if (text.Length == 0)
        {
            return;
        }

        if (WindowPlacement.Parse(text, out var problem) is not { } stored)
        {
            bound.Log.Warning($"Window placement: {problem}; opening as on a first start");
            return;
        }

        var screens = Screens(xScreen);
        if (screens.Count == 0)
        {
            return;
        }

        var monitor = RL.GetMonitorCount() > 0 ? Math.Clamp(RL.GetCurrentMonitor(), 0, screens.Count - 1) : 0;
        var placement = stored.FitTo(screens, screens[monitor], out var moved);
        var b = placement.Bounds;
        RL.SetWindowSize(b.Width, b.Height);
        RL.SetWindowPosition(b.X, b.Y);
        lastWindowed = b;
        bound.Log.Info(moved
            ? $"Window placement: {stored.Format()} lies off every screen; {b.Width} x {b.Height} centred at {b.X}, {b.Y}"
            : $"Window placement restored: {b.Width} x {b.Height} at {b.X}, {b.Y}{(placement.FullScreen ? ", full screen" : "")}");
        if (placement.FullScreen)
        {
            RL.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Keeps the windowed place; once a move or resize has settled for half a second, says where the window is.</summary>
    private void NoteWindowed(ScreenRect bounds)
    {
        // The place it opened at counts as said: a move made before the opening place has
        // settled (a fast start) is still a change worth a line.
        placementLogged ??= lastWindowed ?? bounds;
        framesStill = bounds == lastWindowed ? framesStill + 1 : 0;
        lastWindowed = bounds;
        if (framesStill == 30 && placementLogged is { } logged && logged != bounds)
        {
            world.Log.Info($"Window placement now: {bounds.Width} x {bounds.Height} at {bounds.X}, {bounds.Y}");
        }

        if (framesStill >= 30)
        {
            placementLogged = bounds;
        }
    }

    private void StorePlacement()
    {
        var full = IsFullScreen;
        var bounds = full ? lastWindowed ?? WindowBounds() : WindowBounds();
        world.Settings.SetString(WindowPlacement.SettingsKey, new WindowPlacement(bounds, full).Format());
    }

    /// <summary>
    /// Runs frames until the window closes (or is destroyed under us), a quit is requested, a quit
    /// signal arrives or the frame limit is hit; then the quit hooks run.
    /// </summary>
    public void Run()
    {
        var frames = 0;
        while (true)
        {
            if (RL.WindowShouldClose())
            {
                world.RequestQuit();
            }

            options.Signals?.ApplyTo(world);

            if (world.QuitRequested)
            {
                break;
            }

            RunFrame();
            if (windowLost)
            {
                break;
            }

            options.AfterFrame?.Invoke(this);
            frames++;
            if (options.MaxFrames > 0 && frames >= options.MaxFrames)
            {
                break;
            }
        }

        if (options.ScreenshotPath is not null && !windowLost)
        {
            SaveScreenshot(options.ScreenshotPath);
        }

        if (!windowLost && !options.Hidden)
        {
            StorePlacement();
        }

        shutDown = true;
        world.Shutdown();
    }

    /// <summary>True while the bound world may still need its quit path run for it.</summary>
    internal bool IsRunning => !shutDown;

    /// <summary>
    /// The display failed in a way the process cannot come back from (see <see cref="X11Guard"/>):
    /// the quit hooks, the settings and the log are finished here. Returns the exit code to end with.
    /// </summary>
    internal int QuitAfterDisplayFailure(string what)
    {
        shutDown = true;
        windowLost = true;
        world.Log.Error($"Window: {what}; quitting");
        world.Shutdown();
        var code = options.ExitCodeWhenDisplayLost?.Invoke() ?? 1;
        world.Dispose();
        return code;
    }

    /// <summary>One frame: input, the world's step (which draws into the view), then the view into the window.</summary>
    public void RunFrame() => RunFrame(RL.GetFrameTime());

    /// <summary>One frame with a given step, for tests that want a fixed clock.</summary>
    public void RunFrame(float deltaSeconds)
    {
        ApplyFrameRate();
        ReadFocus();
        ReadInput();
        if (!IsFullScreen)
        {
            NoteWindowed(WindowBounds());
        }

        RL.BeginTextureMode(view);
        BeginOpaqueBlending();
        world.Step(deltaSeconds);

        // Leaving the view texture makes the driver ask the window for its size: ask first
        // whether there still is a window.
        if (windowLost || !X11Guard.WindowExists())
        {
            if (!windowLost)
            {
                windowLost = true;
                world.Log.Error("Window: the window was destroyed by another program; quitting");
            }

            world.RequestQuit();
            return;
        }

        RL.EndBlendMode();
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        var target = Letterbox();
        var source = new Rectangle(0, 0, ViewWidth, -ViewHeight);
        RL.DrawTexturePro(view.Texture, source, target, Vector2.Zero, 0f, Color.White);
        RL.EndDrawing();
    }

    /// <summary>
    /// Colours blend as usual, but coverage adds up instead of multiplying: the plain alpha blend
    /// would also multiply the view's own alpha, so a veil over an opaque picture left it half
    /// transparent, seen darker over the window's black and washed out in screenshots.
    /// </summary>
    private static void BeginOpaqueBlending()
    {
        const int one = 1, sourceAlpha = 0x0302, oneMinusSourceAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(sourceAlpha, oneMinusSourceAlpha, one, oneMinusSourceAlpha, add, add);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Writes the last drawn view to a PNG, read back from the view texture; always opaque.</summary>
    public void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = RL.LoadImageFromTexture(view.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (ok)
        {
            world.Log.Info($"Screenshot written to {path}");
        }
        else
        {
            world.Log.Error($"Screenshot could not be written to {path}");
        }
    }

    /// <summary>The view's pixels as RGBA bytes, top row first, for pixel tests.</summary>
    public byte[] ReadViewPixels()
    {
        var image = RL.LoadImageFromTexture(view.Texture);
        RL.ImageFlipVertical(ref image);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[ViewWidth * ViewHeight * 4];
        unsafe
        {
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        }

        RL.UnloadImage(image);
        return bytes;
    }

    public void Dispose()
    {
        if (world.Renderer == Renderer)
        {
            world.Renderer = null;
        }

        // A destroyed window is not closed: the driver would work on a drawable that is gone.
        if (!windowLost)
        {
            RL.UnloadRenderTexture(view);
            RL.CloseWindow();
        }

        X11Guard.Release(this);
    }

    private Rectangle Letterbox()
    {
        float windowWidth = RL.GetScreenWidth();
        float windowHeight = RL.GetScreenHeight();
        var scale = MathF.Min(windowWidth / ViewWidth, windowHeight / ViewHeight);
        var width = ViewWidth * scale;
        var height = ViewHeight * scale;
        return new Rectangle((windowWidth - width) / 2f, (windowHeight - height) / 2f, width, height);
    }

    private void ApplyFrameRate()
    {
        var wanted = world.Time.TargetFrameRate;
        if (wanted != appliedFrameRate)
        {
            appliedFrameRate = wanted;
            RL.SetTargetFPS(Math.Max(0, wanted));
        }
    }

    private void ReadFocus()
    {
        var now = RL.IsWindowFocused();
        if (now != focused)
        {
            focused = now;
            world.SetFocus(now);
        }
    }

    private void ReadMouse(InputState input, Vector2 viewPoint)
    {
        if (viewPoint != lastMouse)
        {
            input.QueuePointerMove(viewPoint);
            lastMouse = viewPoint;
        }

        // A tap on a touchpad can press and release within one frame; queue both and the
        // input state spreads them over two frames.
        var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        var released = RL.IsMouseButtonReleased(MouseButton.Left);
        if (released && !pressed)
        {
            input.QueuePointerUp(viewPoint);
        }

        if (pressed)
        {
            input.QueuePointerDown(viewPoint);
            if (released)
            {
                input.QueuePointerUp(viewPoint);
            }
        }
    }

    private void ReadInput()
    {
        var box = Letterbox();
        var scale = box.Width / ViewWidth;
        var mouse = RL.GetMousePosition();
        var viewPoint = new Vector2((mouse.X - box.X) / scale, ViewHeight - ((mouse.Y - box.Y) / scale));
        var input = world.Input;
        if (input.PointerTakenByKeys)
        {
            // A key is working the pointer; the mouse is heard again, from where it is, once it is done.
            lastMouse = new Vector2(float.NaN);
        }
        else
        {
            ReadMouse(input, viewPoint);
        }

        var rightPressed = RL.IsMouseButtonPressed(MouseButton.Right);
        var rightReleased = RL.IsMouseButtonReleased(MouseButton.Right);
        if (rightReleased && !rightPressed)
        {
            input.QueueRightButtonUp();
        }

        if (rightPressed)
        {
            input.QueueRightButtonDown();
            if (rightReleased)
            {
                input.QueueRightButtonUp();
            }
        }

        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.QueueWheel(wheel);
        }

        // Two keys make one: held while either is.
        foreach (var (left, right, gameKey) in PairedKeys)
        {
            var down = RL.IsKeyDown(left) || RL.IsKeyDown(right);
            if (down == pairedHeld.Contains(gameKey))
            {
                continue;
            }

            if (down)
            {
                pairedHeld.Add(gameKey);
                input.QueueKeyDown(gameKey);
            }
            else
            {
                pairedHeld.Remove(gameKey);
                input.QueueKeyUp(gameKey);
            }
        }

        // The pressed queue keeps a tap that went down and up between two polls, which the key
        // states alone would miss; such a key is queued down and up at once.
        pressedKeys.Clear();
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            pressedKeys.Add((KeyboardKey)code);
        }

        foreach (var (raylibKey, gameKey) in KeyMap)
        {
            var keyPressed = pressedKeys.Contains(raylibKey) || RL.IsKeyPressed(raylibKey);
            if (keyPressed)
            {
                input.QueueKeyDown(gameKey);
            }

            if (RL.IsKeyReleased(raylibKey) || (keyPressed && !RL.IsKeyDown(raylibKey)))
            {
                input.QueueKeyUp(gameKey);
            }
        }
    }
}
