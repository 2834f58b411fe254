/*
 * Runs the ad, pacing, statistics and payment code on a headless desktop world. Bridge fixes how
 * the desktop answers an ad before a test requests one, and the answer then arrives through a
 * callback as the host is stepped. Tests judge the outcome by that callback, by the statistics
 * events picked out of the log, and by the event file in the world's data folder. The log and the
 * world belong to the test's own host, so counts start from nothing.
 */
using Engine.Hosting;
using SDKs;

namespace Game.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 5);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Read afresh from the log on each access: it keeps the messages with the statistics prefix,
    /// in log order, and cuts the prefix off.
    /// </summary>
    private List<string> Events => host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("statistics event=", StringComparison.Ordinal)).Select(m => m["statistics event=".Length..]).ToList();

    private SDKControl Bridge(DesktopAdAnswer answer)
    {
        // The answer is kept in the world's statics, so it is set before the SDKControl instance
        // is first asked for.
        host.World.Statics.Get<DesktopSDKSettings>().AdAnswer = answer;
        return SDKControl.Instance;
    }

    [Fact]
    public void VideoRequestsCountTheGapSinceTheLastAndBannersDoNot()
    {
        var sdk = Bridge(DesktopAdAnswer.Fail);
        host.StepSeconds(3.2f);
        sdk.ShowAd(AdType.VIDEO, "", "Q_Props", null);
        host.StepSeconds(3.2f);
        sdk.ShowAd(AdType.BANNER, "", "banner", null);
        sdk.ShowAd(AdType.VIDEO, "", "Video_WYJ", null);
        host.StepSeconds(12f);
        sdk.ShowAd(AdType.VIDEO, "", "Video_Mianju", null);
        host.StepSeconds(25f);
        sdk.ShowAd(AdType.VIDEO, "", "Video_Reward", null);

        // A video logs its On event and then its gap: 3.2 s gives 4s, 12 s gives 10-20s, and 25 s
        // logs no gap. The first video has one too, 3.2 s into the test. The banner adds only its
        // On event.
        Assert.Equal(
            ["Q_Props_On", "stat_lastAd_4s", "banner_On", "Video_WYJ_On", "stat_lastAd_4s", "Video_Mianju_On", "stat_lastAd_10-20s", "Video_Reward_On"],
            Events);
    }

    [Fact]
    public void SuccessIsCountedOnceAndRestartsThePacing()
    {
        var sdk = Bridge(DesktopAdAnswer.Success);
        var results = new List<bool>();
        sdk.ShowAd(AdType.VIDEO, "", "Video_Yaoshi", results.Add);
        host.StepUntil(() => results.Count == 1, 5);
        Assert.True(results[0]);
        Assert.False(AdMgr.Instance._isNeedShowInterstitial);

        // A second success for the same ad restarts the pacing again (two ResetTime entries), but
        // is neither counted nor passed to the callback a second time.
        sdk.OnAdCallBack("True");
        Assert.Equal(1, Events.Count(e => e == "Video_Yaoshi_Success"));
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == "ResetTime"));
        Assert.Single(results);
    }

    [Fact]
    public void FailureCallsBackFalseAndKeepsThePlacement()
    {
        var sdk = Bridge(DesktopAdAnswer.Fail);
        bool? result = null;
        sdk.ShowAd(AdType.VIDEO, "", "New_Diamonds", ok => result = ok);
        host.StepUntil(() => result is not null, 5);
        Assert.False(result);
        Assert.Equal("New_Diamonds", sdk._placement);
        Assert.DoesNotContain("ResetTime", host.Log.Entries.Select(e => e.Message));
    }

    [Theory]
    [InlineData(3.5f, true)]
    [InlineData(1f, false)]
    public void SponsorCardRewardsOnlyAfterItsCountdownEvenWhilePaused(float watchSeconds, bool expected)
    {
        var sdk = Bridge(DesktopAdAnswer.Card);
        // Game time stands still here, yet StepSeconds still runs the card's countdown, so it does
        // not depend on the time scale. The countdown ends somewhere between the two cases, 1 s
        // and 3.5 s.
        host.World.Time.TimeScale = 0f;
        bool? result = null;
        sdk.ShowAd(AdType.VIDEO, "", "Video_Mianju", ok => result = ok);
        var card = SponsorCard.Find(host.World)!;
        Assert.Equal("Video_Mianju", card.Placement);

        host.StepSeconds(watchSeconds);
        // Closing the card is what gives the result: false before the countdown is over, true
        // after it.
        card.Close();
        host.StepUntil(() => result is not null, 5);
        Assert.Equal(expected, result);
        Assert.Null(SponsorCard.Find(host.World));
    }

    [Fact]
    public void InterstitialsWaitSixtyGameSecondsAfterASuccessfulAd()
    {
        var sdk = Bridge(DesktopAdAnswer.Success);
        var ads = AdMgr.Instance;
        var continued = 0;
        ads.ShowInterstitialAd("CP_JS_Lev1", () => continued++);
        host.StepUntil(() => continued == 1, 5);
        Assert.Contains("CP_JS_Lev1_On", Events);

        host.StepSeconds(30f);
        ads.ShowInterstitialAd("CP_WJ", () => continued++);
        // No frame is stepped before this check: an interstitial that is held back continues the
        // game inside the call.
        Assert.Equal(2, continued);
        Assert.DoesNotContain("CP_WJ_On", Events);

        host.World.Time.TimeScale = 0f;
        // 30 s of game time have passed since the ad. These 40 s at scale 0 add nothing; the 31 s
        // after them bring the sum to 61, past the sixty.
        host.StepSeconds(40f);
        Assert.False(ads._isNeedShowInterstitial);
        host.World.Time.TimeScale = 1f;
        host.StepSeconds(31f);
        ads.ShowInterstitialAd("CP_WJ", () => continued++);
        Assert.Contains("CP_WJ_On", Events);
    }

    [Fact]
    public void FailedInterstitialStillContinuesAndTheNextOneTriesAgain()
    {
        Bridge(DesktopAdAnswer.Fail);
        var continued = 0;
        AdMgr.Instance.ShowInterstitialAd("CP_WJ", () => continued++);
        host.StepUntil(() => continued == 1, 5);
        // A failed ad does not start the waiting time, so this request goes out at once and logs a
        // second On event.
        AdMgr.Instance.ShowInterstitialAd("CP_WJ", () => continued++);
        Assert.Equal(2, Events.Count(e => e == "CP_WJ_On"));
    }

    [Fact]
    public void StatisticsEventsGoToTheDataFolderAndPaymentsFailOnTheDesktop()
    {
        var sdk = Bridge(DesktopAdAnswer.Card);
        sdk.DoStatisticsEvent("", "stat_build_btn", "");
        bool? paid = null;
        // The refusal arrives through the callback, so the test steps until it has an answer and
        // then expects false.
        sdk.DoPay("3", ok => paid = ok);
        host.StepUntil(() => paid is not null, 5);
        Assert.False(paid);
        var lines = File.ReadAllLines(Path.Combine(host.World.DataFolder, DesktopSDK.StatisticsFileName));
        Assert.Contains("\"event\":\"stat_build_btn\"", lines.Single(), StringComparison.Ordinal);
    }

    /// <summary>Bytes already in the event file, and whether the next event rotates it.</summary>
    public static TheoryData<long, bool> FileSizes => new()
    {
        { 0, false },
        { 1000, false },
        { DesktopSDK.StatisticsFileLimit - 200, false },
        { DesktopSDK.StatisticsFileLimit - 20, true },
        { DesktopSDK.StatisticsFileLimit, true },
        { DesktopSDK.StatisticsFileLimit * 3, true },
    };

    [Theory]
    [MemberData(nameof(FileSizes))]
    public void TheStatisticsEventFileRotatesAtItsLimitKeepingOneOlderCopy(long existing, bool rotates)
    {
        var path = Path.Combine(host.World.DataFolder, DesktopSDK.StatisticsFileName);
        var old = Path.Combine(host.World.DataFolder, DesktopSDK.OldStatisticsFileName);
        File.WriteAllText(old, "the copy before\n");
        if (existing > 0)
        {
            // Makes one line of exactly the wanted size: existing - 1 letters and the newline.
            File.WriteAllText(path, new string('x', (int)existing - 1) + "\n");
        }

        Bridge(DesktopAdAnswer.Fail).DoStatisticsEvent("", "stat_build_btn", "");

        var lines = File.ReadAllLines(path);
        Assert.Contains("\"event\":\"stat_build_btn\"", lines[^1], StringComparison.Ordinal);
        // The new line counts towards the limit before it is written: a file 20 bytes short of it
        // rotates, one 200 bytes short does not.
        Assert.InRange(new FileInfo(path).Length, 1, DesktopSDK.StatisticsFileLimit);
        Assert.Equal(rotates ? 1 : (existing > 0 ? 2 : 1), lines.Length);
        // Rotation replaces the older copy with the full file, so its size becomes the existing
        // one; otherwise the older copy keeps its 16 bytes.
        Assert.Equal(rotates ? existing : "the copy before\n".Length, new FileInfo(old).Length);
    }

}
