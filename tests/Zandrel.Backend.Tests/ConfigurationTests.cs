using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Zandrel.Platform.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>The shared server takes its settings from appsettings.json and the command line.</summary>
public sealed class ConfigurationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(null, "ZANDREL")]
    [InlineData("OTHER-TITLE", "OTHER-TITLE")]
    public async Task The_title_id_comes_from_configuration(string? commandLineTitle, string servedTitle)
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={Path.Combine(folder, "shared.db")}" };
        if (commandLineTitle is not null) args.Add($"--Backend:TitleId={commandLineTitle}");
        await using var app = BackendServer.Build([.. args]);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        using var http = new HttpClient { BaseAddress = new Uri(address + "/") };

        var served = await new GameBackendHttpClient(http, servedTitle).CreateDeviceAccountAsync("PC", null);
        var other = await new GameBackendHttpClient(http, servedTitle + "-X").CreateDeviceAccountAsync("PC", null);

        Assert.True(served.Succeeded, served.ToString());
        Assert.Equal((403, "InvalidTitleId"), (other.Error!.Status, other.Error.ErrorCode));
        await app.StopAsync();
    }

    [Theory]
    [InlineData("--Backend:TitleId=", "TitleId")]
    [InlineData("--Backend:MaxBodyBytes=10", "MaxBodyBytes")]
    [InlineData("--Backend:PlayerRateLimit:TokenLimit=0", "PlayerRateLimit")]
    public void A_setting_that_cannot_work_stops_the_server_from_starting(string setting, string named)
    {
        var failure = Assert.Throws<InvalidOperationException>(() =>
            BackendServer.Build(["--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={Path.Combine(folder, "x.db")}", setting]));
        Assert.Contains(named, failure.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "x.db")));
    }
}
