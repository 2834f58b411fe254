namespace TableTrick.Tests.Shared;

/// <summary>
/// One window opening at a time across the test processes of a run. Two GL contexts made at the
/// same moment on this software GL sometimes come up without their functions, and raylib then
/// crashes inside InitWindow; drawing side by side afterwards is fine. A file lock (released by
/// the system if its holder dies) spans the processes that `dotnet test` runs in parallel.
/// </summary>
public sealed class WindowStartLock : IDisposable
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), "tabletrick-window-start.lock");

    private readonly FileStream held;

    private WindowStartLock(FileStream held) => this.held = held;

    /// <summary>Waits, bounded by wall time, for the lock; the holder opens its window and then disposes it.</summary>
    public static WindowStartLock Take(TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(180));
        while (true)
        {
            try
            {
                return new WindowStartLock(new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose() => held.Dispose();
}
