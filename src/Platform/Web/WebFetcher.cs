/*
 * Turns one address into a WebResult. GetAsync checks it with IsWebAddress, sends the request
 * through the HttpClient the instance holds, and copies the body into memory chunk by chunk.
 * Refused addresses, HTTP error statuses, time-outs and network failures come back as a failed
 * result with a text, so callers test Ok instead of catching. The client is built once in the
 * constructor and serves each fetch until Dispose.
 */
using System.Net.Http.Headers;

namespace Islefall.Platform.Web;

/// <summary>
/// HTTP GET of bytes with a time-out and a size limit. Only http and https addresses are fetched (redirects
/// included); a body longer than the limit is cut off and refused, whatever its header claimed.
/// </summary>
public sealed class WebFetcher : IDisposable
{
    private readonly HttpClient _client;

    public WebFetcher(TimeSpan timeout, long maxBytes)
    {
        Timeout = timeout;
        MaxBytes = maxBytes;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = timeout,
            UseCookies = false,
        };
        _client = new HttpClient(handler) { Timeout = timeout };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Islefall", "0.1"));
    }

    public TimeSpan Timeout { get; }

    public long MaxBytes { get; }

    /// <summary>True for absolute http and https addresses, the only ones fetched or opened.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        // On a false result uri stays null despite its non-nullable type, so read it only after
        // true.
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>Downloads <paramref name="address"/>; never throws.</summary>
    public async Task<WebResult> GetAsync(string address, CancellationToken cancel = default)
    {
        if (!IsWebAddress(address, out var uri)) return WebResult.Fail("not an http or https address");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // With ResponseHeadersRead, HttpClient's own time-out ends once the headers are in; this
        // timer runs on through the body, so a server that trickles bytes is cut off too.
        timeout.CancelAfter(Timeout);
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return WebResult.Fail($"HTTP {(int)response.StatusCode}");
            var final = response.RequestMessage?.RequestUri;
            if (final != null && final.Scheme != Uri.UriSchemeHttp && final.Scheme != Uri.UriSchemeHttps) return WebResult.Fail("redirected off the web");
            // Saves the download when the header already admits too much. A chunked response has
            // no length, and then the count in the loop decides alone.
            if (response.Content.Headers.ContentLength is long claimed && claimed > MaxBytes) return WebResult.Fail($"{claimed} bytes is over the {MaxBytes} byte limit");
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            while (true)
            {
                var n = await stream.ReadAsync(chunk, timeout.Token).ConfigureAwait(false);
                if (n == 0) break;
                // Checked before the write, so the buffer stays within MaxBytes: with a limit of
                // 20000, a chunk of 16384 is kept and a next one of 5000 fails at 21384. A body of
                // exactly MaxBytes passes.
                if (buffer.Length + n > MaxBytes) return WebResult.Fail($"over the {MaxBytes} byte limit");
                buffer.Write(chunk, 0, n);
            }
            return new WebResult(buffer.ToArray(), response.Content.Headers.ContentType?.MediaType, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResult.Fail($"timed out after {Timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return WebResult.Fail("cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return WebResult.Fail(e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
