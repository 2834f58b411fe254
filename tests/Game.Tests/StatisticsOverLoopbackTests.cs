using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Content.Scenes;
using Engine.Hosting;
using Game.Tests.Platform;

namespace Game.Tests;

/// <summary>
/// The statistics client against a real HTTP server on 127.0.0.1. Every wait on the network is
/// bounded by wall time, so a loaded machine slows these tests down but does not fail them.
/// </summary>
public sealed partial class StatisticsOverLoopbackTests : IDisposable
{
    private const string Failed = "Statistics report failed: ";

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly List<LoopbackServer> servers = [];

    public void Dispose()
    {
        host.Dispose();
        foreach (var server in servers)
        {
            server.Dispose();
        }
    }

    private IEnumerable<string> Messages => host.Log.Entries.Select(e => e.Message);

    private int Logged(string prefix) => Messages.Count(m => m.StartsWith(prefix, StringComparison.Ordinal));

    [GeneratedRegex("""^\{"rpc":1001,"msgs":\{"gameId":10015,"deviceType":"android","deviceId":"TT0000DESKTOP01","startLevel":"1","finishLevel":"-1","failLevel":"-1","timeStamp":"\d+"\}\}$""")]
    private static partial Regex LevelReportBody();

    [Fact]
    public void The_start_scene_sends_one_level_report_per_launch_even_when_reloaded()
    {
        var server = Serve(LoopbackServer.Reply(200, "{\"msgs\":{\"deviceID\":\"D1\"}}"));
        // A bare host, as a deployment writes it: the service's path is added.
        BuildSettings.Use(new BuildSettings { StatisticsUrl = server.Address, StatisticsDeviceId = "TT0000DESKTOP01" });
        host.World.Scenes.Register(LoadScene.SceneName, LoadScene.Build);

        host.World.Scenes.Load(LoadScene.SceneName);
        host.StepUntilWithin(() => Logged("接收...") == 1, "the report to be answered");
        Assert.Matches(@"^\d+$", UIManager.Instance.timeStamp);
        host.World.Scenes.Load(LoadScene.SceneName);
        host.Step(10);

        var request = Assert.Single(server.Requests);
        Assert.Equal($"POST {Net.HTTP.Path} HTTP/1.1", request.RequestLine);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Matches(LevelReportBody(), request.Body);
        Assert.Equal(["发送..." + request.Body], Messages.Where(m => m.StartsWith("发送...", StringComparison.Ordinal)));
        Assert.Contains("接收...{\"msgs\":{\"deviceID\":\"D1\"}}", Messages);
        Assert.Equal(1, server.Connections);
        Assert.Equal(0, Logged(Failed));
    }

    [Fact]
    public void Without_an_endpoint_nothing_is_sent_and_one_line_says_so()
    {
        var server = Serve(LoopbackServer.Reply(200, "{}"));
        BuildSettings.Use(new BuildSettings { StatisticsDeviceId = "TT0000DESKTOP01" });
        host.World.Scenes.Register(LoadScene.SceneName, LoadScene.Build);

        host.World.Scenes.Load(LoadScene.SceneName);
        host.Step(5);
        var http = Net.HTTP.Instance;
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest(), null);
        host.Step(5);

        Assert.Equal(0, Logged("发送..."));
        Assert.Equal(1, Logged("Statistics are off: no endpoint set"));
        Assert.Equal(0, http.requestsInFlight);
        Assert.Equal(0, server.Connections);

        // The report still stamps the launch, in whole milliseconds.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(http.timeStamp, now - 86_400_000L, now + 86_400_000L);
    }

    /// <summary>How the server answers, what the caller gets back, and what the log says.</summary>
    public static TheoryData<string, string?, string?, string?> Answers => new()
    {
        // case, device id handed to the callback, error handed to the callback, the one warning
        { "ok", "x", null, null },
        { "no msgs", null, null, null },
        { "500", null, null, Failed + "HTTP 500" },
        { "503", null, null, Failed + "HTTP 503" },
        { "garbage", null, null, "Statistics response is not valid JSON" },
        { "endless body", null, "64 KiB", Failed + "Response body over 64 KiB" },
        { "declared too long", null, "64 KiB", Failed + "Response body over 64 KiB" },
        { "trickling body", null, "timeout", Failed + "Request timeout" },
        { "silent", null, "timeout", Failed + "Request timeout" },
        { "never accepted", null, "timeout", Failed + "Request timeout" },
        { "refused", null, "", Failed },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_reaches_the_caller_or_is_logged_once_and_dropped(string answer, string? device, string? error, string? warning)
    {
        // Short where the deadline is the point; roomy elsewhere, so a loaded machine cannot turn a cap into a time-out.
        var limit = TimeSpan.FromSeconds(error == "timeout" ? 1 : 10);
        var url = answer switch
        {
            "ok" => Serve(LoopbackServer.Reply(200, "{\"msgs\":{\"deviceID\":\"x\"}}")).Url,
            "no msgs" => Serve(LoopbackServer.Reply(200, "{\"other\":1}")).Url,
            "500" => Serve(LoopbackServer.Reply(500, "{\"msgs\":{\"deviceID\":\"x\"}}")).Url,
            "503" => Serve(LoopbackServer.Reply(503, "")).Url,
            "garbage" => Serve(LoopbackServer.Reply(200, "<html>%%% garbage")).Url,
            "endless body" => Serve(LoopbackServer.Endless()).Url,
            "declared too long" => Serve(LoopbackServer.Endless(declaredLength: "10485760")).Url,
            "trickling body" => Serve(LoopbackServer.Trickle()).Url,
            "silent" => Serve(LoopbackServer.Silent()).Url,
            "never accepted" => Serve(LoopbackServer.Silent(), accept: false).Url,
            "refused" => LoopbackServer.ClosedUrl(),
            _ => throw new ArgumentOutOfRangeException(nameof(answer)),
        };
        var http = Client(url, limit);
        var calls = new List<Net.LevelResponse>();

        var clock = Stopwatch.StartNew();
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest(), calls.Add);
        var frames = host.StepUntilWithin(() => http.requestsInFlight == 0, "the request to end");
        clock.Stop();

        Assert.True(frames > 1, "the request must not hold the frame that sent it");
        if (device is null && error is null)
        {
            Assert.Empty(calls);
        }
        else
        {
            var response = Assert.Single(calls);
            Assert.Equal(device ?? string.Empty, response.deviceID);
            Assert.Contains(error ?? string.Empty, response.error, StringComparison.OrdinalIgnoreCase);
            Assert.Equal(error is null, response.error.Length == 0);
        }

        var warnings = host.Log.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Warning).Select(e => e.Message).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.StartsWith(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }

        if (error == "timeout")
        {
            // The deadline covers the whole exchange, body included, and nothing ends it sooner.
            Assert.InRange(clock.Elapsed, limit * 0.9, RealTimeSteps.Bound);
        }
        else if (error == "64 KiB")
        {
            // Cut at the cap, long before the deadline, and the client hung up on the server.
            host.StepUntilWithin(() => servers[0].AnswersDone == 1, "the server to see the client hang up");
        }
    }

    private LoopbackServer Serve(Func<NetworkStream, CancellationToken, Task> answer, bool accept = true)
    {
        var server = new LoopbackServer(answer, accept);
        servers.Add(server);
        return server;
    }

    private Net.HTTP Client(string url, TimeSpan limit)
    {
        // No endpoint while it starts, so its own launch report stays home.
        BuildSettings.Use(new BuildSettings());
        var http = Net.HTTP.Instance;
        host.Step();
        http.url = url;
        http.timeOutOverride = limit;
        return http;
    }
}
