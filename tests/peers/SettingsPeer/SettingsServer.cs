/*
 * Runs an in-process web server that a test steers and inspects through one object. StartAsync
 * builds the app, maps both routes onto a new instance, starts listening and only then fills in
 * baseUrl. Request handlers share that instance's fields with the test: they read the reply it
 * set, count requests and queue posted bodies.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace SettingsPeer;

/// <summary>
/// A remote-settings service and an event collector on 127.0.0.1 at a free port:
/// GET /remote-config answers the JSON set by the test (or a chosen status), POST /collect/{stream} keeps each body.
/// </summary>
public sealed class SettingsServer : IAsyncDisposable
{
    readonly WebApplication _app;
    /// <summary>
    /// Volatile because the test writes these two fields while request threads read them.
    /// </summary>
    volatile string _remoteConfig = "{}";
    volatile int _status = 200;

    SettingsServer(WebApplication app) => _app = app;

    public Uri baseUrl { get; private set; } = null!;
    public Uri remoteConfigUrl => new(baseUrl, "remote-config");
    public Uri CollectorUrl(string stream) => new(baseUrl, "collect/" + stream);

    /// <summary>Bodies received per stream, in arrival order.</summary>
    public ConcurrentDictionary<string, ConcurrentQueue<string>> collected { get; } = new();
    /// <summary>
    /// A field rather than a property, since Interlocked.Increment needs a ref to it; requests
    /// count whatever status they get.
    /// </summary>
    public int remoteConfigRequests;

    /// <summary>
    /// Omitting status puts it back to 200, even after an earlier call chose an error code.
    /// </summary>
    public void SetRemoteConfig(string json, int status = 200)
    {
        _remoteConfig = json;
        _status = status;
    }

    public static async Task<SettingsServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync on the app.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new SettingsServer(app);
        app.MapGet("/remote-config", (HttpContext context) =>
        {
            Interlocked.Increment(ref server.remoteConfigRequests);
            context.Response.StatusCode = server._status;
            context.Response.ContentType = "application/json";
            return context.Response.WriteAsync(server._remoteConfig);
        });
        app.MapPost("/collect/{stream}", async (string stream, HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            // The stream's queue is created before the body is read, but the body is enqueued only
            // once it has been read completely.
            server.collected.GetOrAdd(stream, _ => new ConcurrentQueue<string>()).Enqueue(await reader.ReadToEndAsync());
            return Results.NoContent();
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The trailing slash makes relative paths append to the base address.
        server.baseUrl = new Uri(address.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>
    /// Returns a copy that later posts do not change; a stream with no posts gives an empty list.
    /// </summary>
    public IReadOnlyList<string> Received(string stream)
        => collected.TryGetValue(stream, out var queue) ? queue.ToArray() : Array.Empty<string>();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
