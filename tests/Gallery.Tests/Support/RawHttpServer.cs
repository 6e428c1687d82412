/*
 * Plays a faulty or silent server. The constructor starts listening and launches ServeAsync, which
 * accepts connections until disposal; given an answer, it hands each one to AnswerAsync and goes
 * on accepting. Accepted clients stay in a list, so that unanswered connections remain open until
 * DisposeAsync closes them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// A loopback listener that answers every request with fixed raw bytes, or (given null) accepts the
/// connection and never answers: the misbehaving services a client must survive.
/// </summary>
public sealed class RawHttpServer : IAsyncDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = [];
    readonly Task loop;

    public RawHttpServer(string? rawAnswer)
    {
        listener.Start();
        loop = ServeAsync(rawAnswer);
    }

    /// <summary>
    /// The port is chosen by the system when the constructor starts the listener.
    /// </summary>
    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    async Task ServeAsync(string? rawAnswer)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held)
                    held.Add(client);
                if (rawAnswer is not null)
                    _ = AnswerAsync(client, rawAnswer);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SocketException)
        {
        }
    }

    async Task AnswerAsync(TcpClient client, string rawAnswer)
    {
        try
        {
            var stream = client.GetStream();
            var seen = new StringBuilder();
            var buffer = new byte[4096];
            // The blank line that ends the headers can be split between two reads, so the search
            // covers everything received so far. A request body is not waited for.
            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer, stop.Token);
                if (read == 0)
                    return;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            await stream.WriteAsync(Encoding.UTF8.GetBytes(rawAnswer), stop.Token);
            // Ends the sending side, so a client sees the end of an answer that states no length
            // or too great a one.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends the pending accept. The loop is awaited before the list is emptied of
        // its connections, so no client can be added after the cleanup.
        await stop.CancelAsync();
        listener.Dispose();
        await loop;
        lock (held)
            foreach (var client in held)
                client.Dispose();
        stop.Dispose();
    }
}
