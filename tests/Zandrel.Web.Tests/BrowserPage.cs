using Microsoft.Playwright;

namespace Zandrel.Web.Tests;

/// <summary>
/// A fresh browser context and page, with everything that should never happen on the pages collected: console
/// errors, uncaught script errors, dialogs (an alert from a name would be one) and failed requests.
/// </summary>
internal sealed class BrowserPage : IAsyncDisposable
{
    private readonly IBrowserContext context;
    private readonly List<string> problems = [];

    private BrowserPage(IBrowserContext context, IPage page)
    {
        this.context = context;
        Page = page;
        page.Console += (_, message) =>
        {
            if (message.Type == "error") Add("console error: " + message.Text);
        };
        page.PageError += (_, error) => Add("script error: " + error);
        page.Dialog += async (_, dialog) =>
        {
            Add("dialog: " + dialog.Message);
            await dialog.DismissAsync();
        };
        page.RequestFailed += (_, request) => Add("request failed: " + request.Url + " " + request.Failure);
    }

    public IPage Page { get; }

    /// <summary>What went wrong on the page so far (empty when nothing did).</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (problems) return [.. problems];
        }
    }

    public static async Task<BrowserPage> OpenAsync(WebFixture web, string locale = "en-US", int width = 1280, int height = 900, bool javaScript = true)
    {
        var context = await web.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = web.BaseAddress.ToString(),
            Locale = locale,
            ViewportSize = new ViewportSize { Width = width, Height = height },
            JavaScriptEnabled = javaScript,
        });
        return new BrowserPage(context, await context.NewPageAsync());
    }

    public async ValueTask DisposeAsync() => await context.DisposeAsync();

    private void Add(string problem)
    {
        lock (problems) problems.Add(problem);
    }
}
