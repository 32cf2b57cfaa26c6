using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TamselBingo.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with a free port, answering every request with one canned
/// reply. It serves a bounded number of connections and stops by itself after a minute at most.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(TimeSpan.FromMinutes(1));
    private readonly Task loop;

    /// <param name="reply">Bytes to send back; null keeps the connection open and silent; empty closes it at once.</param>
    public LoopbackHttpServer(byte[]? reply, int maxConnections = 4)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        loop = ServeAsync(reply, maxConnections);
    }

    public string Url { get; }

    /// <summary>The request lines received, for example "GET /ab?x=1 HTTP/1.1".</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public static byte[] Reply(int status, string body, bool withLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nConnection: close\r\n"
            + (withLength ? $"Content-Length: {bytes.Length}\r\n" : "") + "\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    private async Task ServeAsync(byte[]? reply, int maxConnections)
    {
        try
        {
            for (var served = 0; served < maxConnections; served++)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                Requests.Enqueue(await ReadRequestLineAsync(stream));
                if (reply is null)
                {
                    // Silence: hold the line until the test is over.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
                await stream.WriteAsync(reply, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // Stopped, or the client hung up first.
        }
        catch (InvalidOperationException) when (stop.IsCancellationRequested)
        {
            // Disposed between two connections: the next accept met a listener already stopped.
        }
    }

    private async Task<string> ReadRequestLineAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (head.Length < 8192 && !head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var text = head.ToString();
        var end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await loop;
        stop.Dispose();
    }
}
