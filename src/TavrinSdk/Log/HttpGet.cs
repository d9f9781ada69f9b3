using System.Net.Http;
using System.Text;

namespace Tavrin;

/// <summary>
/// One HTTP GET whose end a routine polls each frame. It ends exactly once: with the body of a successful
/// reply, or with none (no connection, an error status, a redirect, the time-out, or a body longer than
/// <see cref="MaxBodyBytes"/>, which is refused as it streams in and never held whole).
/// </summary>
public sealed class HttpGet
{
    /// <summary>The longest reply body taken, far above what the event-log service sends.</summary>
    public const int MaxBodyBytes = 1 << 20;
    const int ChunkBytes = 16 * 1024;

    // Redirects are the service's own business, in its JSON; HTTP ones are not followed.
    static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    volatile bool _done;

    HttpGet() { }

    public bool isDone => _done;
    /// <summary>The reply's body text; null when the request failed.</summary>
    public string? body { get; private set; }
    public string? error { get; private set; }
    /// <summary>The reply's body was longer than <see cref="MaxBodyBytes"/> and was refused.</summary>
    public bool tooLarge { get; private set; }

    public static HttpGet Start(string url, TimeSpan timeout)
    {
        var get = new HttpGet();
        _ = get.RunAsync(url, timeout);
        return get;
    }

    async Task RunAsync(string url, TimeSpan timeout)
    {
        using var cut = new CancellationTokenSource(timeout);
        try
        {
            // Only the headers are waited for: the body is read below in bounded chunks.
            using var response = await s_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cut.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is >= 200 and < 300)
                body = await ReadBodyAsync(response.Content, cut.Token).ConfigureAwait(false);
            else
                error = "HTTP " + (int)response.StatusCode;
        }
        catch (OperationCanceledException)
        {
            error = $"no reply within {timeout.TotalSeconds:0.#} s";
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    // Disposing the response with its body unread closes that connection, so a refused reply leaves nothing behind.
    async Task<string?> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is > MaxBodyBytes) return Refuse();
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var text = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (text.Length + read > MaxBodyBytes) return Refuse();
            text.Write(chunk, 0, read);
        }
        var bytes = text.GetBuffer().AsSpan(0, (int)text.Length);
        if (bytes.StartsWith(utf8Bom)) bytes = bytes[utf8Bom.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    static ReadOnlySpan<byte> utf8Bom => [0xEF, 0xBB, 0xBF];

    string? Refuse()
    {
        tooLarge = true;
        error = $"a reply longer than {MaxBodyBytes} bytes";
        return null;
    }
}
