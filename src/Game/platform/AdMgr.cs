using Engine.Logging;

/// <summary>Paces interstitials: one only when 60 s of game time have passed since the last successful ad.</summary>
public sealed class AdMgr : MonoSingleton<AdMgr>
{
    public const float Period = 60f;

    public float _interTimer;
    public bool _isNeedShowInterstitial = true;
    public float _videoTimer;
    public bool _isNeedShowInterstitial1 = true;
    public bool _isNeedShowBannerAd = true;

    /// <summary>Shows an interstitial when the wait is over; the callback runs either way (after the ad, or at once).</summary>
    public void ShowInterstitialAd(string placement, Action? callback)
    {
        if (_isNeedShowInterstitial && _isNeedShowInterstitial1)
        {
            Log.Info("播放插屏广告");
            SDKControl.Instance.ShowAd(AdType.INTERSTITIAL, string.Empty, placement, _ => callback?.Invoke());
            return;
        }

        callback?.Invoke();
    }

    public void ResetTime()
    {
        Log.Info("ResetTime");
        _interTimer = 0f;
        _videoTimer = 0f;
        _isNeedShowInterstitial = false;
        _isNeedShowInterstitial1 = false;
    }

    public void StopBannerAd()
    {
        _isNeedShowBannerAd = false;
        SDKControl.Instance.HideAd(AdType.BANNER);
    }

    public void ShowBannerAd()
    {
    }

    protected override void OnUpdate()
    {
        var delta = World.Time.DeltaTime;
        Tick(ref _interTimer, ref _isNeedShowInterstitial, delta);
        Tick(ref _videoTimer, ref _isNeedShowInterstitial1, delta);
    }

    private static void Tick(ref float timer, ref bool ready, float delta)
    {
        if (ready)
        {
            return;
        }

        timer += delta;
        if (timer >= Period)
        {
            timer = 0f;
            ready = true;
        }
    }
}
