using System.Net.Http;

namespace Sdk.Net;

/// <summary>
/// One web GET that only tests whether an address answers. It runs in the background; the main thread
/// polls <see cref="IsDone"/> once per frame and then reads <see cref="Error"/> (null: it answered). Any
/// HTTP answer below 400 counts as reached. Only http and https addresses are requested.
/// </summary>
public sealed class ReachabilityRequest : IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        UseProxy = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancel;
    private volatile bool _done;
    private int _finishing;
    private string? _error;

    private ReachabilityRequest(TimeSpan timeout)
    {
        _cancel = new CancellationTokenSource(timeout > TimeSpan.Zero ? timeout : TimeSpan.FromMilliseconds(1));
    }

    /// <summary>True once the request has answered, failed or timed out (or was disposed).</summary>
    public bool IsDone => _done;

    /// <summary>The failure text, or null when the address answered. Read it once <see cref="IsDone"/>.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>Starts a GET of the address with a time limit.</summary>
    public static ReachabilityRequest Get(string? address, TimeSpan timeout)
    {
        var request = new ReachabilityRequest(timeout);
        if (string.IsNullOrWhiteSpace(address))
        {
            request.Finish("No test address is set.");
            return request;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish("The test address is not an http or https address.");
            return request;
        }
        _ = request.RunAsync(uri);
        return request;
    }

    private async Task RunAsync(Uri uri)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            Finish(code < 400 ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            Finish("Request timeout");
        }
        catch (HttpRequestException ex)
        {
            Finish(ex.Message.Length > 0 ? ex.Message : "Cannot connect to destination host");
        }
        catch (Exception ex)
        {
            Finish(ex.GetType().Name);
        }
    }

    private void Finish(string? error)
    {
        // The background GET and an abandoning main thread may both finish it: the first one wins.
        if (Interlocked.Exchange(ref _finishing, 1) != 0) return;
        _error = error;
        _done = true;
    }

    /// <summary>Abandons the request: a running GET is cancelled.</summary>
    public void Dispose()
    {
        Finish("Aborted");
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
        _cancel.Dispose();
    }
}
