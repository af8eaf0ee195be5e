using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hushfall.Game.Tests.Support;

/// <summary>
/// A tiny web server on the loopback address only, for the connectivity gate: it answers every request
/// with a status, or accepts and never answers, or is gone so that connections are refused. It serves
/// from a thread of its own, so a test run that keeps the shared thread pool busy cannot starve it into
/// a time-out the test did not ask for.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public enum Behaviour { Answer, Stall, Refuse }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = new();
    readonly Behaviour behaviour;
    readonly int status;
    readonly Thread? serving;
    int requests;

    public LoopbackServer(Behaviour behaviour, int status = 200)
    {
        this.behaviour = behaviour;
        this.status = status;
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        if (behaviour == Behaviour.Refuse)
        {
            listener.Stop(); // the port was free a moment ago and nothing listens there now
            return;
        }
        serving = new Thread(Serve) { IsBackground = true, Name = "Loopback server" };
        serving.Start();
    }

    public string Address { get; }

    /// <summary>How many requests reached the server.</summary>
    public int Requests => Volatile.Read(ref requests);

    void Serve()
    {
        try
        {
            while (true)
            {
                var client = listener.AcceptTcpClient();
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
                    ReadRequestHead(stream);
                    byte[] body = status is 204 or 304 ? [] : Encoding.ASCII.GetBytes("hello");
                    byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                    stream.Write(head);
                    stream.Write(body);
                }
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException or IOException or InvalidOperationException)
        {
            // Stopped: the listener was closed under the waiting accept.
        }
    }

    // Reads until the blank line that ends a request's head (a GET has no body).
    static void ReadRequestHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = stream.Read(buffer);
            if (read == 0)
                return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
    }

    public void Dispose()
    {
        listener.Stop();
        serving?.Join(TimeSpan.FromSeconds(5));
        lock (held)
            foreach (var c in held)
                c.Dispose();
    }
}
