using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Core;

/// <summary>The modes' names as the player reads them, in the order the mode select lists them.</summary>
public static class ModeNames
{
    public static readonly MathsType[] All =
        [MathsType.addition, MathsType.subtraction, MathsType.multiplication, MathsType.division, MathsType.mix];

    public static Localized Of(MathsType mode) => mode switch
    {
        MathsType.addition => new("ADDITION", "덧셈"),
        MathsType.subtraction => new("SUBTRACTION", "뺄셈"),
        MathsType.multiplication => new("MULTIPLICATION", "곱셈"),
        MathsType.division => new("DIVISION", "나눗셈"),
        MathsType.mix => new("MIX", "혼합"),
        _ => new(mode.ToString().ToUpperInvariant(), mode.ToString()),
    };
}
