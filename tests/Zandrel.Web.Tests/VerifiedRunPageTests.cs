/*
 * Checks in a real browser how runs proven by the server appear on the stage boards, the time
 * attack board and the players' pages. Each test opens its own browser page on the shared fixture,
 * navigates by address or by clicking, and compares rows with the runs the fixture has stored. Two
 * small helpers build the selectors for a mode's rows and its stage links. Two of the tests run
 * with and without scripts, since the same result must come from both the server's HTML and the
 * page's script.
 */
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Zandrel.Web.Tests;

/// <summary>The runs the server proved, as a visitor sees them: each stage's best, the verified mark, a player's latest runs.</summary>
public sealed class VerifiedRunPageTests(WebFixture web) : IClassFixture<WebFixture>
{
    /// <summary>
    /// A locator holds a query, not elements, and runs it anew at each check. That is why one
    /// fetched before a click can still be used after the page has changed.
    /// </summary>
    private static ILocator StageRows(IPage page, string mode) => page.Locator($"table.stage-scores[data-mode='{mode}'] tbody tr");

    /// <summary>
    /// The link that picks a stage within one mode's section. Limiting it to that section is needed
    /// because each mode has its own picker with the same stage numbers.
    /// </summary>
    private static ILocator StageEgg(IPage page, string mode, int stage) => page.Locator($"#stages-{mode} .stage-picker a[data-stage='{stage}']");

