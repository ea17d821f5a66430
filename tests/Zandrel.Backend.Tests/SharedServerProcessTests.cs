using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Zandrel.Backend.Tests.Support;
using Zandrel.Desktop.Services.Backend;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The shared server as its own program, started the way the README starts it: with no database setting it keeps
/// its SQLite file in the user's data folder, never in the folder it was started from, and says at start where the
/// file is; with the shipped logging settings it writes one line per request.
/// </summary>
public sealed partial class SharedServerProcessTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zandrel-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task Without_a_database_path_the_server_keeps_its_file_in_the_data_folder_and_says_where()
    {
        var dataFolder = Path.Combine(root, "data");
        var startFolder = Path.Combine(root, "started-here");
        Directory.CreateDirectory(startFolder);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = startFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zandrel.Backend.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add("http://127.0.0.1:0");
        // The per-user data folder: $XDG_DATA_HOME on Linux, %LOCALAPPDATA% on Windows.
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        start.Environment["LOCALAPPDATA"] = dataFolder;

        var output = new StringBuilder();
        using var server = new Process { StartInfo = start };
        server.OutputDataReceived += (_, line) =>
        {
            lock (output) output.AppendLine(line.Data);
        };
        server.ErrorDataReceived += (_, line) =>
        {
            lock (output) output.AppendLine(line.Data);
        };
        Assert.True(server.Start());
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            var listening = await OutputUntilAsync(output, text => Listening().IsMatch(text));
            var expectedFile = Path.Combine(dataFolder, "Zandrel-server", "leaderboard.db");
            Assert.Contains("SQLite database: " + expectedFile, listening, StringComparison.Ordinal);
            Assert.True(File.Exists(expectedFile), listening);
            Assert.Empty(Directory.EnumerateFileSystemEntries(startFolder));

            using var http = new HttpClient { BaseAddress = new Uri(Listening().Match(listening).Groups["address"].Value + "/") };
            Assert.True((await new GameBackendHttpClient(http, "ZANDREL").CreateAnalyticsIdAsync()).Succeeded);
            var logged = await OutputUntilAsync(output, text => text.Contains("POST /Identity/AnalyticsId 200 ", StringComparison.Ordinal));
            Assert.Contains("POST /Identity/AnalyticsId 200 ", logged, StringComparison.Ordinal);
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    /// <summary>The server's output once <paramref name="holds"/> holds of it, or as it is after a generous wait.</summary>
    private static Task<string> OutputUntilAsync(StringBuilder output, Func<string, bool> holds) =>
        Eventually.ReadUntilAsync(
            () =>
            {
                lock (output) return Task.FromResult(output.ToString());
            },
            holds,
            TimeSpan.FromSeconds(60));

    [GeneratedRegex(@"Now listening on: (?<address>http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
