using System.Text;

namespace Zandrel.Contracts;

/// <summary>
/// Unicode's Default_Ignorable_Code_Point property (DerivedCoreProperties.txt, unchanged from Unicode 14 to 16):
/// code points that a renderer shows as nothing when it has no special use for them. In a display name they make
/// a blank name, or one that looks exactly like another player's.
/// </summary>
public static class DefaultIgnorable
{
    /// <summary>The property's ranges, first and last code point of each, in order and not touching.</summary>
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x00AD, 0x00AD),   // SOFT HYPHEN
        (0x034F, 0x034F),   // COMBINING GRAPHEME JOINER
        (0x061C, 0x061C),   // ARABIC LETTER MARK
        (0x115F, 0x1160),   // HANGUL CHOSEONG FILLER..HANGUL JUNGSEONG FILLER
        (0x17B4, 0x17B5),   // KHMER VOWEL INHERENT AQ..KHMER VOWEL INHERENT AA
        (0x180B, 0x180F),   // MONGOLIAN FREE VARIATION SELECTORS ONE..THREE, VOWEL SEPARATOR, FREE VARIATION SELECTOR FOUR
        (0x200B, 0x200F),   // ZERO WIDTH SPACE, ZERO WIDTH NON-JOINER, ZERO WIDTH JOINER, LEFT-TO-RIGHT MARK, RIGHT-TO-LEFT MARK
        (0x202A, 0x202E),   // LEFT-TO-RIGHT EMBEDDING..RIGHT-TO-LEFT OVERRIDE
        (0x2060, 0x206F),   // WORD JOINER..INVISIBLE PLUS, <reserved-2065>, LEFT-TO-RIGHT ISOLATE..NOMINAL DIGIT SHAPES
        (0x3164, 0x3164),   // HANGUL FILLER
        (0xFE00, 0xFE0F),   // VARIATION SELECTOR-1..VARIATION SELECTOR-16
        (0xFEFF, 0xFEFF),   // ZERO WIDTH NO-BREAK SPACE (byte order mark)
        (0xFFA0, 0xFFA0),   // HALFWIDTH HANGUL FILLER
        (0xFFF0, 0xFFF8),   // <reserved-FFF0>..<reserved-FFF8>
        (0x1BCA0, 0x1BCA3), // SHORTHAND FORMAT LETTER OVERLAP..SHORTHAND FORMAT UP STEP
        (0x1D173, 0x1D17A), // MUSICAL SYMBOL BEGIN BEAM..MUSICAL SYMBOL END PHRASE
        (0xE0000, 0xE0FFF), // <reserved-E0000>, LANGUAGE TAG, TAG SPACE..CANCEL TAG, VARIATION SELECTOR-17..256, reserved to E0FFF
    ];

    /// <summary>How many code points have the property (the figure DerivedCoreProperties.txt gives).</summary>
    public const int Count = 4174;

    public static bool Contains(Rune rune) => Contains(rune.Value);

    public static bool Contains(int codePoint)
    {
        int low = 0, high = Ranges.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            var (first, last) = Ranges[middle];
            if (codePoint < first)
            {
                high = middle - 1;
            }
            else if (codePoint > last)
            {
                low = middle + 1;
            }
            else
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The ranges, for checks of the table itself.</summary>
    public static IReadOnlyList<(int First, int Last)> All => Ranges;
}
