/*
 * Turns one WebSocket into awaitable commands and a stream of events. ConnectAsync opens the
 * socket and starts a single reading loop; SendAsync registers a pending answer under a fresh id,
 * writes the command and waits. The loop joins message parts and passes each whole text to
 * Dispatch, which completes the pending answer with that id or raises the event. When the loop
 * ends, commands still pending fail with an IOException.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zendrel;

/// <summary>
/// A connection to a browser's DevTools protocol over its WebSocket: commands with their answers matched by id,
/// events handed to <see cref="Event"/> on the connection's reading task. Sessions of attached pages are named
/// by their session id (flat mode). Every wait is bounded.
/// </summary>
public sealed class DevToolsConnection : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    readonly ClientWebSocket _socket = new();
    readonly ConcurrentDictionary<int, TaskCompletionSource<JsonElement>> _pending = new();
    /// <summary>
    /// A WebSocket allows one outstanding send at a time, so concurrent commands take turns here.
    /// </summary>
    readonly SemaphoreSlim _sending = new(1, 1);
    readonly CancellationTokenSource _closing = new();
    Task _reading = Task.CompletedTask;
    int _nextId;

    DevToolsConnection() { }

    /// <summary>An event: method, parameters, session id (null for the browser's own).</summary>
    public event Action<string, JsonElement, string?>? Event;

    /// <summary>Completes when the browser has gone (the socket closed or failed).</summary>
    public Task Closed => _reading;

    public static async Task<DevToolsConnection> ConnectAsync(Uri address)
    {
        var connection = new DevToolsConnection();
        connection._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        using var deadline = new CancellationTokenSource(Patience);
        try
        {
            await connection._socket.ConnectAsync(address, deadline.Token);
        }
        catch
        {
            // The reading loop has not started yet, so Dispose finds a completed task and returns
            // without waiting.
            connection.Dispose();
            throw;
        }
        connection._reading = connection.ReadAsync();
        return connection;
    }

    /// <summary>Sends a command and waits for its result; an error answer or no answer in time throws.</summary>
    public async Task<JsonElement> SendAsync(string method, JsonObject? parameters = null, string? sessionId = null)
    {
        var id = Interlocked.Increment(ref _nextId);
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? new JsonObject() };
        if (sessionId != null) message["sessionId"] = sessionId;
        var answer = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before sending, so an answer that arrives at once finds its entry.
        _pending[id] = answer;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
            await _sending.WaitAsync(_closing.Token).WaitAsync(Patience);
            try
            {
                await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, _closing.Token).WaitAsync(Patience);
            }
            finally
            {
                _sending.Release();
            }
            return await answer.Task.WaitAsync(Patience);
        }
        finally
        {
            // Also runs after a timeout or failure, so abandoned commands do not pile up; Dispatch
            // ignores an answer that comes later.
            _pending.TryRemove(id, out _);
        }
    }

    async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                var part = await _socket.ReceiveAsync(buffer, _closing.Token);
                if (part.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, part.Count);
                // A message larger than the 64 KB buffer arrives in several parts, which collect
                // in the stream until the last one.
                if (!part.EndOfMessage) continue;
                // Dispatch parses the stream's own buffer without copying it, so the stream may be
                // reset only after it returns.
                Dispatch(message.GetBuffer().AsMemory(0, (int)message.Length));
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        foreach (var waiting in _pending.Values) waiting.TrySetException(new IOException("the browser's DevTools connection has closed"));
    }

    void Dispatch(ReadOnlyMemory<byte> text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.TryGetProperty("id", out var idElement))
        {
            if (!_pending.TryGetValue(idElement.GetInt32(), out var waiting)) return;
            if (root.TryGetProperty("error", out var error))
                waiting.TrySetException(new InvalidOperationException("DevTools: " + (error.TryGetProperty("message", out var m) ? m.GetString() : error.ToString())));
            else
                waiting.TrySetResult(root.TryGetProperty("result", out var result) ? result.Clone() : default);
            return;
        }
        if (!root.TryGetProperty("method", out var method)) return;
        var session = root.TryGetProperty("sessionId", out var s) ? s.GetString() : null;
        var parameters = root.TryGetProperty("params", out var p) ? p.Clone() : default;
        // A throwing handler is logged here; otherwise it would end the reading loop and fail
        // every pending command.
        try
        {
            Event?.Invoke(method.GetString() ?? "", parameters, session);
        }
        catch (Exception e)
        {
            Zendrel.Engine.Log.Warning("DevTools event " + method.GetString() + " failed: " + e.Message);
        }
    }

    public void Dispose()
    {
        // Cancelling and aborting make a pending receive end, so the wait below is normally short.
        // The token source is disposed last because the loop still checks it.
        _closing.Cancel();
        _socket.Abort();
        _socket.Dispose();
        try
        {
            _reading.Wait(Patience);
        }
        catch (AggregateException) { }
        _closing.Dispose();
    }
}
