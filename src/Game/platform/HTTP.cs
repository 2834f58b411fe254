using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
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
/// Reports one level record per launch to the statistics endpoint as a JSON POST. The request
/// runs off the frame (the routine only polls it); failures are logged and dropped.
/// </summary>
public sealed class HTTP : MonoSingleton<HTTP>
{
    public const string Path = "/api/Statical/index";

    private static readonly JsonSerializerOptions FieldJson = new() { IncludeFields = true };

    /// <summary>The endpoint; from the build settings unless set before the object starts.</summary>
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

    public void MyStatisticsLevel()
    {
        timeStamp = LocalTimeStamp();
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
            Log.Info("Statistics endpoint not set; nothing is sent");
            return;
        }

        StartRoutine(SendData(Body(rpc, requestData), callBack));
    }

    public IEnumerator SendData<T>(string data, Action<T>? callBack)
        where T : ResponseData, new()
    {
        Log.Info("发送..." + data);
        var client = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        using var cancel = new CancellationTokenSource(timeOutOverride ?? TimeSpan.FromSeconds(timeOut));
        var content = new StringContent(data, Encoding.UTF8, "application/json");
        var sending = ReadAsync(client, content, cancel.Token);
        requestsInFlight++;
        try
        {
            yield return Wait.Until(() => sending.IsCompleted);
        }
        finally
        {
            requestsInFlight--;
            client.Dispose();
            content.Dispose();
        }

        var (status, text, error) = sending.Result;
        if (error is not null)
        {
            Log.Warning("Statistics request failed: " + error);
            callBack?.Invoke(new T { error = error });
            yield break;
        }

        if (status != 200 || callBack is null)
        {
            yield break;
        }

        Log.Info("接收..." + text);
        T? response = null;
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj && obj["msgs"] is { } msgs)
            {
                response = msgs.Deserialize<T>(FieldJson);
            }
        }
        catch (JsonException e)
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
        url ??= BuildSettings.Current.StatisticsUrl;
        MyStatisticsLevel();
    }

    private async Task<(int Status, string Text, string? Error)> ReadAsync(HttpClient client, HttpContent content, CancellationToken token)
    {
        try
        {
            using var response = await client.PostAsync(url, content, token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            return ((int)response.StatusCode, text, null);
        }
        catch (OperationCanceledException)
        {
            return (0, string.Empty, $"Request timeout after {(timeOutOverride ?? TimeSpan.FromSeconds(timeOut)).TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            return (0, string.Empty, e.Message);
        }
    }
}
