/*
 * Stands in for the network under an HttpClient: it counts each request, keeps its body as text,
 * then lets the test's delegate make the response.
 */
namespace Zandrel.Backend.Tests.Support;

/// <summary>An HTTP handler that answers with whatever the test says, and counts what was sent.</summary>
internal sealed class StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    private int sent;

    public int Sent => sent;

    public List<string> Bodies { get; } = [];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref sent);
        if (request.Content is not null)
        {
            // Read before the delegate runs, so the body is kept even if that throws. A request
            // without content adds nothing here, though it is counted.
            var body = await request.Content.ReadAsStringAsync(cancellationToken);
            lock (Bodies) Bodies.Add(body);
        }
        return await answer(request, cancellationToken);
    }

    /// <summary>
    /// Each request gets a new response, since disposing a response disposes its content.
    /// </summary>
    public static StubHandler Answering(int status, string body, string contentType = "application/json") => new((_, _) =>
        Task.FromResult(new HttpResponseMessage((System.Net.HttpStatusCode)status)
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, contentType),
        }));
}
