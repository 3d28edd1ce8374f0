using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zendrel.Testing;

/// <summary>One response of the loopback server: a status, a body, and how much of it is sent.</summary>
public sealed class Reply
{
    public int Status = 200;
    public byte[] Body = [];
    /// <summary>When false the response has no Content-Length and ends when the connection closes.</summary>
    public bool DeclareLength = true;
    /// <summary>The connection closes after this many body bytes.</summary>
    public int? CutAfter;
    /// <summary>Sending stops after <see cref="StallAfter"/> bytes until this is set.</summary>
    public ManualResetEventSlim? Gate;
    public int StallAfter;
}

/// <summary>
/// A small HTTP/1.1 responder on 127.0.0.1 with an OS-chosen port; one request per connection. Paths given to
/// <see cref="Serve"/> get their reply; any other path gets the fallback reply (404 unless one is given).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    const int ChunkSize = 4096;

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Dictionary<string, Reply> replies = [];
    readonly Reply fallback;
    readonly CancellationTokenSource closing = new();
    readonly Task accepting;
    int requests;

    public LoopbackHttpServer() : this(new Reply { Status = 404, Body = "not found"u8.ToArray() }) { }

    /// <summary>A server answering every path with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public LoopbackHttpServer(int status, byte[] body) : this(new Reply { Status = status, Body = body }) { }

    LoopbackHttpServer(Reply fallback)
    {
        this.fallback = fallback;
        listener.Start();
        accepting = Task.Run(AcceptLoop);
    }

    /// <summary>How many requests were answered.</summary>
    public int RequestCount => Volatile.Read(ref requests);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Serve(string path, Reply reply)
    {
        lock (replies) replies[path] = reply;
    }

    async Task AcceptLoop()
    {
        while (!closing.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(closing.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            Reply? reply;
            lock (replies) replies.TryGetValue(path, out reply);
            reply ??= fallback;
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {ReasonPhrase(reply.Status)}\r\nConnection: close\r\n");
            if (reply.DeclareLength) head.Append($"Content-Length: {reply.Body.Length}\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            var end = reply.CutAfter ?? reply.Body.Length;
            for (var sent = 0; sent < end;)
            {
                if (reply.Gate != null && sent >= reply.StallAfter && !reply.Gate.IsSet)
                    await Task.Run(() => reply.Gate.Wait(closing.Token));
                var count = Math.Min(ChunkSize, end - sent);
                if (reply.Gate != null && sent < reply.StallAfter) count = Math.Min(count, reply.StallAfter - sent);
                await stream.WriteAsync(reply.Body.AsMemory(sent, count));
                await stream.FlushAsync();
                sent += count;
            }
            Interlocked.Increment(ref requests);
        }
        catch (Exception) { }
    }

    static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status " + status,
    };

    static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Add(one[0]);
        }
        var requestLine = Encoding.ASCII.GetString([.. head]).Split("\r\n")[0];
        return requestLine.Split(' ') is [_, var path, ..] ? path : "/";
    }

    public void Dispose()
    {
        closing.Cancel();
        listener.Stop();
        accepting.Wait();
    }
}
