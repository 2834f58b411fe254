using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Logging;
using Engine.Routines;

namespace Net;

public class RequestData;

public sealed class LevelRequest : RequestData
{
    public int gameId = 10015;
    public string deviceType = "ios";
    public string deviceId = string.Empty;
    public string startLevel = "-1";
    public string finishLevel = "-1";
    public string failLevel = "-1";
    public string timeStamp = "-1";
}

public sealed class LoginRequest : RequestData
{
    public string id = string.Empty;
    public string avatarUrl = string.Empty;
    public string nickName = string.Empty;
}

public sealed class RankRequest : RequestData
{
    public string id = string.Empty;
}

public class ResponseData
{
    public string error = string.Empty;
}

public sealed class LevelResponse : ResponseData
{
    public string deviceID = string.Empty;
}

public sealed class LoginResponse : ResponseData
{
    public string id = string.Empty;
}

public sealed class RankResponse : ResponseData
{
    public int selfRankIndex;
}

/// <summary>Declared for the service's socket protocol; it has no behaviour.</summary>
public sealed class Socket : MonoSingleton<Socket>;

/// <summary>
/// Reports one level record per launch to the statistics endpoint as a JSON POST. The exchange
/// runs on the thread pool and the routine only polls its task, so a slow or hostile server never
/// holds a frame. The time-out covers the whole exchange, body included, and the body is capped:
/// a failed report is logged once and dropped, never retried.
/// </summary>
public sealed class HTTP : MonoSingleton<HTTP>
{
    public const string Path = "/api/Statical/index";

    /// <summary>Longest response body read; anything longer is a failed report.</summary>
    public const int MaxResponseBytes = 64 * 1024;

    private static readonly JsonSerializerOptions FieldJson = new() { IncludeFields = true };

    /// <summary>The endpoint; from the build settings unless set before the object starts. Empty: statistics are off.</summary>
    public string? url;
    public int timeOut = 5;
    public string level = "1";

    /// <summary>The last time stamp of a level report (milliseconds, local clock).</summary>
    public long timeStamp;

    /// <summary>Tests replace the transport; null uses the system's.</summary>
    public HttpMessageHandler? handler;

    /// <summary>Overrides <see cref="timeOut"/> (tests wait a fraction of a second, not five).</summary>
    public TimeSpan? timeOutOverride;

    /// <summary>Requests sent and not yet answered.</summary>
    public int requestsInFlight;

    private TimeSpan TimeLimit => timeOutOverride ?? TimeSpan.FromSeconds(timeOut);

