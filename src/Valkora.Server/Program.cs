using System.Globalization;
using Microsoft.Extensions.Configuration;
using Valkora.Server;
using Valkora.Server.Storage;

// Stand-alone game server: dotnet run --project src/Valkora.Server -- --port N --db FILE (or --help)
// Settings come from appsettings.json, then VALKORA_ environment variables (VALKORA_GameServer__Port=...),
// then the command line; all live under the section "GameServer".
var commandLine = CommandLine.Parse(args);
if (commandLine.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (commandLine.Error is { } refused)
{
    Console.Error.WriteLine(refused);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
    .AddEnvironmentVariables("VALKORA_")
    .AddInMemoryCollection(commandLine.Settings!)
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

GameServerHost host;
try
{
    host = await GameServerHost.StartAsync(options);
}
catch (DatabaseUnavailableException e)
{
    // One line naming the file and why; never a stack trace.
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (IOException e)
{
    // Typically the port is taken.
    Console.Error.WriteLine($"The game server cannot listen on port {options.Port}: {e.Message}");
    return 1;
}

await using (host)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Valkora game server listening on {host.BaseAddress}"));
    using var stopping = new ShutdownSignal();
    await stopping.WaitAsync().ConfigureAwait(false);
    Console.WriteLine($"Valkora game server stopping ({stopping.Reason})");
    await host.StopAsync().ConfigureAwait(false);
}

Console.WriteLine("Valkora game server stopped");
return 0;
