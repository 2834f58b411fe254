namespace Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>Somewhere log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The world's log. Lines go to every sink in the order the sinks were added. A failing sink
/// (a full disk, a closed console) never takes the game down with it.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = [];
    private Func<long> frame = static () => 0;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    internal void BindFrameCounter(Func<long> frameCounter) => frame = frameCounter;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, frame());
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A sink that cannot write drops the line; the game goes on.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(entry));
    }
}

/// <summary>Keeps every line in memory, for tests and for the in-game log viewer.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public bool Contains(string fragment) => entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => entries.Clear();

    public void Write(in LogEntry entry) => entries.Add(entry);
}

/// <summary>
/// Appends to a file in the data folder. The previous run's log is kept beside it as ".prev",
/// so a crash report always has the run that crashed. Every line reaches the file as it is
/// written, so a killed process leaves its log complete. A line the disk will not take (a full
/// disk) is dropped: neither writing nor closing ever throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private bool disposed;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(path))
        {
            File.Move(path, path + ".prev", overwrite: true);
        }

        // No buffer under the writer: a line the disk refused is not kept to fail again at the
        // next line or at the close.
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = true };
    }

    /// <summary>Writes to a stream that is already open; it should not buffer, and is closed with the sink.</summary>
    public FileLogSink(Stream stream) => writer = new StreamWriter(stream) { AutoFlush = true };

    public void Write(in LogEntry entry)
    {
        if (disposed)
        {
            return;
        }

        try
        {
            writer.WriteLine(LogFormat.Line(entry));
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
        }
    }
}

internal static class LogFormat
{
    public static string Line(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warn ",
            LogLevel.Error => "error",
            _ => "info ",
        };
        return $"[{entry.Frame,6}] {level} {entry.Message}";
    }
}
