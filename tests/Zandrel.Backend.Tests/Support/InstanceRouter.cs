namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// Sends each request of a client to one of several backend instances, the way a load balancer may send a
/// player's calls anywhere: to the instance the test pinned, or to each in turn.
/// </summary>
internal sealed class InstanceRouter(params BackendHost[] instances) : DelegatingHandler(new SocketsHttpHandler())
{
    private int? pinned;
    private int turn = -1;

    /// <summary>A client of the game that goes through this router (its base address is only rewritten).</summary>
    public HttpClient NewHttpClient() => new(this, disposeHandler: false) { BaseAddress = instances[0].Backend.BaseAddress };

    /// <summary>From now on every request goes to instance <paramref name="index"/>.</summary>
    public void PinTo(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, instances.Length);
        pinned = index;
    }

    /// <summary>From now on the requests go to each instance in turn.</summary>
    public void TakeTurns() => pinned = null;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var index = pinned ?? (int)((uint)Interlocked.Increment(ref turn) % (uint)instances.Length);
        var target = instances[index].Backend.BaseAddress;
        request.RequestUri = new Uri(target, request.RequestUri!.PathAndQuery.TrimStart('/'));
        return base.SendAsync(request, cancellationToken);
    }
}
