/*
 * Gives the engagement tests a real HTTP peer whose answers a test chooses by request target. The
 * constructor starts a background accept loop, and each connection is served on its own task: the
 * target is read from the request head, recorded, passed to the Answer function, and the Reply it
 * returns decides what is written. The target is queued before Answer runs, so a test can count a
 * request that is still waiting for its reply. One cancellation token runs through the waits, and
 * Dispose cancels it to end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvanel.Tests.Engagement;

/// <summary>How the test server answers one request.</summary>
public abstract record Reply
{
    public static Reply Text(string body, int status = 200) => new Bytes(Encoding.UTF8.GetBytes(body), status);

    /// <summary>A body with its length declared.</summary>
    public sealed record Bytes(byte[] Body, int Status = 200, string ContentType = "application/octet-stream") : Reply;

    /// <summary>Takes the request and never answers.</summary>
    public sealed record Silent : Reply;

    /// <summary>A body of <paramref name="Length"/> bytes, its length not declared: <paramref name="Start"/> and blanks after it.</summary>
    public sealed record Flood(long Length, string Start = "") : Reply;

    public sealed record Redirect(string Location, int Status = 302) : Reply;
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the game to talk to: it records each request's target (path and
/// query as sent) and answers as the test says. One connection a request.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public LoopbackServer(Func<string, Reply> answer)
    {
        // Set before the loop starts, so the first connection already finds it.
        Answer = answer;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Runs on pool threads, possibly for several requests at once, so a function that blocks or
    /// shares state must allow for that.
    /// </summary>
    public Func<string, Reply> Answer { get; set; }
    public ConcurrentQueue<string> Targets { get; } = new();
    long flooded;

    /// <summary>Bytes of flood bodies the client took before it hung up.</summary>
    public long Flooded => Interlocked.Read(ref flooded);

    public int Count(string pathStart) => Targets.Count(t => t.StartsWith(pathStart, StringComparison.Ordinal));

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited: a silent or held-back reply must not keep the next connection waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var target = await ReadTarget(stream);
                if (target == null) return;
                Targets.Enqueue(target);
                await Write(stream, Answer(target));
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    async Task<string?> ReadTarget(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            // Reading byte by byte stops exactly at the blank line that ends the head. Zero bytes
            // mean the client closed early, and nothing is recorded.
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        // "GET /img?id=x HTTP/1.1" splits into three parts, and the second is the target.
        return parts.Length >= 2 ? parts[1] : null;
    }

    async Task Write(NetworkStream stream, Reply reply)
    {
        switch (reply)
        {
            case Reply.Silent:
                await Task.Delay(Timeout.Infinite, stop.Token);
                break;
            case Reply.Bytes b:
                await Head(stream, b.Status, $"Content-Type: {b.ContentType}\r\nContent-Length: {b.Body.Length}\r\n");
                await stream.WriteAsync(b.Body, stop.Token);
                break;
            case Reply.Redirect r:
                await Head(stream, r.Status, $"Location: {r.Location}\r\nContent-Length: 0\r\n");
                break;
            case Reply.Flood f:
                // With no Content-Length, the client learns the end of the body only from the
                // connection closing.
                await Head(stream, 200, "Content-Type: text/plain\r\n");
                var start = Encoding.UTF8.GetBytes(f.Start);
                await stream.WriteAsync(start, stop.Token);
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)' ');
                // Whole chunks are sent, so the body can run past Length by less than 64 KiB. The
                // counter grows after a finished write, leaves out the start text, and includes
                // bytes still lying in socket buffers.
                for (long sent = start.Length; sent < f.Length; sent += chunk.Length)
                {
                    await stream.WriteAsync(chunk, stop.Token);
                    Interlocked.Add(ref flooded, chunk.Length);
                }
                break;
        }
    }

    async Task Head(NetworkStream stream, int status, string headers)
    {
        var head = $"HTTP/1.1 {status} Test\r\n{headers}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
    }

    public void Dispose()
    {
        // Cancelling comes first, since it wakes the pending accept, reads and silent replies. The
        // wait covers the accept loop alone and is bounded at two seconds.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
