using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hushfall.Game.Tests.Support;

/// <summary>
/// A tiny web server on the loopback address only, for the connectivity gate: it answers every request
/// with a status, or accepts and never answers, or is gone so that connections are refused.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Behaviour { Answer, Stall, Refuse }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();
    readonly Behaviour behaviour;
    readonly int status;
    int requests;

    public LoopbackServer(Behaviour behaviour, int status = 200)
    {
        this.behaviour = behaviour;
        this.status = status;
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        if (behaviour == Behaviour.Refuse)
            listener.Stop(); // the port was free a moment ago and nothing listens there now
        else
            _ = Serve();
    }

    public string Address { get; }

    /// <summary>How many requests reached the server.</summary>
    public int Requests => Volatile.Read(ref requests);

    async Task Serve()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref requests);
                if (behaviour == Behaviour.Stall)
                {
                    lock (held)
                        held.Add(client);
                    continue;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    await ReadRequestHead(stream);
                    byte[] body = status is 204 or 304 ? [] : Encoding.ASCII.GetBytes("hello");
                    byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head, stop.Token);
                    await stream.WriteAsync(body, stop.Token);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    // Reads until the blank line that ends a request's head (a GET has no body).
    async Task ReadRequestHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n"))
        {
            int read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
                return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
            foreach (var c in held)
                c.Dispose();
    }
}
