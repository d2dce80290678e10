/*
 * Fetches web pages through one HttpClient that all calls share, each call on the thread pool.
 * Fetch checks the link, reads the headers first and then copies the body in chunks under the size
 * cap. Bad links, time-outs, cancelling and network errors come back as a WebResponse, so callers
 * look at the outcome instead of catching them.
 */
using System.Buffers;
using System.Net;
using Orvanel.Engine;

namespace Orvanel.PlatformServices;

/// <summary>
/// GET over HTTP and HTTPS with a connect time-out, a total time-out and a capped body, run on the thread
/// pool. A slow, silent or endless server costs the game nothing but the wait.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxRedirects = 3;
    readonly HttpClient http;

    public HttpWebClient() : this(TimeSpan.FromSeconds(3)) { }

    public HttpWebClient(TimeSpan connectTimeout)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            // A compressed body could unpack far past its cap.
            AutomaticDecompression = DecompressionMethods.None,
            MaxResponseHeadersLength = 32,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
            UseCookies = false,
        };
        // The client's own time-out is off because each call brings its limit in WebLimits.Total.
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", AppInfo.ProductName + "/" + AppInfo.Version);
    }

    /// <summary>
    /// The caller's token is not given to Task.Run: a token cancelled beforehand still yields a
    /// "cancelled" response and not a cancelled task.
    /// </summary>
    public Task<WebResponse> GetAsync(string url, WebLimits limits, CancellationToken cancel = default) =>
        Task.Run(() => Fetch(url, limits, cancel), CancellationToken.None);

    async Task<WebResponse> Fetch(string url, WebLimits limits, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failed("not a web link");
        // Fires on the caller's cancel or on the total time, whichever comes first, and covers
        // headers and body together.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(limits.Total);
        byte[]? chunk = null;
        try
        {
            // Returns once the headers are in, so an oversized body can be refused before it is
            // read.
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // Still a redirect after the hops allowed, or one to a place that may not be followed (https to http).
            if (status is >= 300 and < 400) return new WebResponse(WebOutcome.ConnectionError, status, [], $"redirect not followed (HTTP {status})");
            // The length is optional and null when the server doesn't state it, so the loop below
            // counts for itself.
            if (response.Content.Headers.ContentLength is long declared && declared > limits.MaxBodyBytes)
                return new WebResponse(WebOutcome.ConnectionError, status, [], $"body of {declared} bytes is over the cap of {limits.MaxBodyBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
            int n;
            while ((n = await stream.ReadAsync(chunk.AsMemory(), timer.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing: with a cap of 1000 and 900 held, a chunk of 200 is
                // refused, while one of 100 just fits.
                if (body.Length + n > limits.MaxBodyBytes)
                    return new WebResponse(WebOutcome.ConnectionError, status, [], $"body is over the cap of {limits.MaxBodyBytes} bytes");
                body.Write(chunk, 0, n);
            }
            bool ok = status is >= 200 and < 300;
            // An error status such as 404 keeps its body, with ProtocolError as the outcome.
            return new WebResponse(ok ? WebOutcome.Success : WebOutcome.ProtocolError, status, body.ToArray(), ok ? "" : $"HTTP {status}");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The filter above leaves only the timer as the cause; the caller's own cancel falls
            // to the next handler.
            return WebResponse.Failed($"no answer within {limits.Total.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return WebResponse.Failed(e.GetBaseException().Message);
        }
        finally
        {
            // Runs on the early returns as well, so the rented buffer goes back to the pool on
            // every path.
            if (chunk != null) ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    public void Dispose() => http.Dispose();
}
