namespace Engine.Assets;

/// <summary>
/// Where the content build puts its files and how they are sealed. The writer and the loader
/// both read these, so the key and the names live in this one place.
/// </summary>
public static class ContentLayout
{
    /// <summary>Every byte of every bundle file is XOR-ed with this key.</summary>
    public const byte BundleKey = 0x5A;

    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    public const string BundleExtension = ".u";

    /// <summary>The folder of bundles beside the game.</summary>
    public const string StreamingAssetsFolderName = "StreamingAssets";

    /// <summary>The folder of assets loaded by path beside the game.</summary>
    public const string ResourcesFolderName = "Resources";

    public static string StreamingAssetsFolder(string baseFolder) => Path.Combine(baseFolder, StreamingAssetsFolderName);

    public static string ResourcesFolder(string baseFolder) => Path.Combine(baseFolder, ResourcesFolderName);

    /// <summary>XORs in place; applying it twice gives the original bytes back.</summary>
    public static void ApplyBundleKey(Span<byte> bytes, byte key = BundleKey)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key;
        }
    }
}
