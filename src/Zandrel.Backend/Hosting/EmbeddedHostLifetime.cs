using Microsoft.Extensions.Hosting;

namespace Zandrel.Backend.Hosting;

/// <summary>
/// Host lifetime of the in-process backend: it neither takes Ctrl+C nor termination signals from the game,
/// which owns the process; the game stops the backend by disposing it.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
