/*
 * Opens the leaderboards page and players' pages in a real browser against the shared web fixture
 * and checks what a visitor sees. Each test opens its own browser page, navigates, compares the
 * rendered rows with the fixture's seeded players and their ids, and finally looks at the problems
 * the browser page collected. Expected values follow the seed order, so rows, ids and countries
 * are matched by index. The contrast test also runs a script in the page that measures its texts,
 * and the screenshot test writes image files.
 */
using System.Text.Json;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Zandrel.Web.Tests;

/// <summary>The leaderboards page and a player's page as a visitor's browser shows them.</summary>
public sealed class LeaderboardPageTests(WebFixture web) : IClassFixture<WebFixture>
{
    /// <summary>
    /// Matches the body rows of one board only, as the page also holds other tables. Tests append "
    /// .name" to it to reach the names inside those rows.
    /// </summary>
    private const string Board = "table[data-statistic='HighScore_ta'] tbody tr";

    /// <summary>
    /// Runs parallel to WebFixture.Seeded: entry i is the country of row i, so a change to the seed
    /// needs the same change here. The empty entry at index 7 stands for a player whose row shows
    /// no country.
    /// </summary>
    private static readonly string[] CountriesInEnglish = ["Sweden", "South Korea", "Greece", "Russia", "Japan", "China", "Vietnam", "", "United States"];

