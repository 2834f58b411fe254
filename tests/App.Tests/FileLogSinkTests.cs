using System.Text;
using Engine.Logging;
using TableTrick.App.Tests.Support;

namespace TableTrick.App.Tests;

/// <summary>The log file on a full disk drops lines instead of taking the game down, and reaches the disk line by line.</summary>
public sealed class FileLogSinkTests
{
    [Fact]
    public void On_a_full_disk_lines_are_dropped_and_neither_writing_nor_closing_throws()
    {
        var disk = new FullDiskStream(capacity: 64);
        var sink = new FileLogSink(disk);
        sink.Write(new LogEntry(LogLevel.Info, "before", 1));

        disk.Full = true;
        sink.Write(new LogEntry(LogLevel.Info, "while the disk is full", 2));
        disk.Full = false;
        sink.Write(new LogEntry(LogLevel.Info, "after", 3));

        disk.Full = true;
        sink.Write(new LogEntry(LogLevel.Error, "one more", 4));
        sink.Dispose();

        var written = disk.Text;
        Assert.Contains("before", written, StringComparison.Ordinal);
        Assert.Contains("after", written, StringComparison.Ordinal);

        // A refused line is gone, not held back to fail again at the next line or at the close.
        Assert.DoesNotContain("while the disk is full", written, StringComparison.Ordinal);
        Assert.True(disk.Closed);
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written()
    {
        using var folder = new TempFolder();
        using var sink = new FileLogSink(folder.LogFile);

        sink.Write(new LogEntry(LogLevel.Info, "PlayerProgress: saved settle", 7));

        // A killed process leaves exactly this behind.
        Assert.Contains("PlayerProgress: saved settle", folder.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>A stream that refuses every write while it is "full", as a disk without space does.</summary>
    private sealed class FullDiskStream(int capacity) : Stream
    {
        private readonly MemoryStream kept = new();

        public bool Full { get; set; }

        public bool Closed { get; private set; }

        public string Text => Encoding.UTF8.GetString(kept.ToArray());

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => kept.Length;

        public override long Position { get => kept.Length; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full || buffer.Length > capacity)
            {
                throw new IOException("No space left on device");
            }

            kept.Write(buffer);
        }

        public override void Flush()
        {
            if (Full)
            {
                throw new IOException("No space left on device");
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }
}
