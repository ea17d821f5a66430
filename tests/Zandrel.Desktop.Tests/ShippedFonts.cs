namespace Zandrel.Desktop.Tests;

/// <summary>The game's shipped font files, copied next to the tests with the rest of its assets.</summary>
public static class ShippedFonts
{
    public const string Latin = "fonts/DejaVuSans-Bold.ttf";
    public const string Hangul = "fonts/ZandrelHangul-Bold.ttf";
    public const string Cjk = "fonts/ZandrelCJK-Bold.otf";

    /// <summary>A resource's full path, or null when it is not there (as the game's resources answer).</summary>
    public static string? Resolve(string resource)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", resource);
        return File.Exists(path) ? path : null;
    }

    public static string Require(string resource) =>
        Resolve(resource) ?? throw new FileNotFoundException($"The shipped font {resource} is not next to the tests.");
}
