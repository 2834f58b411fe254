/*
 * Sends real requests from Net.HTTP to a TcpListener inside the test, which plays a small HTTP
 * server. MakeHttp points the client at the listener's port, while Serve or AcceptAndHang runs as
 * a background task that accepts one connection and reads the request through ReadRequest. The
 * test thread meanwhile steps the headless host frame by frame until the reply callback or the
 * in-flight counter shows the end. The stop token is shared by the server tasks, so Dispose can
 * release one that is still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>The statistics client against a real HTTP server on 127.0.0.1.</summary>
public sealed class StatisticsOverLoopbackTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    /// <summary>
    /// Port 0 lets the system pick a free port, so parallel runs do not collide.
    /// </summary>
    private readonly TcpListener server = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public StatisticsOverLoopbackTests() => server.Start();

    /// <summary>
    /// Cancelling comes first because a server task may still be waiting on the token; the source
    /// is disposed after that, once nothing needs to be signalled.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        server.Stop();
        stop.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The real port is known only after Start, which the constructor has already called.
    /// </summary>
    private string Url => $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}{Net.HTTP.Path}";

    [Theory]
    [InlineData("HTTP/1.1 200 OK", "{\"msgs\":{\"deviceID\":\"D1\"}}", "D1")]
    [InlineData("HTTP/1.1 500 Internal Server Error", "{\"msgs\":{\"deviceID\":\"D1\"}}", null)]
    [InlineData("HTTP/1.1 200 OK", "%%% garbage %%%", null)]
    public async Task A_report_reads_good_answers_and_drops_errors_and_garbage(string statusLine, string body, string? expectedDevice)
    {
        // Started but not awaited: the server has to run while the frames below are stepped.
        var received = Serve(statusLine, body);
        var http = MakeHttp();
        Net.LevelResponse? response = null;
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest { startLevel = "3" }, r => response = r);

        // Waits for both sides. A failed server task also counts as completed, and the await below
        // then rethrows its exception.
        host.StepUntil(() => http.requestsInFlight == 0 && received.IsCompleted, TimeSpan.FromSeconds(30), "the request to finish");

        var request = await received;
        Assert.Contains("\"startLevel\":\"3\"", request, StringComparison.Ordinal);
        Assert.Contains($"POST {Net.HTTP.Path}", request, StringComparison.Ordinal);
        // Null covers both a callback that never ran and an answer without a device, so either way
        // of dropping a reply passes.
        Assert.Equal(expectedDevice, response?.deviceID);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_without_holding_a_frame()
    {
        _ = AcceptAndHang();
        var http = MakeHttp();
        // The short limit makes the client give up after 200 ms; the 30 seconds below merely bound
        // a broken run.
        http.timeOutOverride = TimeSpan.FromMilliseconds(200);
        Net.LevelResponse? response = null;
        http.Send<Net.LevelResponse>(Net.RPC.RPCLevel, new Net.LevelRequest(), r => response = r);

        var frames = host.StepUntil(() => response is not null, TimeSpan.FromSeconds(30), "the time-out");

        // StepUntil returns the frames it stepped. A send that waited for the answer inside its
        // own frame would not need several.
        Assert.True(frames > 1, "the request must not block the frame that sent it");
        Assert.Contains("timeout", response!.error, StringComparison.OrdinalIgnoreCase);
    }

    private Net.HTTP MakeHttp()
    {
        BuildSettings.Use(new BuildSettings());
        var http = Net.HTTP.Instance;
        host.Step();
        // Assigned after the first step, so an address set during that frame cannot replace the
        // local one.
        http.url = Url;
        return http;
    }

    /// <summary>Answers one request with a fixed reply; completes with the request as text.</summary>
    private async Task<string> Serve(string statusLine, string body)
    {
        using var client = await server.AcceptTcpClientAsync(stop.Token);
        var stream = client.GetStream();
        var request = await ReadRequest(stream);
        var payload = Encoding.UTF8.GetBytes(body);
        // Content-Length counts the encoded bytes, not the characters of the body, and the blank
        // line ends the head.
        var head = $"{statusLine}\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        await stream.WriteAsync(payload, stop.Token);
        return request;
    }

    private async Task AcceptAndHang()
    {
        using var client = await server.AcceptTcpClientAsync(stop.Token);
        await ReadRequest(client.GetStream());
        // Keeps the connection open and silent until Dispose cancels the token. The empty
        // continuation turns that cancellation into a normal end, after which the client is
        // closed.
        await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    /// <summary>
    /// Collects reads until the head and the announced body are in, since TCP may deliver a request
    /// in several pieces. If the peer closes early, the text so far is returned.
    /// </summary>
    private async Task<string> ReadRequest(NetworkStream stream)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0)
            {
                return text.ToString();
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
            var all = text.ToString();
            var split = all.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (split < 0)
            {
                continue;
            }

            var lengthLine = all[..split].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            var length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // Compares bytes with bytes: a body of one é is a single character but has a length of
            // 2. Without a length line the request ends at the blank line.
            if (Encoding.UTF8.GetByteCount(all[(split + 4)..]) >= length)
            {
                return all;
            }
        }
    }
}