    /// <summary>
    /// Both cases share every expectation, so picking a stage must lead to the same address and
    /// content whether or not a script handles the click.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Each_stage_ranks_every_players_best_proven_run_and_an_egg_shows_another_stage(bool javaScript)
    {
        await using var browser = await BrowserPage.OpenAsync(web, javaScript: javaScript);
        var page = browser.Page;
        await page.GotoAsync("/");

        // Addition's first stage: each player once, by score, equal scores in the order they were proven.
        var addition = StageRows(page, "addition");
        // Three names for three rows shows that no player is listed twice. The two scores of 380
        // still get separate ranks, 2 and 3.
        await Expect(addition.Locator(".name")).ToHaveTextAsync(["Ελένη Παπαδοπούλου", "Åsa Öberg", "さくら"]);
        await Expect(addition.Locator(".score")).ToHaveTextAsync(["420", "380", "380"]);
        await Expect(addition.Locator(".badge")).ToHaveTextAsync(["1", "2", "3"]);
        await Expect(addition.Locator("img.verified")).ToHaveCountAsync(3);
        await Expect(addition.Locator("img.verified").First).ToHaveAttributeAsync("alt", "Verified");
        // Without a stage in the address, stage 1 is the one marked as current. Division has no
        // runs there, so its message is visible until stage 7 is picked.
        await Expect(StageEgg(page, "addition", 1)).ToHaveAttributeAsync("aria-current", "page");
        var division = page.Locator("#stages-division");
        await Expect(division.Locator(".empty")).ToBeVisibleAsync();
        await Expect(division.Locator(".empty")).ToHaveTextAsync("No verified runs on this stage yet.");

        await StageEgg(page, "division", 7).ClickAsync();

        // The address carries mode, stage and section, so the chosen board can be reloaded or
        // shared, and the fragment leads back to the same section.
        await Expect(page).ToHaveURLAsync(new Uri(web.BaseAddress, "/?mode=division&stage=7#stages-division").ToString());
        var divisionRows = StageRows(page, "division");
        await Expect(divisionRows.Locator(".name")).ToHaveTextAsync(["김민준", WebFixture.MarkupName]);
        await Expect(divisionRows.Locator(".score")).ToHaveTextAsync(["150", "90"]);
        await Expect(divisionRows.Locator("img.verified")).ToHaveCountAsync(2);
        await Expect(divisionRows.Locator(".name").First).ToHaveAttributeAsync("href", "/players/" + web.PlayerIds[1]);
        await Expect(division.Locator("caption")).ToHaveTextAsync("Stage 7, top 10");
        // The message must disappear once there are rows, and the current mark must move from
        // stage 1 to stage 7 instead of being added to it.
        await Expect(division.Locator(".empty")).ToBeHiddenAsync();
        await Expect(StageEgg(page, "division", 7)).ToHaveAttributeAsync("aria-current", "page");
        await Expect(StageEgg(page, "division", 1)).Not.ToHaveAttributeAsync("aria-current", "page");
        // The other modes still show their first stage.
        await Expect(addition.Locator(".name")).ToHaveTextAsync(["Ελένη Παπαδοπούλου", "Åsa Öberg", "さくら"]);
        // Only the page's own script, and that only when scripts run: none came from the markup name.
        var scripts = await page.EvaluateAsync<string[]>("() => [...document.scripts].map(s => s.getAttribute('src'))");
        Assert.Equal(["/static/live.js"], scripts);
        Assert.Empty(browser.Problems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_time_attack_board_marks_the_rows_whose_score_a_replay_proved(bool javaScript)
    {
        await using var browser = await BrowserPage.OpenAsync(web, javaScript: javaScript);
        var page = browser.Page;
        await page.GotoAsync("/");

        var rows = page.Locator("table[data-statistic='HighScore_ta'] tbody tr");
        await Expect(rows).ToHaveCountAsync(WebFixture.Seeded.Count);
        // The script sets the table's "shown" value. Waiting for it makes the checks read the
        // rebuilt rows; without the wait they could pass on the server's rows alone.
        if (javaScript)
        {
            // The page's script has rebuilt the rows from the read API by now: the marks come through it the same.
            await page.WaitForFunctionAsync("() => document.querySelector(\"table[data-statistic='HighScore_ta']\").dataset.shown !== undefined", null, new() { Timeout = 30_000 });
        }
        // CountAsync reads once and does not retry, unlike the Expect checks, so the rows have to
        // be settled before this loop. A row counts as marked only with exactly one mark.
        var marked = new List<bool>();
        for (var i = 0; i < WebFixture.Seeded.Count; i++) marked.Add(await rows.Nth(i).Locator("img.verified").CountAsync() == 1);
        // Åsa's and 김민준's best scores are proven; Дмитрий's proven run is below his best; nobody else has one.
        Assert.Equal([true, true, false, false, false, false, false, false, false], marked);
        await Expect(rows.Nth(0).Locator("img.verified")).ToHaveAttributeAsync("alt", "Verified");

        // Row 1 is a proven score, so its mark must be carried over to the best score on the
        // player's own page.
        await rows.Nth(1).Locator(".name").ClickAsync();
        var best = page.Locator("table.bests tbody tr");
        await Expect(best).ToHaveCountAsync(1);
        await Expect(best.Locator(".mode img.verified")).ToHaveCountAsync(1);
        Assert.Empty(browser.Problems);
    }

    [Fact]
    public async Task A_stage_board_says_so_when_the_stage_has_no_proven_run_yet()
    {
        await using var browser = await BrowserPage.OpenAsync(web);
        var page = browser.Page;
        // Opens the stage directly by address, without a click, so the server has to honour the
        // query by itself.
        await page.GotoAsync("/?mode=mix&stage=32");

        await Expect(StageRows(page, "mix")).ToHaveCountAsync(0);
        await Expect(page.Locator("#stages-mix .empty")).ToBeVisibleAsync();
        await Expect(page.Locator("#stages-mix caption")).ToHaveTextAsync("Stage 32, top 10");
        // Going from an empty stage to a filled one is the reverse of the usual order of checks:
        // the rows must appear and the message must go.
        await StageEgg(page, "mix", 1).ClickAsync();
        await Expect(StageRows(page, "mix").Locator(".name")).ToHaveTextAsync(["王小明"]);
        await Expect(page.Locator("#stages-mix .empty")).ToBeHiddenAsync();
        Assert.Empty(browser.Problems);
    }

    [Theory]
    [InlineData("en-US", "Verified: the server played the run again from its replay, and it reached the score.", "Verified")]
    [InlineData("ko-KR", "검증됨: 서버가 리플레이로 이 판을 다시 플레이해 같은 점수에 도달했습니다.", "검증됨")]
    public async Task The_legend_says_what_the_verified_mark_means_in_the_browsers_language(string locale, string legend, string mark)
    {
        await using var browser = await BrowserPage.OpenAsync(web, locale);
        var page = browser.Page;
        await page.GotoAsync("/");

        await Expect(page.Locator(".legend")).ToHaveTextAsync(legend);
        await Expect(page.Locator(".legend img.verified")).ToHaveAttributeAsync("alt", mark);
        // The mark's alternative text has to be the same translated word in the legend and in the
        // rows, as it is all a screen reader gets from the image.
        await Expect(StageRows(page, "addition").First.Locator("img.verified")).ToHaveAttributeAsync("alt", mark);
        // A broken image also reports itself as complete, but its natural width is 0, so both
        // conditions are needed to know it was drawn.
        var drawn = await page.Locator(".legend img.verified").EvaluateAsync<bool>("i => i.complete && i.naturalWidth > 0");
        Assert.True(drawn);
        Assert.Empty(browser.Problems);
    }

    /// <summary>
    /// The modes and plays are parallel arrays, newest run first: entry 0 is the time attack run in
    /// addition, entry 1 the stage 7 run in division.
    /// </summary>
    [Theory]
    [InlineData("en-US", new[] { "Addition", "Division" }, new[] { "Time attack", "Stage 7" }, "Recent verified runs")]
    [InlineData("ko-KR", new[] { "덧셈", "나눗셈" }, new[] { "타임 어택", "스테이지 7" }, "최근 검증된 기록")]
    public async Task A_players_page_lists_the_latest_proven_runs_newest_first(string locale, string[] modes, string[] plays, string heading)
    {
        await using var browser = await BrowserPage.OpenAsync(web, locale);
        var page = browser.Page;
        await page.GotoAsync("/players/" + web.PlayerIds[1]);

        await Expect(page.Locator("#runs")).ToHaveTextAsync(heading);
        var runs = page.Locator("table.recent tbody tr");
        await Expect(runs).ToHaveCountAsync(2);
        await Expect(runs.Locator(".play")).ToHaveTextAsync(plays);
        // The mode cell's text includes the play's text with nothing between them, so the first
        // expected value is "Addition" + "Time attack" = "AdditionTime attack".
        await Expect(runs.Locator(".mode")).ToHaveTextAsync(modes.Zip(plays, (m, p) => m + p).ToArray());
        // The newer run comes first. The older one, 150, is the same run that leads division's
        // stage 7 board.
        await Expect(runs.Locator(".score")).ToHaveTextAsync(["8500", "150"]);
        await Expect(runs.Locator(".last")).ToHaveTextAsync(["12", "8"]);
        // Proven the sixth and seventh, a minute apart, on the same day.
        var day = WebFixture.FirstProvenAt.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        await Expect(runs.Locator(".when time")).ToHaveTextAsync([day, day]);
        Assert.Empty(browser.Problems);
    }

    [Fact]
    public async Task A_player_without_a_proven_run_is_told_so()
    {
        await using var browser = await BrowserPage.OpenAsync(web);
        var page = browser.Page;
        // Index 6 is a player who has a score on the board but no proven run.
        await page.GotoAsync("/players/" + web.PlayerIds[6]);

        await Expect(page.Locator("h1")).ToHaveTextAsync("Nguyễn Thị Hương");
        // The table must be left out entirely, not drawn with no rows, and the message takes its
        // place.
        await Expect(page.Locator("table.recent")).ToHaveCountAsync(0);
        await Expect(page.Locator(".runs .empty")).ToHaveTextAsync("No verified runs yet.");
        Assert.Empty(browser.Problems);
    }
}
