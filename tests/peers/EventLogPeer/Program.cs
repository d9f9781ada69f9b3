/*
 * Starts the event-log server on the --port value or 8080, then waits on a task that Ctrl+C
 * completes; the key's default termination is cancelled so the server is disposed before exit.
 */
using Peers.EventLog;

// A local event-log service: dotnet run --project tests/peers/EventLogPeer -- [--port N]
int port = 8080;
int at = Array.IndexOf(args, "--port");
if (at >= 0 && at + 1 < args.Length) port = int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
await using var server = await EventLogServer.StartAsync(port);
Console.WriteLine($"listening {server.port}: base URL {server.baseUrl}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