    [Fact]
    public async Task The_top_rows_show_in_rank_order_with_every_name_drawn_as_text_in_its_own_script()
    {
        await using var browser = await BrowserPage.OpenAsync(web);
        var page = browser.Page;
        await page.GotoAsync("/");

        var rows = page.Locator(Board);
        // Waits until all the rows are there, so the plain loop below can address each by index.
        await Expect(rows).ToHaveCountAsync(WebFixture.Seeded.Count);
        // An array expectation checks number, order and text together. The badges must read 1, 2,
        // 3 and so on up to the seed count, and the invariant culture keeps the expected digits
        // independent of the test machine.
        await Expect(rows.Locator(".badge")).ToHaveTextAsync(Enumerable.Range(1, WebFixture.Seeded.Count).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        await Expect(rows.Locator(".name")).ToHaveTextAsync(WebFixture.Seeded.Select(s => s.Name).ToArray());
        await Expect(rows.Locator(".score")).ToHaveTextAsync(WebFixture.Seeded.Select(s => s.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        for (var i = 0; i < WebFixture.Seeded.Count; i++)
        {
            var country = rows.Nth(i).Locator(".country");
            // For an empty entry the country element must be absent altogether; an element with
            // blank text would fail.
            if (CountriesInEnglish[i].Length == 0) await Expect(country).ToHaveCountAsync(0);
            else await Expect(country).ToHaveTextAsync(CountriesInEnglish[i]);
            await Expect(rows.Nth(i).Locator(".name")).ToHaveAttributeAsync("href", "/players/" + web.PlayerIds[i]);
        }

        // Drawn with the game's own fonts, each picked for its script: Hangul and the CJK face are loaded only
        // because names need them. No name came through as question marks or replacement characters.
        var fonts = await page.EvaluateAsync<string[]>(
            "async () => { await document.fonts.ready; return [...document.fonts].filter(f => f.status === 'loaded').map(f => f.family.replaceAll('\"', '')); }");
        // The named fonts must be among the loaded ones; further loaded fonts are allowed.
        Assert.Superset(new HashSet<string> { "Zandrel Latin", "Zandrel Hangul", "Zandrel CJK" }, fonts.ToHashSet());
        var text = await page.Locator("main").InnerTextAsync();
        // Covers the whole main element and not just the names, so any wording added there with a
        // question mark would fail this check.
        Assert.DoesNotContain("?", text, StringComparison.Ordinal);
        Assert.DoesNotContain('\uFFFD', text);
        foreach (var name in await page.Locator(Board + " .name").AllAsync())
        {
            // The box is null when the element is not visible, and the pattern fails on null as
            // well as on a box too small to hold a drawn name.
            var box = await name.BoundingBoxAsync();
            Assert.True(box is { Width: > 10, Height: > 5 });
        }
        Assert.Empty(browser.Problems);
    }

    [Fact]
    public async Task Names_that_look_like_markup_or_sql_are_shown_as_the_text_they_are()
    {
        await using var browser = await BrowserPage.OpenAsync(web);
        var page = browser.Page;
        await page.GotoAsync("/");

        // Finds the row by the last seeded player's link instead of by name, so the lookup does
        // not depend on the very text being tested.
        var markupRow = page.Locator(Board).Filter(new() { Has = page.Locator($".name[href='/players/{web.PlayerIds[^1]}']") });
        await Expect(markupRow.Locator(".name")).ToHaveTextAsync(WebFixture.MarkupName);
        await Expect(page.Locator(Board + " .name").Nth(7)).ToHaveTextAsync("-- DROP TABLE players");
        // Only the page's own script: none came from a name.
        Assert.Equal(["/static/live.js"], await page.EvaluateAsync<string[]>("() => [...document.scripts].map(s => s.getAttribute('src'))"));

        // Follows the link to cover the other places the same name appears: the heading and the
        // title of the player's page.
        await markupRow.Locator(".name").ClickAsync();
        await Expect(page).ToHaveURLAsync(new Uri(web.BaseAddress, "/players/" + web.PlayerIds[^1]).ToString());
        await Expect(page.Locator("h1")).ToHaveTextAsync(WebFixture.MarkupName);
        await Expect(page).ToHaveTitleAsync(WebFixture.MarkupName + " · Zandrel");
        Assert.Empty(browser.Problems);
    }

    [Theory]
    [InlineData("en-US", "Time attack", "South Korea", "Back to the leaderboards")]
    [InlineData("ko-KR", "타임 어택", "한국", "랭킹으로 돌아가기")]
    public async Task A_players_page_shows_the_best_score_and_its_rank_in_the_browsers_language(string locale, string mode, string country, string back)
    {
        await using var browser = await BrowserPage.OpenAsync(web, locale);
        var page = browser.Page;
        await page.GotoAsync("/");
        // Index 1 is the second row, which is why the player's page must show rank 2 and the score
        // 8500 whichever language is used.
        await page.Locator(Board + " .name").Nth(1).ClickAsync();

        await Expect(page).ToHaveURLAsync(new Uri(web.BaseAddress, "/players/" + web.PlayerIds[1]).ToString());
        await Expect(page.Locator("h1")).ToHaveTextAsync("김민준");
        await Expect(page.Locator(".player .country")).ToHaveTextAsync(country);
        var best = page.Locator("table.bests tbody tr");
        await Expect(best).ToHaveCountAsync(1);
        await Expect(best.Locator(".mode")).ToHaveTextAsync(mode);
        await Expect(best.Locator(".rank")).ToHaveTextAsync("2");
        await Expect(best.Locator(".score")).ToHaveTextAsync("8500");

        // Looks the link up by its accessible name, so the translated wording is checked by the
        // click itself.
        await page.GetByRole(AriaRole.Link, new() { Name = back }).ClickAsync();
        await Expect(page.Locator(Board)).ToHaveCountAsync(WebFixture.Seeded.Count);
        Assert.Empty(browser.Problems);
    }

    [Theory]
    [InlineData("en-US", 390, 844)]
    [InlineData("en-US", 1280, 900)]
    [InlineData("ko-KR", 390, 844)]
    [InlineData("ko-KR", 1280, 900)]
    public async Task Every_text_reads_at_a_contrast_of_at_least_4_5_to_1_and_the_page_fits_the_screen(string locale, int width, int height)
    {
        // Covers three kinds of page: the board, a seeded player and an id that no player has. The
        // last one is expected to answer with an error page, which must be just as readable.
        foreach (var path in new[] { "/", "/players/" + web.PlayerIds[1], "/players/0000000000000000" })
        {
            // A new browser page for each path keeps the 404 problem of the missing player out of
            // the lists of the other two.
            await using var browser = await BrowserPage.OpenAsync(web, locale, width, height);
            var page = browser.Page;
            await page.GotoAsync(path);
            // Text widths depend on the font, so measuring waits until the fonts have loaded.
            await page.EvaluateAsync("() => document.fonts.ready");

            var texts = await page.EvaluateAsync<JsonElement>(ContrastScript);
            var measured = texts.EnumerateArray().Select(t => (Text: t.GetProperty("text").GetString(), Ratio: t.GetProperty("ratio").GetDouble())).ToList();
            // Assert.All passes on an empty list. Requiring at least three texts stops a blank
            // page, or a script that finds nothing, from counting as readable.
            Assert.True(measured.Count >= 3, path);
            // The ratio is (lighter + 0.05) / (darker + 0.05) on luminances from 0 to 1. Black on
            // white gives 1.05 / 0.05 = 21, and equal colours give 1.
            Assert.All(measured, t => Assert.True(t.Ratio >= 4.5, $"{path}: \"{t.Text}\" has a contrast of {t.Ratio:0.00}"));
            // A document wider than the window would make a visitor scroll sideways.
            Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"), $"{path} is wider than {width} pixels");
            // The page of a missing player is a 404 page, which the browser notes as a failed load; nothing else.
            Assert.All(browser.Problems, p => Assert.Contains("status of 404", p, StringComparison.Ordinal));
            if (!path.EndsWith("0000000000000000", StringComparison.Ordinal)) Assert.Empty(browser.Problems);
        }
    }

    [Fact]
    public async Task Without_scripts_the_page_shows_the_same_board()
    {
        // With scripts off, the names can only come from the HTML the server sent.
        await using var browser = await BrowserPage.OpenAsync(web, javaScript: false);
        var page = browser.Page;
        await page.GotoAsync("/");
        await Expect(page.Locator(Board + " .name")).ToHaveTextAsync(WebFixture.Seeded.Select(s => s.Name).ToArray());
        Assert.Empty(browser.Problems);
    }

    /// <summary>
    /// In the last column, -1 selects the leaderboards page and any other number is an index into
    /// the seeded players.
    /// </summary>
    [Theory]
    [InlineData("web-phone.png", "en-US", 390, 844, -1)]
    [InlineData("web-desktop.png", "en-US", 1280, 900, -1)]
    [InlineData("web-phone-ko.png", "ko-KR", 390, 844, -1)]
    [InlineData("web-player-phone.png", "en-US", 390, 844, 1)]
    [InlineData("web-player-desktop-ko.png", "ko-KR", 1280, 900, 1)]
    public async Task A_screenshot_of_the_page_at_phone_and_desktop_width(string file, string locale, int width, int height, int player)
    {
        await using var browser = await BrowserPage.OpenAsync(web, locale, width, height);
        var page = browser.Page;
        // The leaderboards page, or the page of one seeded player (by index).
        await page.GotoAsync(player < 0 ? "/" : "/players/" + web.PlayerIds[player]);
        await page.EvaluateAsync("() => document.fonts.ready");
        // Waits for table rows before the picture is taken. The chosen player therefore needs at
        // least one recent run, or this wait times out.
        if (player < 0) await Expect(page.Locator(Board)).ToHaveCountAsync(WebFixture.Seeded.Count);
        else await Expect(page.Locator("table.recent tbody tr")).Not.ToHaveCountAsync(0);

        // ZANDREL_WEB_SCREENSHOTS=docs/screenshots writes the README's pictures (the English ones); otherwise a
        // temporary folder.
        var folder = Environment.GetEnvironmentVariable("ZANDREL_WEB_SCREENSHOTS") is { Length: > 0 } given ? given : Path.GetTempPath();
        // A relative folder from the variable is resolved against the test process's working
        // directory, not against the repository.
        var path = Path.GetFullPath(Path.Combine(folder, file));
        var png = await page.ScreenshotAsync(new() { Path = path, FullPage = true });
        var image = PngReader.Read(png);
        // The picture is as wide as the viewport, because a browser context draws one image pixel
        // per CSS pixel by default. The height is only a lower bound: a full page capture grows
        // with the content, so 844 is the least for a phone.
        Assert.Equal(width, image.Width);
        Assert.True(image.Height >= height);
        Assert.Empty(browser.Problems);
    }

    /// <summary>Every visible text on the page with its contrast to the solid colour behind it (WCAG's formula).</summary>
    private const string ContrastScript = """
        () => {
          const parse = (c) => {
            const parts = c.match(/[\d.]+/g).map(Number);
            return { r: parts[0], g: parts[1], b: parts[2], a: parts.length > 3 ? parts[3] : 1 };
          };
          const channel = (v) => { v /= 255; return v <= 0.03928 ? v / 12.92 : Math.pow((v + 0.055) / 1.055, 2.4); };
          const luminance = (c) => 0.2126 * channel(c.r) + 0.7152 * channel(c.g) + 0.0722 * channel(c.b);
          const background = (element) => {
            for (let e = element; e; e = e.parentElement) {
              const c = parse(getComputedStyle(e).backgroundColor);
              if (c.a > 0) return c;
            }
            return { r: 255, g: 255, b: 255, a: 1 };
          };
          const found = [];
          const walker = document.createTreeWalker(document.body, NodeFilter.SHOW_TEXT);
          for (let node = walker.nextNode(); node; node = walker.nextNode()) {
            const text = node.textContent.trim();
            const element = node.parentElement;
            if (!text || !element || !element.checkVisibility()) continue;
            const [light, dark] = [luminance(parse(getComputedStyle(element).color)), luminance(background(element))].sort((x, y) => y - x);
            found.push({ text: text.slice(0, 40), ratio: (light + 0.05) / (dark + 0.05) });
          }
          return found;
        }
        """;
}
