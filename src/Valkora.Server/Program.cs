using System.Globalization;
using Microsoft.Extensions.Configuration;
using Valkora.Server;

// Stand-alone game server: dotnet run --project src/Valkora.Server -- --port N --db FILE
// Settings come from appsettings.json, then VALKORA_ environment variables (VALKORA_GameServer__Port=...),
// then the command line; all live under the section "GameServer".
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
    .AddEnvironmentVariables("VALKORA_")
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--port"] = "GameServer:Port",
        ["--db"] = "GameServer:DatabasePath",
    })
    .Build();

GameServerOptions options;
try
{
    options = ServerSettings.Read(configuration.GetSection("GameServer"));
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

await using var host = await GameServerHost.StartAsync(options);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Valkora game server listening on {host.BaseAddress}"));

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C or termination: fall through to a clean stop.
}

await host.StopAsync();
return 0;
