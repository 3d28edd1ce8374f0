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

/// <summary>A request as the loopback server read it: the request line's method and path, the header lines and the body.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Head, byte[] Body);

/// <summary>
/// A small HTTP/1.1 responder on 127.0.0.1 with an OS-chosen port; one request per connection. Paths given to
/// <see cref="Serve"/> get their reply; any other path gets the fallback reply (404 unless one is given).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    const int ChunkSize = 4096;

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Dictionary<string, Reply> replies = [];
    readonly List<ReceivedRequest> received = [];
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

    /// <summary>The requests read so far, in order of arrival.</summary>
    public IReadOnlyList<ReceivedRequest> Received
    {
        get { lock (received) return received.ToArray(); }
    }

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
            var request = await ReadRequest(stream);
            lock (received) received.Add(request);
            Reply? reply;
            lock (replies) replies.TryGetValue(request.Path, out reply);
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

    static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Add(one[0]);
        }
        var headText = Encoding.ASCII.GetString([.. head]);
        var lines = headText.Split("\r\n");
        var words = lines[0].Split(' ');
        var length = lines.Select(l => l.Split(':', 2)).FirstOrDefault(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase));
        var body = new byte[length != null && int.TryParse(length[1].Trim(), out var n) ? n : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(words[0], words is [_, var path, ..] ? path : "/", headText, body);
    }

    public void Dispose()
    {
        closing.Cancel();
        listener.Stop();
        accepting.Wait();
    }
}
