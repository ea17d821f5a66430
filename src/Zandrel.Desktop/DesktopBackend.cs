using Microsoft.Extensions.Configuration;
using Zandrel.Backend;
using Zandrel.Desktop.Services.Backend;
using Zandrel.Desktop.Services.Replays;
using Zandrel.Desktop.Services.SignIn;
using Zandrel.Engine;
using Zandrel.Engine.Resources;

namespace Zandrel.Desktop;

/// <summary>
/// The game backend of a desktop run. By default the backend runs inside the game: it starts on the thread pool
/// before the first frame (the title screen never waits for it), on 127.0.0.1 with a free port and its database in
/// the data folder, and its address resolves <see cref="Endpoint"/> once it listens. With --backend-url the game
/// talks to that shared server instead and starts none (so does the setting "Backend:Url"). The title id is a
/// setting too: "Backend:TitleId". Settings come from assets/config/backend.json and the environment
/// (Backend__TitleId, Backend__Url).
/// </summary>
internal sealed class DesktopBackend : IDisposable
{
    public const string ConfigFile = "config/backend.json";
    public const string DatabaseFileName = "leaderboard.db";

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);
    private readonly Task<EmbeddedBackend?>? _embedded;

    private DesktopBackend(BackendEndpoint endpoint, string titleId, Task<EmbeddedBackend?>? embedded, string deviceAccountFile, Uri? sharedServer = null)
    {
        SharedServer = sharedServer;
        Endpoint = endpoint;
        TitleId = titleId;
        _embedded = embedded;
        DeviceAccountFile = deviceAccountFile;
    }

    public BackendEndpoint Endpoint { get; }

    /// <summary>
    /// The game's program to start again for replay checks: its executable, or its dll when it runs under the dotnet
    /// host ("dotnet Zandrel.Desktop.dll"), which the backend then starts the same way.
    /// </summary>
    private static string? ThisProgram()
    {
        var path = Environment.ProcessPath;
        if (path is not null && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var dll = Path.Combine(AppContext.BaseDirectory, typeof(DesktopBackend).Assembly.GetName().Name + ".dll");
            return File.Exists(dll) ? dll : null;
        }
        return path;
    }

    /// <summary>The shared server's address (ending in "/") when the game talks to one; null for the embedded server.</summary>
    public Uri? SharedServer { get; }

    public string TitleId { get; }

    /// <summary>The device account's file in the data folder: each server has its own accounts.</summary>
    public string DeviceAccountFile { get; }

    /// <param name="offerConfiguredUrl">False to ignore a shared server named in the settings file or the environment.</param>
    public static DesktopBackend Start(DesktopSettings settings, IResources resources, DebugLog log, bool offerConfiguredUrl = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        var (titleId, configuredUrl) = ReadSettings(resources, log);
        if ((settings.BackendUrl ?? (offerConfiguredUrl ? configuredUrl : null)) is { } url)
        {
            var address = url.AbsoluteUri.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/");
            log.Info("Game backend: the shared server at " + address);
            return new DesktopBackend(new BackendEndpoint(address), titleId, null, DeviceCredentialStore.FileNameFor(address), address);
        }
        var endpoint = new BackendEndpoint();
        var database = Path.Combine(settings.DataFolder, DatabaseFileName);
        var embedded = Task.Run(async () =>
        {
            try
            {
                // The server's warnings and errors join the game's own log (and so the console and --log-file).
                // The embedded server checks replays with this very program, started again in its hidden checking
                // mode: a process of its own, so the checks never share the game's static state.
                var backend = await EmbeddedBackend.StartAsync(database, titleId, options =>
                {
                    if (ThisProgram() is { } program)
                    {
                        options.ReplayCheckCommand = program;
                        options.ReplayCheckArguments.Add(ReplayCheckProcess.Argument);
                    }
                }, (level, text) =>
                {
                    if (level >= Microsoft.Extensions.Logging.LogLevel.Error)
                    {
                        log.Error(text);
                    }
                    else
                    {
                        log.Warning(text);
                    }
                }).ConfigureAwait(false);
                log.Info("Game backend: embedded server at " + backend.BaseAddress);
                endpoint.Resolve(backend.BaseAddress);
                ReleaseStartGarbage();
                return backend;
            }
            catch (Exception ex)
            {
                log.Error($"Game backend: the embedded server could not start ({ex.GetType().Name}: {ex.Message}); the leaderboard is offline.");
                endpoint.Resolve(null);
                return null;
            }
        });
        return new DesktopBackend(endpoint, titleId, embedded, DeviceCredentialStore.FileName);
    }

    /// <summary>Stops the embedded server (after its start, if that is still running); requests in flight get a few seconds.</summary>
    public void Dispose()
    {
        if (_embedded is null)
        {
            return;
        }
        try
        {
            if (_embedded.Wait(StopWait) && _embedded.Result is { } backend)
            {
                backend.DisposeAsync().AsTask().Wait(StopWait);
            }
        }
        catch (AggregateException)
        {
            // Stopping is best effort at exit; the process ends either way.
        }
    }

    /// <summary>
    /// The server's start (its configuration, routes, the database's first reads) leaves several megabytes of
    /// garbage, more than the whole game keeps alive. The game allocates so little in play that the collector would
    /// sit on that memory for minutes; one compacting collection as the server is ready hands it back to the system
    /// (some 8 MB of resident memory). The heap is a few megabytes then, so the pause is short, and it comes in
    /// the first seconds after the start.
    /// </summary>
    private static void ReleaseStartGarbage() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private static (string TitleId, Uri? Url) ReadSettings(IResources resources, DebugLog log)
    {
        var builder = new ConfigurationBuilder();
        if (resources.ResolveFile(ConfigFile) is { } file)
        {
            builder.AddJsonFile(file, optional: true, reloadOnChange: false);
        }
        builder.AddEnvironmentVariables();
        IConfiguration config;
        try
        {
            config = builder.Build();
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException)
        {
            log.Warning($"Game backend: the settings are unreadable ({ex.Message}); the title id is {DesktopGameServices.DefaultTitleId}.");
            return (DesktopGameServices.DefaultTitleId, null);
        }
        var titleId = config["Backend:TitleId"];
        titleId = string.IsNullOrWhiteSpace(titleId) ? DesktopGameServices.DefaultTitleId : titleId.Trim();
        Uri? url = null;
        if (config["Backend:Url"] is { Length: > 0 } text)
        {
            if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https")
            {
                url = parsed;
            }
            else
            {
                log.Warning($"Game backend: the setting Backend:Url '{text}' is not an http or https address; the embedded server is used.");
            }
        }
        return (titleId, url);
    }
}
