/*
 * Starts the score server from the command line and environment and keeps it running until it is
 * asked to stop; exits 0 after help or a normal stop, 2 for bad options, 1 for a failed start.
 */
using Dashling.ScoreServer;

var options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out bool help, out string? error);
if (help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
if (options == null)
{
    Console.Error.WriteLine($"score server: {error}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}
options.HandleConsoleSignals = true;

RunningServer server;
try
{
    server = await ScoreServerHost.StartAsync(options);
}
catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
{
    Console.Error.WriteLine($"score server: {e.Message}");
    return 1;
}
await using (server)
    await server.WaitForShutdownAsync();
return 0;
