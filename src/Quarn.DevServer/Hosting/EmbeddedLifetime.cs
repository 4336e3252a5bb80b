using Microsoft.Extensions.Hosting;

namespace QuarnDevServer.Hosting;

/// <summary>
/// A lifetime that leaves the console alone: the server lives inside other programs (the game, tests), whose
/// Ctrl+C and SIGTERM are theirs to handle. Running alone, Program.cs stops the server on those signals itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
