namespace Engine.Storage;

/// <summary>
/// A file's length and last write time, from one look at it. Two equal stamps say the file was
/// not written in between, for a reader that keeps what it read (a write within the same clock
/// tick keeps the time, so the length is compared too).
/// </summary>
public readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
{
    /// <summary>What a missing file (or a directory) gives: equal to no stamp of a file.</summary>
    public static readonly FileStamp None = new(-1, default);

    public static FileStamp Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return None;
        }
    }
}
