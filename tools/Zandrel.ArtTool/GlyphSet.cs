namespace Zandrel.ArtTool;

/// <summary>
/// The characters baked into the game's bitmap font. Add texts or characters here; the baker picks
/// each glyph from the Latin font when it has it and from the Hangul font otherwise.
/// </summary>
internal static class GlyphSet
{
    /// <summary>Symbols beyond printable ASCII that the game's texts use.</summary>
    public const string Symbols = "×÷·…éü";

    /// <summary>Texts the game shows (the share message); every character of them is baked.</summary>
    public static readonly string[] Texts =
    [
        "Zandrel 내 점수는 ",
        "점!!!",
        "QEV 다운받으세요!",
    ];

    /// <summary>All code points to bake, ascending and without repeats.</summary>
    public static IReadOnlyList<int> CodePoints()
    {
        var set = new SortedSet<int>();
        for (int cp = 32; cp <= 126; cp++)
        {
            set.Add(cp);
        }

        foreach (string text in Texts.Append(Symbols))
        {
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                set.Add(char.ConvertToUtf32(text, i));
            }
        }

        return [.. set];
    }
}
