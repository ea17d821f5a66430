namespace Zandrel.Web.Tests;

/// <summary>
/// The browser the tests drive: ZANDREL_CHROMIUM when set, else the first chromium on PATH (Debian's package
/// chromium puts it at /usr/bin/chromium). Playwright's own browser downloads are never used.
/// </summary>
internal static class Chromium
{
    public const string Variable = "ZANDREL_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable"];

    public static string Find()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
        {
            return File.Exists(given) ? given : throw new InvalidOperationException($"{Variable} names {given}, which does not exist.");
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in Names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new InvalidOperationException(
            $"The browser tests need Chromium: install Debian's package (apt-get install chromium; .ci/run does) or set {Variable} to a Chromium executable.");
    }

    /// <summary>Flags that keep a headless Chromium off the network, as this machine has none but loopback.</summary>
    public static readonly string[] Args =
    [
        "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
        "--disable-component-update", "--disable-sync", "--disable-default-apps", "--disable-extensions",
    ];
}
