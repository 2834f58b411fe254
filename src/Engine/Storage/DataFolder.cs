namespace Engine.Storage;

/// <summary>Where saves, settings and logs live.</summary>
public static class DataFolder
{
    public const string AppFolderName = "TableTrick";

    /// <summary>The per-user folder: $XDG_DATA_HOME/TableTrick, else ~/.local/share/TableTrick (the local app data folder on Windows).</summary>
    public static string Default()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, AppFolderName);
    }
}
