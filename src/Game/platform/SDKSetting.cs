/*
 * Serializable data for configuring SDKs: SDKSetting is the root, with separate lists of ad,
 * statistics and payment entries that share the fields of BaseSDKConfig.
 */
namespace SDKs;

// Build-time configuration of the host's SDK; the game does not read it while running.

[Serializable]
public class BaseSDKConfig
{
    public string name = string.Empty;
    public string appId = string.Empty;
    public string appKey = string.Empty;
    public bool enable;
    public bool isGooglePlugin;
    public string className = string.Empty;
    public string version = string.Empty;
    public string dependency = string.Empty;
}

[Serializable]
public sealed class AdInfo
{
    public string type = string.Empty;
    public string id = string.Empty;
}

[Serializable]
public sealed class AdConfig : BaseSDKConfig
{
    /// <summary>
    /// Starts empty rather than null, so it can be enumerated without a check.
    /// </summary>
    public List<AdInfo> adInfos = [];
}

/// <summary>
/// Adds no fields; the distinct type keeps statistics entries out of the other lists.
/// </summary>
[Serializable]
public sealed class StatisticConfig : BaseSDKConfig;

[Serializable]
public sealed class PayConfig : BaseSDKConfig;

[Serializable]
public sealed class SDKSetting
{
    public string engine = "TableTrick engine";
    public bool isAutoLogin;
    public List<AdConfig> adConfigs = [];
    public List<StatisticConfig> statisticConfigs = [];
    public List<PayConfig> payConfigs = [];
}
