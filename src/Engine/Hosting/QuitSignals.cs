using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a logout, `kill`, Ctrl+C, a closed terminal) into a normal
/// quit, so the quit hooks run and progress is saved. The signal arrives on another thread and the
/// game is single-threaded, so the handler only raises a flag; the host's loop reads it with
/// <see cref="ApplyTo"/> and ends as if the window had been closed. A second signal is not held
/// back: pressing Ctrl+C twice still ends a game that is stuck.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int raised;
    private bool reported;

    private QuitSignals()
    {
    }

    /// <summary>The first signal that asked to quit, or null.</summary>
    public PosixSignal? Signal => Volatile.Read(ref raised) is var s and not 0 ? (PosixSignal)s : null;

    /// <summary>Registers the handlers; signals this platform cannot watch are left to their default.</summary>
    public static QuitSignals Install()
    {
        var signals = new QuitSignals();
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
            }
        }

        return signals;
    }

    /// <summary>A signal without a real one, for tests. Safe from any thread; true when it was the first.</summary>
    public bool Raise(PosixSignal signal) => Interlocked.CompareExchange(ref raised, (int)signal, 0) == 0;

    /// <summary>On the main thread, once per frame: a raised signal becomes the world's quit request.</summary>
    public void ApplyTo(World world)
    {
        if (Signal is not { } signal)
        {
            return;
        }

        if (!reported)
        {
            reported = true;
            world.Log.Info($"{signal} received: quitting");
        }

        world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        // Only the first signal waits for the loop; a later one takes its default course.
        context.Cancel = Raise(context.Signal);
    }
}
