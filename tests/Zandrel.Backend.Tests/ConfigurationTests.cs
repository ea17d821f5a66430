/*
 * Starts the server through `BackendServer.Build`, with its own command line and a fresh database
 * from the store fixture, to show which title id it serves. With no title argument the id must
 * come out as `ZANDREL`, and an argument must override it. Derived classes supply the store, whose
 * arguments are added before `Build`.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Zandrel.Backend.Tests.Support;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>The shared server takes its settings, the store among them, from appsettings.json and the command line.</summary>
public abstract class ConfigurationTests(StoreFixture store)
{
    [StoreTheory]
    [InlineData(null, "ZANDREL")]
    [InlineData("OTHER-TITLE", "OTHER-TITLE")]
    public async Task The_title_id_comes_from_configuration(string? commandLineTitle, string servedTitle)
    {
        await using var database = await store.NewDatabaseAsync();
        var args = new List<string> { "--urls", "http://127.0.0.1:0" };
        args.AddRange(database.CommandLine());
        if (commandLineTitle is not null) args.Add($"--Backend:TitleId={commandLineTitle}");
        await using var app = BackendServer.Build([.. args]);
        await app.StartAsync();
        // The address can be read only after `StartAsync`, because port 0 is replaced by a real
        // port when the server binds. `Single` relies on the one URL given above.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        using var http = new HttpClient { BaseAddress = new Uri(address + "/") };

        var served = await new GameBackendHttpClient(http, servedTitle).CreateDeviceAccountAsync("PC", null);
        var other = await new GameBackendHttpClient(http, servedTitle + "-X").CreateDeviceAccountAsync("PC", null);

        Assert.True(served.Succeeded, served.ToString());
        Assert.Equal((403, "InvalidTitleId"), (other.Error!.Status, other.Error.ErrorCode));
        // Two accounts were asked for and one row exists, so the call with the wrong title was
        // refused before it wrote anything.
        Assert.Equal(1, database.Count("device_accounts"));
        await app.StopAsync();
    }
}
