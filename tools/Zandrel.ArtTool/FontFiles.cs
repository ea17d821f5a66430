namespace Zandrel.ArtTool;

/// <summary>The freely licensed fonts the tool draws text with (Debian packages fonts-dejavu-core and fonts-nanum).</summary>
internal static class FontFiles
{
    public const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string Hangul = "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf";

    /// <summary>The game's own Hangul face (a cut of NanumGothic Bold with every syllable), committed with the game.</summary>
    public static string ShippedHangul => Path.Combine(RepositoryRoot.Find(), "src", "Zandrel.Desktop", "assets", "fonts", "ZandrelHangul-Bold.ttf");

    /// <summary>Throws a clear error when a font file is missing, naming the package that brings it.</summary>
    public static string Require(string path)
    {
        if (!File.Exists(path))
        {
            if (path.Contains("Zandrel", StringComparison.Ordinal))
            {
                throw new FileNotFoundException($"Font {path} is missing; make it with tools/fonts/subset-fallback-fonts.py", path);
            }

            string package = path.Contains("nanum", StringComparison.OrdinalIgnoreCase) ? "fonts-nanum" : "fonts-dejavu-core";
            throw new FileNotFoundException($"Font {path} is missing; install it with: apt-get install -y {package}", path);
        }

        return path;
    }
}
