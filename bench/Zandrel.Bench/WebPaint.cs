using System.Globalization;
using Microsoft.Playwright;

namespace Zandrel.Bench;

/// <summary>
/// Time to first paint of the public pages in headless Chromium (Debian's, the browser the web tests drive): the
/// browser's own paint timing, "first-contentful-paint" from the start of the navigation, over loopback. Every load
/// is a first visit, in a fresh browser context with nothing cached; the figure is the median of the loads. The
/// leaderboards page is the one every visitor shares (made at most once a second, so mostly a made answer); each
/// player page is a different player's, read from the database for that load.
/// </summary>
internal static class WebPaint
{
    private const int Loads = 9;

    /// <summary>
    /// Resolves with the paint entry's start time (waiting for it if the page has not painted yet) and the time the
    /// page's HTML had arrived, both from the start of the navigation.
    /// </summary>
    private const string FirstContentfulPaint = """
        () => new Promise((resolve) => {
          const name = "first-contentful-paint";
          const html = performance.getEntriesByType("navigation")[0].responseEnd;
          const seen = performance.getEntriesByName(name)[0];
          if (seen) { resolve([seen.startTime, html]); return; }
          new PerformanceObserver((list, observer) => {
            const entry = list.getEntriesByName(name)[0];
            if (entry) { observer.disconnect(); resolve([entry.startTime, html]); }
          }).observe({ type: "paint", buffered: true });
        })
        """;

    public static async Task<IEnumerable<Figure>> RunAsync(Uri server, Func<int, string> playerPath)
    {
        string executable;
        try
        {
            executable = Zandrel.Web.Tests.Chromium.Find();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("web: no time to first paint: " + e.Message);
            return [];
        }
        Environment.SetEnvironmentVariable("PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD", "1");
        using var playwright = await Playwright.CreateAsync().ConfigureAwait(false);
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            Args = Zandrel.Web.Tests.Chromium.Args,
        }).ConfigureAwait(false);

        // One load of each first, so neither the browser's start nor the server's first render is counted.
        await PaintAsync(browser, server, "").ConfigureAwait(false);
        await PaintAsync(browser, server, playerPath(0)).ConfigureAwait(false);
        var boards = new List<(double Paint, double Html)>();
        var players = new List<(double Paint, double Html)>();
        for (var i = 0; i < Loads; i++)
        {
            boards.Add(await PaintAsync(browser, server, "").ConfigureAwait(false));
            players.Add(await PaintAsync(browser, server, playerPath(i + 1)).ConfigureAwait(false));
        }
        RawResults.Write("web-paint", new
        {
            Loads,
            LeaderboardsPage = new { PaintMs = boards.Select(b => b.Paint), HtmlMs = boards.Select(b => b.Html) },
            PlayerPage = new { PaintMs = players.Select(p => p.Paint), HtmlMs = players.Select(p => p.Html) },
        });
        return
        [
            new Figure($"web: first contentful paint, leaderboards page (median of {Loads} first visits)", Measure.Median([.. boards.Select(b => b.Paint)]), "ms"),
            new Figure("web: leaderboards page, its HTML arrived (median)", Measure.Median([.. boards.Select(b => b.Html)]), "ms"),
            new Figure($"web: first contentful paint, a player's page (median of {Loads} first visits)", Measure.Median([.. players.Select(p => p.Paint)]), "ms"),
            new Figure("web: a player's page, its HTML arrived (median)", Measure.Median([.. players.Select(p => p.Html)]), "ms"),
        ];
    }

    private static async Task<(double Paint, double Html)> PaintAsync(IBrowser browser, Uri server, string path)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            Locale = "en-US",
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
        }).ConfigureAwait(false);
        await using (context.ConfigureAwait(false))
        {
            var page = await context.NewPageAsync().ConfigureAwait(false);
            var response = await page.GotoAsync(new Uri(server, path).ToString(), new PageGotoOptions { WaitUntil = WaitUntilState.Load }).ConfigureAwait(false);
            if (response is not { Status: 200 }) throw new InvalidOperationException($"/{path} answered {response?.Status.ToString(CultureInfo.InvariantCulture) ?? "nothing"}.");
            var times = await page.EvaluateAsync<double[]>(FirstContentfulPaint).WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
            return (times[0], times[1]);
        }
    }
}
