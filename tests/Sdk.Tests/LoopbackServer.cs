/*
 * Gives the network tests a peer on this machine whose behaviour they choose. The factories start
 * the listener and an accept loop that runs beside the test: with an answer, clients are served
 * one after another and closed; with null, they are held open and hear nothing. Dispose cancels
 * that loop, stops the listener and closes the held clients.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sdk.Tests;

/// <summary>A one-port TCP listener on 127.0.0.1 that answers every connection with fixed bytes, or never.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can read once Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps silent connections open until Dispose. The accept loop and Dispose may run on
    /// different threads, hence the lock on it.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    private LoopbackServer(string? answer)
    {
        _listener.Start();
        // Not awaited: the loop runs until Dispose, and the exceptions that stopping causes are
        // caught inside Serve.
        _ = Serve(answer);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Address => $"http://127.0.0.1:{Port}/generate_204";
    private int _connections;

    /// <summary>Connections accepted so far (counted on the listener's thread).</summary>
    public int Connections => Volatile.Read(ref _connections);

    public static LoopbackServer Answering(string response) => new(response);
    public static LoopbackServer Silent() => new(null);

    /// <summary>A port that was free a moment ago: connecting to it is refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve(string? answer)
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
                if (answer == null)
                {
                    lock (_held) _held.Add(client);
                    continue;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    // Read the request head before answering, as a server does.
                    var buffer = new byte[4096];
                    var head = new StringBuilder();
                    // The head may arrive in several reads, so it is gathered until the blank line
                    // that ends it; a read of 0 means the client closed first.
                    while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        int n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0) break;
                        head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), _stop.Token);
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
            foreach (var c in _held) c.Dispose();
    }
}
