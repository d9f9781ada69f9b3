namespace Tavrin;

/// <summary>A reply of the event-log service; members missing from its JSON keep their defaults.</summary>
public class Response
{
    public int status;
    public string? message;

    public Response() { }

    public Response(int status, string? message)
    {
        this.status = status;
        this.message = message;
    }
}

public class SessionStartResponse : Response
{
#pragma warning disable IDE1006 // the service's own status codes
    public const int STATUS_OK = 0;
    public const int STATUS_REDIRECT = 1;
#pragma warning restore IDE1006

    public string? sessionId;
    public string? baseUrl;
}

public class GetPropertiesResponse<T> : Response
{
    public T? clientData;
}

/// <summary>One queued event: its complete URL, fixed when it was logged, and how often it was tried.</summary>
public sealed class UrlEntry
{
    public string url;
    public int retryCount;

    public UrlEntry(string url, int retryCount)
    {
        this.url = url;
        this.retryCount = retryCount;
    }
}
