using System.Net;

namespace Hushfall.Game.Flow;

/// <summary>
/// One web request to see whether the internet can be reached: a GET of an address, answered within a
/// time-out. It runs on the thread pool; the caller polls the task from the main thread.
/// </summary>
public static class ConnectivityProbe
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Null when the address answered without an error status within the time-out; otherwise why not
    /// (refused, unreachable, an error status, or no answer in time). Never throws.
    /// </summary>
    public static async Task<string?> Run(string address, TimeSpan timeout, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Only whether it answers matters, not what: the body is never read.
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return status >= 400 ? $"the answer was {status} {response.ReasonPhrase}" : null;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return $"no answer within {timeout.TotalSeconds:0.##} s";
        }
        catch (OperationCanceledException)
        {
            return "cancelled";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or WebException)
        {
            return e.Message;
        }
    }
}
