using System.Text.Json;
using Engine;
using Engine.Logging;

/// <summary>
/// Deployment settings of the build (ad placement identifiers, the privacy page, the statistics
/// endpoint), read from "BuildSettings.json" beside the game so no address lives in code. The
/// statistics endpoint may also come from the environment, so one build serves every deployment.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "BuildSettings.json";

    /// <summary>When set (even empty), replaces <see cref="StatisticsUrl"/> from the file.</summary>
    public const string StatisticsUrlVariable = "TABLETRICK_STATISTICS_URL";

    public string InterstitialAdId { get; init; } = string.Empty;

    public string BannerAdId { get; init; } = string.Empty;

    public string SplashAdId { get; init; } = string.Empty;

    public string PrivacyAgreement { get; init; } = string.Empty;

    /// <summary>The statistics endpoint, a full address or a bare host; empty sends nothing.</summary>
    public string StatisticsUrl { get; init; } = string.Empty;

    /// <summary>The fixed identifier the level report sends for every device.</summary>
    public string StatisticsDeviceId { get; init; } = string.Empty;

    /// <summary>This world's settings: set by <see cref="Use"/>, else read from the file on first use.</summary>
    public static BuildSettings Current
    {
        get
        {
            var slot = (World.Current ?? throw new InvalidOperationException("Build settings need a world bound to this thread.")).Statics.Get<Slot>();
            return slot.settings ??= WithEnvironment(Load(Path.Combine(AppContext.BaseDirectory, FileName)), Environment.GetEnvironmentVariable);
        }
    }

    /// <summary>Replaces this world's settings (tests, or a host with its own file).</summary>
    public static void Use(BuildSettings settings) =>
        (World.Current ?? throw new InvalidOperationException("Build settings need a world bound to this thread.")).Statics.Get<Slot>().settings = settings;

    public static BuildSettings Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<BuildSettings>(File.ReadAllText(path)) ?? new BuildSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Build settings {path} cannot be read ({e.Message}); using empty settings");
            return new BuildSettings();
        }
    }

    /// <summary>The settings with the deployment's environment applied over the file's values.</summary>
    public static BuildSettings WithEnvironment(BuildSettings settings, Func<string, string?> variable) =>
        variable(StatisticsUrlVariable) is { } endpoint ? settings with { StatisticsUrl = endpoint } : settings;

    private sealed class Slot
    {
        public BuildSettings? settings;
    }
}

/// <summary>Global constants; the deployment values come from the build settings.</summary>
public static class Macros
{
    public const int VibrateTime = 40;
    public const int VibrateIntervalTime = 250;

    public static string version => string.Empty;

    public static string InterstitialAdId => BuildSettings.Current.InterstitialAdId;

    public static string BannerAdId => BuildSettings.Current.BannerAdId;

    public static string SplashAdId => BuildSettings.Current.SplashAdId;

    public static string PrivacyAgreement => BuildSettings.Current.PrivacyAgreement;
}
