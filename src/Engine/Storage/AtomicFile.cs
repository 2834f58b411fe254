using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>Writes a whole file so that a crash or power cut leaves either the old file or the new one, never half of one.</summary>
public static class AtomicFile
{
    /// <summary>Stored files are a few KiB; anything past this is damage (or a trap) and is not read into memory.</summary>
    public const long MaxStoredFileBytes = 1024 * 1024;

    public const string TemporaryExtension = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// Writes beside the target, then renames over it. A failed write (a full disk, a directory in
    /// the way) throws and leaves the old file as it was and no temporary behind.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + TemporaryExtension;
        try
        {
            // Unbuffered: the bytes go straight to the file, with no copy through a buffer.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteCopy(string path, string contents) => WriteCopy(path, Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// Writes a second copy of bytes that are already safe in another file: in place, with no
    /// temporary and no flush to disk, so it costs little more than the write itself (a rename over
    /// a file and a flush each cost milliseconds). A write cut short leaves a damaged copy beside a
    /// good original, which the reader mends from the original. Throws like a plain write.
    /// </summary>
    public static void WriteCopy(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(contents);
        if (stream.Length > contents.Length)
        {
            // The old copy was longer: its tail goes.
            stream.SetLength(contents.Length);
        }
    }

    /// <summary>Removes what a write cut short left beside <paramref name="path"/>; true when something was removed.</summary>
    public static bool RemoveStrayTemporary(string path) => TryDelete(path + TemporaryExtension);

    /// <summary>
    /// The whole file as text, or null with the reason when it is missing, a directory, too big to
    /// be a stored file (checked before reading) or unreadable.
    /// </summary>
    public static string? TryReadStoredText(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "is a directory";
                return null;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "is missing";
                return null;
            }

            if (info.Length > MaxStoredFileBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"is too big ({info.Length} bytes)");
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[info.Length + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            if (total == buffer.Length)
            {
                problem = "changed while it was read";
                return null;
            }

            var start = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return StrictUtf8.GetString(buffer, start, total - start);
        }
        catch (DecoderFallbackException)
        {
            problem = "is not UTF-8 text";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Moves a damaged file (or a directory standing where a file should be) to a name of its own
    /// beside it, never over an earlier one. Returns the new path, or null with the reason.
    /// </summary>
    public static string? SetAside(string path, string label, out string failure)
    {
        failure = string.Empty;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var baseName = $"{path}.{label}-{stamp}";
        try
        {
            var aside = baseName;
            for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            {
                aside = string.Create(CultureInfo.InvariantCulture, $"{baseName}-{n}");
            }

            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next start tries again.
        }

        return false;
    }
}
