using System.Net.Http;

namespace Tavrin;

/// <summary>
/// One HTTP GET whose end a routine polls each frame. It ends exactly once: with the body of a successful
/// reply, or with none (no connection, an error status, a redirect, or the time-out).
/// </summary>
public sealed class HttpGet
{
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
            using var response = await s_client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cut.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is >= 200 and < 300)
                body = await response.Content.ReadAsStringAsync(cut.Token).ConfigureAwait(false);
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
}
