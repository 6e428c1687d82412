using System.Net;
using System.Net.Sockets;

namespace Boltwork.Gallery.Tests.Support;

/// <summary>
/// A loopback port that passes every connection on to <paramref name="target"/>: a database that a
/// test can make reachable at a moment of its choosing, by starting one of these on the port a
/// service was told to use.
/// </summary>
public sealed class TcpForwarder(int port, IPEndPoint target) : IAsyncDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, port);
    readonly CancellationTokenSource stop = new();
    Task? accepting;

    public void Start()
    {
        listener.Start();
        accepting = Task.Run(AcceptAsync);
    }

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => PipeAsync(client));
        }
    }

    async Task PipeAsync(TcpClient client)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                await upstream.ConnectAsync(target, stop.Token);
                var a = client.GetStream();
                var b = upstream.GetStream();
                await Task.WhenAny(a.CopyToAsync(b, stop.Token), b.CopyToAsync(a, stop.Token));
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // A connection that ends, either way, ends here.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        if (accepting is not null)
            await accepting;
        stop.Dispose();
    }
}
