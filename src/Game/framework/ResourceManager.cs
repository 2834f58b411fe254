using System.Collections;
using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Assets;
using Engine.Logging;

/// <summary>Where this world finds the folders that ship beside the game; tests point it elsewhere.</summary>
public sealed class ContentFolders
{
    public string BaseFolder = AppContext.BaseDirectory;

    public static ContentFolders Of(World world) => world.Statics.Get<ContentFolders>();

    public string StreamingAssets => ContentLayout.StreamingAssetsFolder(BaseFolder);

    public string Resources => ContentLayout.ResourcesFolder(BaseFolder);
}

/// <summary>
/// Loads every bundle of the manifest "Android.u" into one cache (by asset class and name) and
/// reports the overall progress on <see cref="EventKey.EventUpdateLoadProgress"/>. Also reads
/// and writes files of the data folder and downloads pictures.
/// </summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    public const string ManifestMissing = "没有发现 Android.u 文件，请重新生成 assetbundle";

    /// <summary>
    /// Bundles the game cannot be played without: the pages and their pictures. Without the font
    /// bundle labels fall back on the bundled font, without the sound bundle the game is silent.
    /// </summary>
    public static readonly IReadOnlyList<string> RequiredBundles = ["ui", "kit"];

    /// <summary>How many assets are cached between two frames while loading without a window.</summary>
    public const int CacheStep = 10;

    /// <summary>Decoding work done per frame at most without a window, so the loading bar keeps moving.</summary>
    public static readonly TimeSpan DecodeBudgetPerFrame = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// Loading work (decoding and caching, all bundles together) done per frame at most in a
    /// window. There every loading frame also pays for drawing the bar, which costs more than the
    /// small steps above: fewer, fuller frames load sooner. Without a window frames cost nothing
    /// to show, and the small steps keep the frames of a start as they were.
    /// </summary>
    public static readonly TimeSpan WindowLoadBudgetPerFrame = TimeSpan.FromMilliseconds(20);

    [NotCopied]
    public readonly AssetCache resourceDic = new();

    public float loadPercent;

    [NotCopied]
    public readonly List<string> loadedAssetBundles = [];

    [NotCopied]
    public readonly List<string> loadingAssetBundles = [];

    [NotCopied]
    public readonly Dictionary<string, float> loadProgresses = new(StringComparer.Ordinal);

    [NotCopied]
    private readonly Dictionary<string, Sprite> spriteCache = new(StringComparer.Ordinal);

    [NotCopied]
    private readonly List<string> missingFiles = [];

    [NotCopied]
    private BundleManifest? manifest;

    [NotCopied]
    private bool started;

    /// <summary>The frame the loading budget is counted for, and when its loading work began.</summary>
    [NotCopied]
    private long budgetFrame = -1;

    [NotCopied]
    private long budgetStart;

    /// <summary>The frame rate the window was paced at before loading began; 0 while nothing is held back.</summary>
    [NotCopied]
    private int pacedFrameRate;

    /// <summary>The manifest read at start-up, once it has been read.</summary>
    public BundleManifest? Manifest => manifest;

    /// <summary>File names of the game files that were missing or damaged at start-up, without which the game cannot be played.</summary>
    public IReadOnlyList<string> MissingFiles => missingFiles;

    /// <summary>Counts a file the game cannot do without; it is named on the screen once loading ends.</summary>
    public void ReportMissing(string fileName)
    {
        if (!missingFiles.Contains(fileName))
        {
            missingFiles.Add(fileName);
        }
    }

    /// <summary>Starts the start-up load; a second call does nothing.</summary>
    public void LoadResource()
    {
        if (started)
        {
            return;
        }

        started = true;
        if (InWindow && World.Time.TargetFrameRate > 0)
        {
            // The loading frames run as fast as they can: most of them are short, and waiting for
            // the frame slot only delays the home screen. The pace comes back with the play scene.
            pacedFrameRate = World.Time.TargetFrameRate;
            World.Time.TargetFrameRate = 0;
            World.Scenes.SceneLoaded += OnSceneLoaded;
        }

        StartRoutine(GetRequestData<byte[]>(GetStreamUrl(GameNames.ManifestFileName), OnManifestBytes));
    }

    private void OnSceneLoaded(string scene) => RestorePacing();

    /// <summary>The window is paced again as before loading (the play scene is in, or loading stopped at a missing file).</summary>
    private void RestorePacing()
    {
        if (pacedFrameRate > 0)
        {
            World.Time.TargetFrameRate = pacedFrameRate;
            pacedFrameRate = 0;
            World.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    protected override void OnDestroyed()
    {
        RestorePacing();
        base.OnDestroyed();
    }

    public string GetStreamUrl(string path) => ContentFolders.Of(World).StreamingAssets + "/" + path;

    public T? GetResource<T>(string name)
        where T : Asset => resourceDic.Get<T>(name);

    /// <summary>One bundle's progress as a fraction.</summary>
    public float GetAssetLoadProgress(string assetInfo) => loadProgresses.TryGetValue(assetInfo, out var value) ? value * 0.5f : 0f;

    /// <summary>Overall progress: every bundle counts from 0 to 2, so 1 means all of them are done.</summary>
    public float OverallProgress
    {
        get
        {
            if (loadProgresses.Count == 0)
            {
                return 0f;
            }

            var sum = 0f;
            foreach (var value in loadProgresses.Values)
            {
                sum += value;
            }

            return sum / (2f * loadProgresses.Count);
        }
    }

    public void LoadSprite(string url, Action<Sprite?>? callBack)
    {
        if (spriteCache.TryGetValue(url, out var cached))
        {
            callBack?.Invoke(cached);
            return;
        }

        StartRoutine(DownloaderImage(url, callBack));
    }

    public IEnumerator GetRequestData<T>(string url, Action<T?>? callBack)
        where T : class
    {
        if (typeof(T) != typeof(byte[]) && typeof(T) != typeof(string) && typeof(T) != typeof(Texture))
        {
            callBack?.Invoke(null);
            yield break;
        }

        var fetch = Fetch(url);
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        var bytes = fetch.Result;
        if (callBack is not null)
        {
            if (bytes is null)
            {
                callBack(null);
            }
            else if (typeof(T) == typeof(byte[]))
            {
                callBack(bytes as T);
            }
            else if (typeof(T) == typeof(string))
            {
                callBack(Encoding.UTF8.GetString(bytes) as T);
            }
            else
            {
                var texture = PngCodec.Decode(bytes, out var error);
                if (texture is null)
                {
                    Log.Error($"Picture {url}: {error}");
                }

                callBack(texture as T);
            }
        }

        yield return null;
    }

    public void SaveDataToPersistent(string file, string data) =>
        WriteFile(file, () => File.WriteAllText(Path.Combine(World.DataFolder, file), data, new UTF8Encoding(false)));

    public void SaveDataToPersistent(string file, byte[] data) =>
        WriteFile(file, () => File.WriteAllBytes(Path.Combine(World.DataFolder, file), data));

    public void GetDataFromPersistentOrStream(string file, Action<byte[]?> callBack)
    {
        var path = Path.Combine(World.DataFolder, file);
        if (File.Exists(path))
        {
            callBack(File.ReadAllBytes(path));
            return;
        }

        StartRoutine(GetRequestData(GetStreamUrl(file), callBack));
    }

    public void GetDataFromPersistentOrStream(string file, Action<string?> callBack)
    {
        var path = Path.Combine(World.DataFolder, file);
        if (File.Exists(path))
        {
            callBack(File.ReadAllText(path));
            return;
        }

        StartRoutine(GetRequestData(GetStreamUrl(file), callBack));
    }

    private static void WriteFile(string file, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"File {file} cannot be written: {e.Message}");
        }
    }

    /// <summary>A local path (or file:// address) is read from disk, anything else over HTTP; null on failure.</summary>
    private Task<byte[]?> Fetch(string url)
    {
        var log = World.Log;
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return FetchHttp(url, log);
        }

        var path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        return FetchFile(path, log);
    }

    /// <summary>
    /// Files beside the game are read at once: the answer then never depends on how fast another
    /// thread is, so a load takes the same frames every run.
    /// </summary>
    private static Task<byte[]?> FetchFile(string path, Logger log)
    {
        try
        {
            return Task.FromResult<byte[]?>(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Request {path}: {e.Message}");
            return Task.FromResult<byte[]?>(null);
        }
    }

    private static async Task<byte[]?> FetchHttp(string url, Logger log)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var response = await client.GetAsync(url).ConfigureAwait(false);

            // Only network errors count; a server error status still hands over its body.
            return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            log.Warning($"Request {url}: {e.Message}");
            return null;
        }
    }

    private IEnumerator DownloaderImage(string url, Action<Sprite?>? callBack)
    {
        Texture? texture = null;
        yield return GetRequestData<Texture>(url, t => texture = t);
        if (texture is null)
        {
            Log.Error("Picture download failed: " + url);
            callBack?.Invoke(null);
            yield break;
        }

        var sprite = new Sprite(texture) { Name = url, Pivot = new System.Numerics.Vector2(0.5f, 0.5f) };
        if (callBack is not null)
        {
            spriteCache[url] = sprite;
            resourceDic.Add(sprite);
            callBack(sprite);
        }
    }

    private void OnManifestBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            ManifestUnusable("missing or empty");
            return;
        }

        manifest = BundleFile.ReadAll(bytes, GameNames.ManifestFileName, null, World.Log).OfType<BundleManifest>()
            .FirstOrDefault(m => m.Name == ContentLayout.ManifestAssetName);
        if (manifest is null || manifest.Bundles.Count == 0)
        {
            // An empty list would never finish a bundle, so the bar would never fill.
            ManifestUnusable("damaged");
            return;
        }

        foreach (var name in manifest.BundleNames)
        {
            foreach (var dependency in manifest.GetAllDependencies(name))
            {
                StartRoutine(LoadAssetBundle(dependency));
            }

            StartRoutine(LoadAssetBundle(name));
        }
    }

    /// <summary>Without the manifest no bundle loads: the bar fills at once and the loading layer names the file.</summary>
    private void ManifestUnusable(string how)
    {
        Log.Error(ManifestMissing);
        Log.Error($"Game file {how}: {GetStreamUrl(GameNames.ManifestFileName)}; the game cannot be played without it");
        ReportMissing(GameNames.ManifestFileName);
        RestorePacing();
        EventManager.Instance.TriggerEvent(EventKey.EventUpdateLoadProgress, 1f);
    }

    /// <summary>One error line naming the file; a bundle the game needs is counted for the loading layer's message.</summary>
    private void BundleUnusable(string name, string how)
    {
        var path = GetStreamUrl(name + ContentLayout.BundleExtension);
        if (RequiredBundles.Contains(name))
        {
            Log.Error($"Game file {how}: {path}; the game cannot be played without it");
            ReportMissing(name + ContentLayout.BundleExtension);
        }
        else
        {
            Log.Error($"Bundle \"{name}\" {how} at {path}; counted as loaded, the game starts without it");
        }
    }

    private IEnumerator LoadAssetBundle(string name)
    {
        if (loadedAssetBundles.Contains(name) || loadingAssetBundles.Contains(name))
        {
            yield break;
        }

        loadProgresses.TryAdd(name, 0f);
        loadingAssetBundles.Add(name);

        byte[]? bytes = null;
        yield return GetRequestData<byte[]>(GetStreamUrl(name + ContentLayout.BundleExtension), b => bytes = b);
        if (bytes is null || bytes.Length == 0)
        {
            // Waiting for bytes that never come would hold the loading layer up for ever.
            BundleUnusable(name, "missing or empty");
        }
        else
        {
            // Templates point at pictures of the bundles they depend on: those are cached first.
            foreach (var dependency in manifest?.GetAllDependencies(name) ?? [])
            {
                while (loadProgresses.ContainsKey(dependency) && !loadedAssetBundles.Contains(dependency))
                {
                    yield return null;
                }
            }

            var load = BundleLoad.FromBytes(bytes, name + ContentLayout.BundleExtension, resourceDic.Get, World.Log);
            load.Step();
            yield return null;
            var watch = new Stopwatch();
            while (!load.IsDone)
            {
                watch.Restart();
                while (load.Step() && (InWindow ? WithinWindowBudget() : watch.Elapsed < DecodeBudgetPerFrame))
                {
                }

                loadProgresses[name] = load.DecodeProgress;
                UpdateProgress();
                yield return null;
            }

            if (load.Phase == BundleLoadPhase.Failed)
            {
                BundleUnusable(name, "damaged");
            }
            else
            {
                loadProgresses[name] = 1f;
                var assets = load.Assets;
                if (name.Contains("dependent", StringComparison.Ordinal) || assets.Count == 0)
                {
                    UpdateProgress();
                }
                else
                {
                    for (var i = 0; i < assets.Count; i++)
                    {
                        resourceDic.Add(assets[i]);
                        loadProgresses[name] += 1f / assets.Count;
                        if (InWindow ? i + 1 < assets.Count && !WithinWindowBudget() : (i + 1) % CacheStep == 0)
                        {
                            UpdateProgress();
                            yield return null;
                        }
                    }
                }
            }
        }

        yield return null;
        loadedAssetBundles.Add(name);
        loadingAssetBundles.Remove(name);
        loadProgresses[name] = 2f;
        UpdateProgress();
        EventManager.Instance.TriggerEvent(EventKey.EventLoadAssetBundle, name);
        yield return null;
    }

    private bool InWindow => World.Services.Find<Engine.Hosting.IWindowControl>() is not null;

    /// <summary>True while this frame's loading work is under <see cref="WindowLoadBudgetPerFrame"/>; the first call of a frame starts its count.</summary>
    private bool WithinWindowBudget()
    {
        var frame = World.Time.FrameCount;
        if (frame != budgetFrame)
        {
            budgetFrame = frame;
            budgetStart = Stopwatch.GetTimestamp();
        }

        return Stopwatch.GetElapsedTime(budgetStart) < WindowLoadBudgetPerFrame;
    }

    private void UpdateProgress()
    {
        var progress = OverallProgress;
        if (progress >= 1f && missingFiles.Count > 0)
        {
            // No play scene follows: the message about the missing files shows at the usual pace.
            RestorePacing();
        }

        EventManager.Instance.TriggerEvent(EventKey.EventUpdateLoadProgress, progress);
    }
}

/// <summary>The sealing of bundle files: every byte XOR-ed with one key.</summary>
public static class FileUtility
{
    public static void Encypt(byte[] bytes) => ContentLayout.ApplyBundleKey(bytes);
}

/// <summary>A bundle and what it depends on (a description; the loader reads the manifest).</summary>
public sealed class BundleDepandsInfo
{
    public string bundleName = string.Empty;
    public string[] depands = [];
}
