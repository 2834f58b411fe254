using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Hosting;

namespace Game.Tests.Platform;

/// <summary>One request as the server read it.</summary>
internal sealed record LoopbackRequest(string RequestLine, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A tiny HTTP server on 127.0.0.1 (a free port) that answers every connection the same way:
/// a fixed reply, an endless or trickling body, or silence. With <c>accept: false</c> it never
/// accepts, so a client connects (the kernel's backlog) and then waits for nothing.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<LoopbackRequest> requests = new();
    private readonly Func<NetworkStream, CancellationToken, Task> answer;
    private int connections;
    private int answersDone;

    public LoopbackServer(Func<NetworkStream, CancellationToken, Task> answer, bool accept = true)
    {
        this.answer = answer;
        listener.Start();
        if (accept)
        {
            _ = AcceptLoop();
        }
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Scheme, host and port only, as a deployment would write it.</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    public string Url => Address + Net.HTTP.Path;

    public IReadOnlyCollection<LoopbackRequest> Requests => requests;

    public int Connections => Volatile.Read(ref connections);

    /// <summary>Answers finished: written in full, or cut short because the client hung up.</summary>
    public int AnswersDone => Volatile.Read(ref answersDone);

    /// <summary>A port nobody listens on: connecting is refused at once.</summary>
    public static string ClosedUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{Net.HTTP.Path}";
    }

    public static Func<NetworkStream, CancellationToken, Task> Reply(int status, string body) => async (stream, token) =>
    {
        var payload = Encoding.UTF8.GetBytes(body);
        await WriteHead(stream, $"HTTP/1.1 {status} Status\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n", token);
        await stream.WriteAsync(payload, token);
    };

    /// <summary>200 and a body that never ends, sent as fast as the client takes it.</summary>
    public static Func<NetworkStream, CancellationToken, Task> Endless(string? declaredLength = null) => async (stream, token) =>
    {
        var length = declaredLength is null ? string.Empty : $"Content-Length: {declaredLength}\r\n";
        await WriteHead(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}Connection: close\r\n\r\n{{\"msgs\":{{\"deviceID\":\"", token);
        var chunk = Encoding.ASCII.GetBytes(new string('x', 16 * 1024));
        while (true)
        {
            await stream.WriteAsync(chunk, token);
        }
    };

    /// <summary>200 and a body of one byte every 20 ms: small, but never finished.</summary>
    public static Func<NetworkStream, CancellationToken, Task> Trickle() => async (stream, token) =>
    {
        await WriteHead(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n", token);
        while (true)
        {
            await stream.WriteAsync("x"u8.ToArray(), token);
            await Task.Delay(20, token);
        }
    };

    /// <summary>Reads the request and never answers.</summary>
    public static Func<NetworkStream, CancellationToken, Task> Silent() => (_, token) => Task.Delay(Timeout.Infinite, token);

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private static Task WriteHead(NetworkStream stream, string head, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).AsTask();

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref connections);
                _ = Handle(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // Stopped.
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var token = stop.Token;
                var stream = client.GetStream();
                requests.Enqueue(await ReadRequest(stream, token));
                await answer(stream, token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up or the test ended.
            }
            finally
            {
                Interlocked.Increment(ref answersDone);
            }
        }
    }

    private static async Task<LoopbackRequest> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        var headEnd = -1;
        var bodyLength = 0;
        while (headEnd < 0 || bytes.Count < headEnd + 4 + bodyLength)
        {
            var n = await stream.ReadAsync(buffer, token);
            if (n == 0)
            {
                break;
            }

            bytes.AddRange(buffer.AsSpan(0, n));
            if (headEnd < 0)
            {
                headEnd = Encoding.ASCII.GetString([.. bytes]).IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (headEnd >= 0)
                {
                    bodyLength = ParseHeaders(Encoding.ASCII.GetString([.. bytes], 0, headEnd)).TryGetValue("Content-Length", out var length)
                        ? int.Parse(length, CultureInfo.InvariantCulture)
                        : 0;
                }
            }
        }

        var all = bytes.ToArray();
        var head = Encoding.ASCII.GetString(all, 0, Math.Max(0, headEnd));
        var lines = head.Split("\r\n");
        var body = headEnd < 0 ? string.Empty : Encoding.UTF8.GetString(all, headEnd + 4, all.Length - headEnd - 4);
        return new LoopbackRequest(lines[0], ParseHeaders(head), body);
    }

    private static Dictionary<string, string> ParseHeaders(string head) =>
        head.Split("\r\n").Skip(1)
            .Select(line => line.Split(':', 2))
            .Where(parts => parts.Length == 2)
            .GroupBy(parts => parts[0].Trim(), StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => g.First()[1].Trim(), StringComparer.OrdinalIgnoreCase);
}

/// <summary>Waits on real I/O: frames are stepped until the condition holds, bounded by wall time, not frames.</summary>
internal static class RealTimeSteps
{
    /// <summary>Long enough for a loaded machine, short enough that a hang fails the test quickly.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public static int StepUntilWithin(this HeadlessHost host, Func<bool> condition, string what, TimeSpan? bound = null)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > (bound ?? Bound))
            {
                throw new TimeoutException($"Not reached within {(bound ?? Bound).TotalSeconds} s of wall time ({frames} frames): {what}");
            }

            host.Step();
            frames++;

            // The I/O runs on other threads; give them the core on a busy machine.
            Thread.Yield();
        }

        return frames;
    }
}
