using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quarn.DevServer;

// Settings: quarn.defaults.json and devserver.json beside the program, then environment variables
// (DevServer__Port=5081), then the command line (--DevServer:Port=5081).
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("quarn.defaults.json", optional: true)
    .AddJsonFile("devserver.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();

var stop = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

await using var server = await DevServerHost.StartAsync(DevServerOptions.FromConfiguration(configuration));
Console.WriteLine($"Quarn development backend listening on {server.BaseAddress}");
Console.WriteLine("Press Ctrl+C to stop.");
await stop.Task;
