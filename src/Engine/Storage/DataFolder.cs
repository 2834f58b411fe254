namespace Engine.Storage;

/// <summary>Where saves, settings and logs live.</summary>
public static class DataFolder
{
    /// <summary>The per-user folder of the game named <paramref name="appFolderName"/>: under $XDG_DATA_HOME, else ~/.local/share (the local app data folder on Windows).</summary>
    public static string Default(string appFolderName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, appFolderName);
    }
}
