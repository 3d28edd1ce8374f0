/*
 * Binds a TCP socket for Kestrel and wraps it in a listener whose accept loop turns each accepted
 * socket into a connection. BindAsync creates the socket and the connection factory, and the
 * listener disposes of both. A null from AcceptAsync tells Kestrel that no more connections will
 * come. Unbinding cancels a token shared with the accept and the backoff wait, then closes the
 * socket.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Zendrel.Server.Limits;

namespace Zendrel.Server.Http;

/// <summary>
/// Kestrel's listening sockets, with an accept that backs off on resource errors (<see cref="AcceptBackoff"/>):
/// the stock one retries at once, spinning a processor for as long as the process has no descriptor left.
/// </summary>
sealed class BackingOffListenerFactory(ILoggerFactory loggers) : IConnectionListenerFactory
{
    const int Backlog = 512;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var socket = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(endpoint);
            socket.Listen(Backlog);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // No listener owns the socket yet, so it is closed here; Kestrel recognises a taken
            // address by the exception type thrown next.
            socket.Dispose();
            throw new AddressInUseException(e.Message, e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var logger = loggers.CreateLogger<WebServer>();
        var contexts = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logger);
        return new ValueTask<IConnectionListener>(new Listener(socket, contexts, new AcceptBackoff("web", logger)));
    }

    sealed class Listener(Socket socket, SocketConnectionContextFactory contexts, AcceptBackoff backoff) : IConnectionListener
    {
        readonly CancellationTokenSource _unbound = new();

        /// <summary>
        /// Read once after binding, so it holds the real port when port 0 was asked for.
        /// </summary>
        public EndPoint EndPoint { get; } = socket.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            using var stopping = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
            while (true)
            {
                try
                {
                    var accepted = await socket.AcceptAsync(stopping.Token);
                    backoff.Succeeded();
                    // Turns off Nagle's algorithm, so small writes do not wait for earlier ones to
                    // be acknowledged.
                    accepted.NoDelay = true;
                    return contexts.Create(accepted);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException
                    or SocketException { SocketErrorCode: SocketError.OperationAborted })
                {
                    // Cancelling, or closing the socket under a pending accept, is the normal end
                    // of listening and not an error.
                    return null;
                }
                catch (SocketException e)
                {
                    // Other socket errors keep the listener open: true from the wait tries the
                    // accept again.
                    if (!await backoff.WaitAfterAsync(e, stopping.Token)) return null;
                }
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _unbound.Cancel();
            socket.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            // Repeating the steps of UnbindAsync does no harm, but the cancel must come before the
            // source is disposed, as it would throw afterwards.
            _unbound.Cancel();
            socket.Dispose();
            contexts.Dispose();
            _unbound.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