    /// <summary>Milliseconds from 1970-01-01 (universal midnight, as local time) to now, local.</summary>
    public static long LocalTimeStamp()
    {
        var origin = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local);
        return (long)Math.Round((DateTime.Now - origin).TotalMilliseconds, MidpointRounding.AwayFromZero);
    }

    /// <summary>The request body: {"rpc":code,"msgs":record}, compact.</summary>
    public static string Body(RPC rpc, RequestData requestData)
    {
        var body = new JsonObject
        {
            ["rpc"] = (int)rpc,
            ["msgs"] = JsonSerializer.SerializeToNode(requestData, requestData.GetType(), FieldJson),
        };
        return body.ToJsonString();
    }

    /// <summary>
    /// The endpoint for a deployment setting: a bare host ("https://stats.example.com") gets the
    /// service's path; a full address is kept; blank means off.
    /// </summary>
    public static string Endpoint(string? setting)
    {
        var text = setting?.Trim() ?? string.Empty;
        if (text.Length > 0 && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.AbsolutePath == "/" && string.IsNullOrEmpty(uri.Query))
        {
            return text.TrimEnd('/') + Path;
        }

        return text;
    }

    public void MyStatisticsLevel()
    {
        timeStamp = LocalTimeStamp();
        if (UIManager.HasInstance)
        {
            UIManager.Instance.timeStamp = timeStamp.ToString(CultureInfo.InvariantCulture);
        }

        var request = new LevelRequest
        {
            deviceType = "android",
            deviceId = BuildSettings.Current.StatisticsDeviceId,
            finishLevel = "-1",
            failLevel = "-1",
            startLevel = level,
            timeStamp = LocalTimeStamp().ToString(CultureInfo.InvariantCulture),
        };
        Send<LevelResponse>(RPC.RPCLevel, request, _ => { });
    }

    public void Send<T>(RPC rpc, RequestData requestData, Action<T>? callBack)
        where T : ResponseData, new()
    {
        if (string.IsNullOrEmpty(url))
        {
            var launch = World.Statics.Get<Launch>();
            if (!launch.offLogged)
            {
                launch.offLogged = true;
                Log.Info("Statistics are off: no endpoint set");
            }

            return;
        }

        StartRoutine(SendData(Body(rpc, requestData), callBack));
    }

    public IEnumerator SendData<T>(string data, Action<T>? callBack)
        where T : ResponseData, new()
    {
        Log.Info("发送..." + data);
        var exchange = Task.Run(() => Exchange(url ?? string.Empty, data, TimeLimit, handler));
        requestsInFlight++;
        yield return Wait.Until(() => exchange.IsCompleted);
        requestsInFlight--;

        var reply = exchange.IsCompletedSuccessfully
            ? exchange.Result
            : new Reply(0, string.Empty, exchange.Exception?.GetBaseException().Message ?? "request cancelled");
        if (reply.Error is not null)
        {
            Log.Warning("Statistics report failed: " + reply.Error);
            callBack?.Invoke(new T { error = reply.Error });
            yield break;
        }

        if (reply.Status != 200)
        {
            Log.Warning($"Statistics report failed: HTTP {reply.Status}");
            yield break;
        }

        if (callBack is null)
        {
            yield break;
        }

        Log.Info("接收..." + reply.Text);
        T? response = null;
        try
        {
            if (JsonNode.Parse(reply.Text) is JsonObject obj && obj["msgs"] is { } msgs)
            {
                response = msgs.Deserialize<T>(FieldJson);
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("Statistics response is not valid JSON: " + e.Message);
        }

        if (response is not null)
        {
            callBack(response);
        }
    }

    protected override void OnStarted()
    {
        // One report per launch: a second copy (a reloaded start scene) stays quiet.
        var launch = World.Statics.Get<Launch>();
        if (launch.reported)
        {
            return;
        }

        launch.reported = true;
        url ??= Endpoint(BuildSettings.Current.StatisticsUrl);
        MyStatisticsLevel();
    }

    /// <summary>The whole exchange under one deadline; every failure comes back as an error text, never thrown.</summary>
    private static async Task<Reply> Exchange(string address, string data, TimeSpan limit, HttpMessageHandler? transport)
    {
        using var deadline = new CancellationTokenSource(limit);
        using var client = new HttpClient(transport ?? new SocketsHttpHandler(), disposeHandler: transport is null)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        try
        {
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(data));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };

            // Headers first: the body is read here, under the cap and the same deadline.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status != 200)
            {
                return new Reply(status, string.Empty, null);
            }

            if (response.Content.Headers.ContentLength > MaxResponseBytes)
            {
                return new Reply(status, string.Empty, TooLong);
            }

            var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var text = await ReadCapped(stream, deadline.Token).ConfigureAwait(false);
                return text is null ? new Reply(status, string.Empty, TooLong) : new Reply(status, text, null);
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new Reply(0, string.Empty, $"Request timeout after {limit.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException or OperationCanceledException)
        {
            return new Reply(0, string.Empty, e.Message);
        }
    }

    private static string TooLong => $"Response body over {MaxResponseBytes / 1024} KiB; reading stopped";

    /// <summary>The body as text, or null as soon as it passes the cap.</summary>
    private static async Task<string?> ReadCapped(Stream stream, CancellationToken token)
    {
        var buffer = new byte[MaxResponseBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (n == 0)
            {
                return Encoding.UTF8.GetString(buffer, 0, length);
            }

            length += n;
        }

        return null;
    }

    private readonly record struct Reply(int Status, string Text, string? Error);

    /// <summary>What this launch has done: the report goes once, the "off" line is said once.</summary>
    private sealed class Launch
    {
        public bool reported;
        public bool offLogged;
    }
}
