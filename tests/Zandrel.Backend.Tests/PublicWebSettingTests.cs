/*
 * Builds the standalone server from command-line arguments, as a real start would, and requests a
 * page, an API answer and a static file. One setting has to switch all three together.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Zandrel.Backend.Tests;

/// <summary>The server on its own serves the public pages, unless its settings say not to.</summary>
public sealed class PublicWebSettingTests
{
    [Theory]
    [InlineData(null, 200)]
    [InlineData("--Backend:PublicWeb=true", 200)]
    [InlineData("--Backend:PublicWeb=false", 404)]
    public async Task The_shared_server_serves_the_pages_unless_turned_off(string? setting, int status)
    {
        using var folder = new TempFolder("zandrel-web-setting-");
        // Port 0 lets the system pick a free port, so the real address can only be read after
        // StartAsync.
        List<string> args = ["--urls", "http://127.0.0.1:0", "--Backend:DatabasePath=" + folder.File("x.db"), "--Logging:LogLevel:Default=Warning"];
        // With null the argument is left out altogether, which tests the default and not an
        // explicit true.
        if (setting is not null) args.Add(setting);
        var app = BackendServer.Build([.. args]);
        // The app is disposed at the end of this block, before the folder that holds its database
        // file.
        await using (app)
        {
            await app.StartAsync();
            var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            foreach (var path in new[] { "/", "/api/leaderboards/HighScore_ta", "/static/site.css" })
            {
                using var response = await http.GetAsync(path);
                Assert.Equal(status, (int)response.StatusCode);
            }
            await app.StopAsync();
        }
    }
}
