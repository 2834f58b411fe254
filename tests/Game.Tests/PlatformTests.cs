using System.Net;
using Engine.Hosting;
using SDKs;

namespace Game.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary(seed: 5);

    public void Dispose() => host.Dispose();

    private List<string> Events => host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("statistics event=", StringComparison.Ordinal)).Select(m => m["statistics event=".Length..]).ToList();

    private SDKControl Bridge(DesktopAdAnswer answer)
    {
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
        host.World.Time.TimeScale = 0f;
        bool? result = null;
        sdk.ShowAd(AdType.VIDEO, "", "Video_Mianju", ok => result = ok);
        var card = SponsorCard.Find(host.World)!;
        Assert.Equal("Video_Mianju", card.Placement);

        host.StepSeconds(watchSeconds);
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
        Assert.Equal(2, continued);
        Assert.DoesNotContain("CP_WJ_On", Events);

        host.World.Time.TimeScale = 0f;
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
        AdMgr.Instance.ShowInterstitialAd("CP_WJ", () => continued++);
        Assert.Equal(2, Events.Count(e => e == "CP_WJ_On"));
    }

    [Fact]
    public void StatisticsEventsGoToTheDataFolderAndPaymentsFailOnTheDesktop()
    {
        var sdk = Bridge(DesktopAdAnswer.Card);
        sdk.DoStatisticsEvent("", "stat_build_btn", "");
        bool? paid = null;
        sdk.DoPay("3", ok => paid = ok);
        host.StepUntil(() => paid is not null, 5);
        Assert.False(paid);
        var lines = File.ReadAllLines(Path.Combine(host.World.DataFolder, DesktopSDK.StatisticsFileName));
        Assert.Contains("\"event\":\"stat_build_btn\"", lines.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void LevelReportPostsTheCompactBodyAndReadsTheResponse()
    {
        var transport = new FakeTransport((_, _) => Task.FromResult(Respond(HttpStatusCode.OK, "{\"msgs\":{\"deviceID\":\"x\"}}")));
        var http = MakeHttp(transport);
        Net.LevelResponse? response = null;
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest { deviceType = "android", deviceId = "ABC", startLevel = "1", timeStamp = "42" }, r => response = r);
        host.StepUntil(() => response is not null, 100000);

        Assert.Equal(("x", ""), (response!.deviceID, response.error));
        Assert.Equal("{\"rpc\":1001,\"msgs\":{\"gameId\":10015,\"deviceType\":\"android\",\"deviceId\":\"ABC\",\"startLevel\":\"1\",\"finishLevel\":\"-1\",\"failLevel\":\"-1\",\"timeStamp\":\"42\"}}", transport.Bodies.Single());
        Assert.Equal("application/json", transport.ContentTypes.Single());
    }

    [Theory]
    [InlineData(500, "{\"msgs\":{\"deviceID\":\"x\"}}")]
    [InlineData(200, "<html>garbage")]
    [InlineData(200, "{\"other\":1}")]
    public void ServerErrorsAndUnreadableAnswersCallNobody(int status, string body)
    {
        var transport = new FakeTransport((_, _) => Task.FromResult(Respond((HttpStatusCode)status, body)));
        var http = MakeHttp(transport);
        var called = false;
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest(), _ => called = true);
        host.StepUntil(() => transport.Bodies.Count == 1 && http.requestsInFlight == 0, 10_000_000);
        Assert.False(called);
        Assert.Equal(status == 200 ? 1 : 0, host.Log.Entries.Count(e => e.Message.StartsWith("接收...", StringComparison.Ordinal)));
    }

    [Fact]
    public void NoAnswerTimesOutWithTheErrorInTheResponse()
    {
        var transport = new FakeTransport(async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            return Respond(HttpStatusCode.OK, "");
        });
        var http = MakeHttp(transport);
        http.timeOutOverride = TimeSpan.FromMilliseconds(200);
        Net.LevelResponse? response = null;
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest(), r => response = r);
        host.StepUntil(() => response is not null, 10_000_000);
        Assert.Contains("timeout", response!.error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void WithoutAnEndpointNothingIsSentAndTheTimeStampIsWhole()
    {
        BuildSettings.Use(new BuildSettings { StatisticsDeviceId = "TT0000DESKTOP01" });
        var http = Net.HTTP.Instance;
        host.Step(2);
        Assert.Contains("Statistics endpoint not set; nothing is sent", host.Log.Entries.Select(e => e.Message));
        Assert.InRange(http.timeStamp, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 86_400_000L, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 86_400_000L);
    }

    private static HttpResponseMessage Respond(HttpStatusCode status, string body) => new(status) { Content = new StringContent(body) };

    private Net.HTTP MakeHttp(FakeTransport transport)
    {
        // Kept from sending its own report when it starts.
        BuildSettings.Use(new BuildSettings());
        var http = Net.HTTP.Instance;
        host.Step();
        http.url = "http://127.0.0.1:9/api/Statical/index";
        http.handler = transport;
        return http;
    }

    private sealed class FakeTransport(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public List<string> Bodies { get; } = [];

        public List<string?> ContentTypes { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Bodies.Add(await request.Content!.ReadAsStringAsync(cancellationToken));
            ContentTypes.Add(request.Content.Headers.ContentType?.MediaType);
            return await answer(request, cancellationToken);
        }
    }
}
