using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Xlib's default handlers call exit() on any protocol error (a BadWindow when another client
/// destroys our window) and on a lost connection (the X server gone), which would end the game
/// before its quit hooks save anything. These handlers replace them once the window is open:
/// a protocol error is recorded and the window's loop ends normally; a lost connection cannot be
/// survived (Xlib exits as soon as the handler returns), so the quit path runs inside the handler
/// and the process exits cleanly from there.
/// Xlib's handlers belong to the process, not to a window, hence the static state.
/// </summary>
internal static unsafe class X11Guard
{
    private static RaylibHost? owner;
    private static bool installed;
    private static int errorCount;
    private static XErrorEvent firstError;

    /// <summary>True once the X server has reported an error for this process.</summary>
    public static bool Failed => Volatile.Read(ref errorCount) > 0;

    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>The first error, in words, for the log.</summary>
    public static string Describe()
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

    /// <summary>Installs the handlers (Linux with an X display only) and makes this window the one the lost-connection path shuts down.</summary>
    public static void Install(RaylibHost host)
    {
        owner = host;
        if (installed || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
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
    }

    /// <summary>The window is gone: errors from here on have nobody to shut down.</summary>
    public static void Release(RaylibHost host)
    {
        if (owner == host)
        {
            owner = null;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (Interlocked.Increment(ref errorCount) == 1)
        {
            firstError = *error;
        }

        // The return value is ignored by Xlib; returning at all is what keeps the process alive.
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        var code = 1;
        try
        {
            code = owner?.QuitAfterLostDisplay() ?? 1;
        }
#pragma warning disable CA1031 // Nothing may escape into Xlib; the exit below must happen.
        catch (Exception e)
#pragma warning restore CA1031
        {
            try
            {
                Console.Error.WriteLine($"TableTrick: quitting after the display was lost failed: {e.Message}");
            }
            catch (IOException)
            {
            }
        }

        Environment.Exit(code);
        return 0;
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
}
