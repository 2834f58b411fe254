using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps a window destroyed under the game (another client's XDestroyWindow) or a lost X server
/// from ending the process before its quit hooks have saved anything. Linux with an X display
/// only; elsewhere every call does nothing.
/// <para>
/// Xlib's default handlers call exit() on any protocol error and on a lost connection. Merely
/// returning from an error handler is not safe either: once the window is gone, Mesa's software
/// driver asks for its size, the query fails, and it goes on with sizes it never set (heap
/// corruption, seen as an abort a frame later). So:
/// </para>
/// <list type="bullet">
/// <item>every frame, before anything is drawn into the window, a query on a connection of our
/// own asks whether the window still exists; when it does not, the host stops drawing into it
/// and ends its loop normally;</item>
/// <item>an error that still reaches the window's connection (the window went in the moment
/// between that query and the frame's swap), and a lost connection (after which Xlib exits
/// anyway), end the game inside the handler: the quit path runs there and the process exits
/// cleanly without returning into the driver.</item>
/// </list>
/// Xlib's handlers belong to the process, not to a window, hence the static state.
/// </summary>
internal static unsafe class X11Guard
{
    private static RaylibHost? owner;
    private static bool installed;
    private static int errorCount;
    private static XErrorEvent firstError;

    // Our own connection, for asking after the window without touching the driver's.
    private static nint probe;

    // The connection the screen size was asked on, kept for the probe.
    private static nint early;
    private static nuint probeWindow;
    private static WindowFinder? finder;

    private static delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int> getGeometry;

    /// <summary>
    /// Installs the handlers and finds the window of this process on a connection of our own;
    /// the host becomes the one that the handlers shut down.
    /// </summary>
    public static void Install(RaylibHost host)
    {
        owner = host;
        if (installed)
        {
            // A later window of the same process (benchmarks open one after another).
            probeWindow = finder?.FindOwnWindow() ?? 0;
            return;
        }

        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoErrorHandler))
        {
            return;
        }

        ((delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, nint>)setErrorHandler)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIoErrorHandler)(&OnConnectionLost);
        installed = true;
        OpenProbe(x11);
    }

    /// <summary>
    /// The default X screen's size in pixels, asked on a short connection of our own; null off
    /// X11 or without a display. It needs no window, so the first window size can fit it.
    /// </summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
        {
            return null;
        }

        // The connection stays open and becomes the probe's: closing a connection just before the
        // window system opens its own was seen to leave the GL context without its functions.
        var display = early != 0 ? early : ((delegate* unmanaged<byte*, nint>)openDisplay)(null);
        if (display == 0)
        {
            return null;
        }

        early = display;
        var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        var width = ((delegate* unmanaged<nint, int, int>)displayWidth)(display, screen);
        var height = ((delegate* unmanaged<nint, int, int>)displayHeight)(display, screen);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    /// <summary>False once the window is known to be gone; true when it exists or cannot be asked after.</summary>
    public static bool WindowExists()
    {
        if (probe == 0 || probeWindow == 0)
        {
            return true;
        }

        nuint root;
        int x, y;
        uint width, height, border, depth;
        return getGeometry(probe, probeWindow, &root, &x, &y, &width, &height, &border, &depth) != 0;
    }

    /// <summary>The first error, in words, for the log.</summary>
    public static string DescribeFirstError()
    {
        var e = firstError;
        var name = e.ErrorCode switch
        {
            2 => "BadValue",
            3 => "BadWindow",
            4 => "BadPixmap",
            8 => "BadMatch",
            9 => "BadDrawable",
            11 => "BadAlloc",
            13 => "BadGC",
            _ => $"error {e.ErrorCode}",
        };
        return $"{name} (request {e.RequestCode}.{e.MinorCode}, resource 0x{(ulong)e.ResourceId:x})";
    }

    /// <summary>The window is closed: errors from here on have nobody to shut down.</summary>
    public static void Release(RaylibHost host)
    {
        if (owner == host)
        {
            owner = null;
            probeWindow = 0;
        }
    }

    /// <summary>Opens the second connection and finds the window that carries this process's id (GLFW sets _NET_WM_PID).</summary>
    private static void OpenProbe(nint x11)
    {
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var defaultRoot)
            || !NativeLibrary.TryGetExport(x11, "XQueryTree", out var queryTree)
            || !NativeLibrary.TryGetExport(x11, "XInternAtom", out var internAtom)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out var getProperty)
            || !NativeLibrary.TryGetExport(x11, "XGetGeometry", out var geometry)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
        {
            return;
        }

        var display = early != 0 ? early : ((delegate* unmanaged<byte*, nint>)openDisplay)(null);
        if (display == 0)
        {
            return;
        }

        getGeometry = (delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int>)geometry;
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
        {
            pidAtom = ((delegate* unmanaged<nint, byte*, int, nuint>)internAtom)(display, name, 1);
        }

        finder = new WindowFinder(
            display,
            ((delegate* unmanaged<nint, nuint>)defaultRoot)(display),
            pidAtom,
            (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)queryTree,
            (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)getProperty,
            (delegate* unmanaged<void*, int>)free,
            getGeometry);
        probe = display;
        probeWindow = finder.Value.FindOwnWindow();
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (display == probe)
        {
            // Our own question about the window; its answer is the return value of the query.
            return 0;
        }

        if (Interlocked.Increment(ref errorCount) == 1)
        {
            firstError = *error;
        }

        if (owner is { } host && host.IsRunning)
        {
            EndHere(host, $"the X server reported {DescribeFirstError()}");
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        if (owner is { } host)
        {
            EndHere(host, "the connection to the display was lost");
        }

        // Xlib exits after this handler whatever it returns; leave with the game's own code.
        Environment.Exit(1);
        return 0;
    }

    /// <summary>Runs the quit path inside a handler and ends the process; never returns into Xlib or the driver.</summary>
    private static void EndHere(RaylibHost host, string what)
    {
        var code = 1;
        try
        {
            code = host.QuitAfterDisplayFailure(what);
        }
#pragma warning disable CA1031 // Nothing may escape into Xlib; the exit below must happen.
        catch (Exception e)
#pragma warning restore CA1031
        {
            try
            {
                Console.Error.WriteLine($"{AppDomain.CurrentDomain.FriendlyName}: quitting after {what} failed: {e.Message}");
            }
            catch (IOException)
            {
            }
        }

        Environment.Exit(code);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>Walks the window tree (a window manager puts our window inside a frame) for the largest window with our pid.</summary>
    private readonly struct WindowFinder(
        nint display,
        nuint rootWindow,
        nuint pidAtom,
        delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int> queryTree,
        delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> getProperty,
        delegate* unmanaged<void*, int> free,
        delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int> geometry)
    {
        private const nuint XaCardinal = 6;

        /// <summary>This process's window, or 0 when there is none to be found.</summary>
        public nuint FindOwnWindow() => pidAtom == 0 ? 0 : Find(rootWindow, (nuint)Environment.ProcessId, depth: 0);

        private nuint Find(nuint parent, nuint pid, int depth)
        {
            nuint root, parentOut;
            nuint* children;
            uint count;
            if (depth > 2 || queryTree(display, parent, &root, &parentOut, &children, &count) == 0)
            {
                return 0;
            }

            nuint best = 0;
            ulong bestArea = 0;
            for (var i = 0; i < count; i++)
            {
                var window = children[i];
                var found = HasPid(window, pid) ? window : Find(window, pid, depth + 1);
                var area = found == 0 ? 0 : Area(found);
                if (area > bestArea)
                {
                    best = found;
                    bestArea = area;
                }
            }

            if (children != null)
            {
                free(children);
            }

            return best;
        }

        private bool HasPid(nuint window, nuint pid)
        {
            nuint type, items, after;
            int format;
            byte* data;
            if (getProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &data) != 0 || data == null)
            {
                return false;
            }

            var match = items == 1 && format == 32 && *(nuint*)data == pid;
            free(data);
            return match;
        }

        private ulong Area(nuint window)
        {
            nuint root;
            int x, y;
            uint width, height, border, depth;
            return geometry(display, window, &root, &x, &y, &width, &height, &border, &depth) == 0 ? 0 : (ulong)width * height;
        }
    }
}
