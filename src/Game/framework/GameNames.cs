/// <summary>The names that make this game itself on disk: the engine is handed them, it knows none.</summary>
public static class GameNames
{
    /// <summary>The window's caption.</summary>
    public const string Title = "TableTrick";

    /// <summary>The per-user data folder's own name.</summary>
    public const string DataFolderName = "TableTrick";

    /// <summary>The bundle that lists the others; its one asset is the manifest.</summary>
    public const string ManifestFileName = "Android.u";
}
