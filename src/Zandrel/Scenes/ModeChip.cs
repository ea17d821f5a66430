using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Scenes;

/// <summary>How a <see cref="ModeChip"/> is drawn.</summary>
public enum ModeChipLook
{
    /// <summary>A glossy pill in the mode's colour with white text, like the mode's button on the mode select.</summary>
    Pill,

    /// <summary>A cream tag with the text in the mode's colour: for a screen whose coloured pills mean something
    /// else (the stage select's group legend and badges).</summary>
    Tag,
}

/// <summary>
/// A small chip in the mode's colour with its sign and name ("− SUBTRACTION"), so the player always knows which
/// sums the screen is for: on the play screen across the top of the question board, on the stage select screen under
/// its heading. Addition, the game as it always was, shows none, and its screens look as they always did.
/// </summary>
public sealed class ModeChip : Component
{
    public const string NodeName = "ModeChip";
    public const string LabelName = "Label";

    public const float Height = 72f;
    public const float Width = 420f;
    private const float FontSize = 40f;

    public ImageView? pill;
    public TextLabel? label;
    public ModeChipLook look;

    /// <summary>The mode the chip shows; addition until the screen starts.</summary>
    public MathsType Mode { get; private set; }

    public bool IsShown => Node.ActiveSelf;

    private const string TagPicture = "textures/ui/panel_row";

    /// <summary>The tag's card: the white row card, warmed to the board's cream.</summary>
    private static readonly Rgba TagTint = Rgba.Lerp(Rgba.White, Palette.Cream, 0.6f);

    /// <summary>The mode's colour on the tag, darkened (towards the ink) just enough to read on the cream.</summary>
    public static Rgba TagInk(MathsType mode)
    {
        var colour = ModeNames.ColourOf(mode) with { A = 1f };
        var card = TagTint with { A = 1f };
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            var ink = Rgba.Lerp(colour, Palette.Ink, t) with { A = 1f };
            if (Online.RowColours.ContrastRatio(ink, card) >= Online.RowColours.MinimumContrast + 0.05f)
            {
                return ink;
            }
        }
        return Palette.Ink;
    }

    /// <summary>The chip's text in a language: the mode's sign, then its name.</summary>
    public static string TextOf(MathsType mode, Language language) => ModeNames.SignsOf(mode) + "  " + ModeNames.Of(mode).In(language);

    /// <summary>Builds the chip under <paramref name="parent"/>, centred at (x, y); it sets itself when the screen starts.</summary>
    public static ModeChip Build(SceneNode parent, GameEngine engine, float x, float y, ModeChipLook look = ModeChipLook.Pill)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var tag = look == ModeChipLook.Tag;
        var node = tag
            ? Ui.Image(parent, engine, NodeName, TagPicture, x, y, Width, Height, Ui.Sprite(engine, TagPicture) is null ? Palette.Cream : TagTint)
            : Ui.Image(parent, engine, NodeName, ModeNames.PillOf(MathsType.addition), x, y, Width, Height);
        var chip = new ModeChip { pill = node.Require<ImageView>(), look = look };
        chip.label = Ui.Label(node, LabelName, string.Empty, 0, 2, Width - 60f, Height - 8f, FontSize, Palette.White, outline: !tag);
        chip.label.FitToBox = true;
        chip.label.Node.Add(new LocalizedText(lang => TextOf(chip.Mode, lang)));
        node.Add(chip);
        return chip;
    }

    protected override void Start()
    {
        Mode = GameManager.singleton?.mode ?? MathsType.addition;
        if (Mode == MathsType.addition)
        {
            Node.SetActive(false);
            return;
        }
        if (look == ModeChipLook.Tag)
        {
            label?.Color = TagInk(Mode);
        }
        else if (pill is not null)
        {
            pill.Sprite = Ui.Sprite(Engine, ModeNames.PillOf(Mode)) ?? pill.Sprite;
        }
        label?.Node.Get<LocalizedText>()?.Refresh();
    }
}
