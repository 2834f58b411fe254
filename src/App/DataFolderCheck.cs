namespace TableTrick.App;

/// <summary>
/// Makes sure the data folder exists and takes a file before the world is built, so a bad
/// --data-dir is one clear line instead of a crash halfway through start-up.
/// </summary>
public static class DataFolderCheck
{
    private const int ShownPathLength = 80;

    /// <summary>Creates the folder if needed and writes and deletes a probe file in it; false with the reason when that fails.</summary>
    public static bool TryPrepare(string path, out string fullPath, out string problem)
    {
        fullPath = path;
        problem = "";
        try
        {
            fullPath = Path.GetFullPath(path);
            if (!Directory.Exists(fullPath) && NotAFolder(fullPath) is { } what)
            {
                problem = $"cannot use \"{Shown(fullPath)}\" as the data folder: {what}";
                return false;
            }

            Directory.CreateDirectory(fullPath);
            var probe = Path.Combine(fullPath, $".write-probe-{Environment.ProcessId}");
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(1);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot use \"{Shown(fullPath)}\" as the data folder: {Reason(e)}";
            return false;
        }
    }

    /// <summary>What stands where the folder should be, or null when nothing does.</summary>
    private static string? NotAFolder(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            try
            {
                var target = entry.ResolveLinkTarget(returnFinalTarget: true);
                return target is null || !target.Exists ? "it is a symbolic link that leads nowhere" : "it is not a folder";
            }
            catch (IOException)
            {
                return "it is a symbolic link that loops";
            }
        }

        return entry.Exists ? "it is not a folder" : null;
    }

    /// <summary>The exception's cause in a few words; its own message repeats the path, which may be thousands of characters.</summary>
    private static string Reason(Exception e) => e switch
    {
        PathTooLongException => "the path is too long",
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a part of the path is not a folder",
        ArgumentException or NotSupportedException => "the path is not valid",
        IOException io => UnixReason(io.HResult) ?? "it cannot be created or written to",
        _ => e.GetType().Name,
    };

    /// <summary>The errno that .NET keeps in an IOException's HResult on Unix, for the common cases.</summary>
    private static string? UnixReason(int errno) => errno switch
    {
        17 => "something that is not a folder is in the way",
        20 => "a part of the path is not a folder",
        28 => "the disk is full",
        30 => "the file system is read-only",
        36 => "the path is too long",
        40 => "too many levels of symbolic links",
        _ => null,
    };

    private static string Shown(string path) =>
        path.Length <= ShownPathLength ? path : string.Concat(path.AsSpan(0, ShownPathLength), $"… ({path.Length} characters)");
}
