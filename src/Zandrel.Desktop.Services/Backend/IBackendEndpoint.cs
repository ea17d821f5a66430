
namespace Zandrel.Desktop.Services.Backend;

/// <summary>
/// Where the game backend answers. The embedded server starts in the background, so the address may arrive a little
/// after the game starts: until then <see cref="BaseAddress"/> is null and calls wait or fail softly.
/// </summary>
public interface IBackendEndpoint
{
    Uri? BaseAddress { get; }

    /// <summary>Completes with the address once known (or null when the backend could not start).</summary>
    Task<Uri?> WhenReady { get; }
}

/// <summary>A backend address known now, or one that a starting server fills in later.</summary>
public sealed class BackendEndpoint : IBackendEndpoint
{
    private readonly TaskCompletionSource<Uri?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public BackendEndpoint(Uri? known = null)
    {
        if (known is not null)
        {
            Resolve(known);
        }
    }

    public Uri? BaseAddress { get; private set; }

    public Task<Uri?> WhenReady => _ready.Task;

    /// <summary>Sets the address (null: the backend is unavailable for this run). Only the first call counts.</summary>
    public void Resolve(Uri? address)
    {
        lock (_ready)
        {
            if (_ready.Task.IsCompleted)
            {
                return;
            }
            BaseAddress = address;
            _ready.SetResult(address);
        }
    }
}
