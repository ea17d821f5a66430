using Microsoft.Extensions.DependencyInjection;
using Zandrel.Backend.Storage;
using static Microsoft.Playwright.Assertions;

namespace Zandrel.Web.Tests;

/// <summary>The open page follows new scores by itself (a board of its own: the new score changes the top).</summary>
public sealed class LiveRefreshTests(WebFixture web) : IClassFixture<WebFixture>
{
    [Fact]
    public async Task A_new_best_score_reaches_the_open_page_without_a_reload()
    {
        await using var browser = await BrowserPage.OpenAsync(web);
        var page = browser.Page;
        await page.GotoAsync("/");
        var rows = page.Locator("table[data-statistic='HighScore_ta'] tbody tr");
        await Expect(rows.First.Locator(".name")).ToHaveTextAsync("Åsa Öberg");
        // A mark on this document: it survives a refresh of the table, not a reload of the page.
        await page.EvaluateAsync("() => { window.stillTheSamePage = true; }");

        var newcomer = await web.SignUpAsync("Newcomer Zoë", "NZ", 12_345);

        // The page asks every few seconds; the wait is for the row itself.
        await Expect(rows.First.Locator(".name")).ToHaveTextAsync("Newcomer Zoë", new() { Timeout = 30_000 });
        await Expect(rows.First.Locator(".score")).ToHaveTextAsync("12345");
        await Expect(rows.First.Locator(".country")).ToHaveTextAsync("New Zealand");
        await Expect(rows.First.Locator(".name")).ToHaveAttributeAsync("href", "/players/" + newcomer);
        await Expect(rows).ToHaveCountAsync(WebFixture.Seeded.Count + 1);
        await Expect(rows.Nth(1).Locator(".badge")).ToHaveTextAsync("2");
        await Expect(rows.Nth(1).Locator(".name")).ToHaveTextAsync("Åsa Öberg");
        // The rebuilt rows keep the verified mark of a proven score, and a score posted without a replay has none.
        await Expect(rows.Nth(1).Locator("img.verified")).ToHaveAttributeAsync("alt", "Verified");
        await Expect(rows.First.Locator("img.verified")).ToHaveCountAsync(0);
        await Expect(rows.Nth(9).Locator(".name")).ToHaveTextAsync(WebFixture.MarkupName);
        Assert.True(await page.EvaluateAsync<bool>("() => window.stillTheSamePage === true"));
        Assert.Empty(browser.Problems);
    }

    [Fact]
    public async Task A_run_proven_on_the_stage_the_page_shows_reaches_it_without_a_reload()
    {
        await using var browser = await BrowserPage.OpenAsync(web);
        var page = browser.Page;
        await page.GotoAsync("/");
        // A stage picked in place: the page then follows that stage.
        await page.Locator("#stages-subtraction .stage-picker a[data-stage='5']").ClickAsync();
        var rows = page.Locator("table.stage-scores[data-mode='subtraction'] tbody tr");
        await Expect(page.Locator("#stages-subtraction .empty")).ToBeVisibleAsync();
        await page.EvaluateAsync("() => { window.stillTheSamePage = true; }");

        var runs = web.Backend.Services.GetRequiredService<IBackendStore>();
        await runs.RecordVerifiedRunAsync(new VerifiedRun(web.PlayerIds[3], "subtraction", false, 5, 640, 6, "1.0.0", WebFixture.FirstProvenAt.AddHours(1)), [1], CancellationToken.None);

        await Expect(rows.Locator(".name")).ToHaveTextAsync(["Дмитрий"], new() { Timeout = 30_000 });
        await Expect(rows.Locator(".score")).ToHaveTextAsync(["640"]);
        await Expect(rows.Locator(".country")).ToHaveTextAsync(["Russia"]);
        await Expect(rows.Locator("img.verified")).ToHaveAttributeAsync("alt", "Verified");
        await Expect(page.Locator("#stages-subtraction .empty")).ToBeHiddenAsync();
        Assert.True(await page.EvaluateAsync<bool>("() => window.stillTheSamePage === true"));
        Assert.Empty(browser.Problems);
    }
}
