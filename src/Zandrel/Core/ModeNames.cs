using Zandrel.Engine.Rendering;
using Zandrel.Quiz;
using Zandrel.Scenes;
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

    /// <summary>The mode's sign as the sums show it; the mix shows all four.</summary>
    public static string SignsOf(MathsType mode) => mode == MathsType.mix
        ? string.Concat(OperationTables.SignOf(MathsType.addition), OperationTables.SignOf(MathsType.subtraction),
            OperationTables.SignOf(MathsType.multiplication), OperationTables.SignOf(MathsType.division))
        : OperationTables.SignOf(mode);

    /// <summary>The mode's colour: its pill on the mode select, and its chip on the stage select and the play screen.</summary>
    public static string PillOf(MathsType mode) => mode switch
    {
        MathsType.subtraction => "textures/ui/pill_blue",
        MathsType.multiplication => "textures/ui/pill_purple",
        MathsType.division => "textures/ui/pill_orange",
        MathsType.mix => "textures/ui/pill_red",
        _ => "textures/ui/pill_green",
    };

    /// <summary>The colour of the mode's pill, for what is drawn in it without the pill's picture.</summary>
    public static Rgba ColourOf(MathsType mode) => mode switch
    {
        MathsType.subtraction => Palette.DeepSky,
        MathsType.multiplication => Rgba.Hex("#8E5BD6"),
        MathsType.division => Palette.Orange,
        MathsType.mix => Palette.Tomato,
        _ => Palette.Leaf,
    };
}
