using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Scenes;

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

    /// <summary>The mode the chip shows; addition until the screen starts.</summary>
    public MathsType Mode { get; private set; }

    public bool IsShown => Node.ActiveSelf;

    /// <summary>The chip's text in a language: the mode's sign, then its name.</summary>
    public static string TextOf(MathsType mode, Language language) => ModeNames.SignsOf(mode) + "  " + ModeNames.Of(mode).In(language);

    /// <summary>Builds the chip under <paramref name="parent"/>, centred at (x, y); it sets itself when the screen starts.</summary>
    public static ModeChip Build(SceneNode parent, GameEngine engine, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = Ui.Image(parent, engine, NodeName, ModeNames.PillOf(MathsType.addition), x, y, Width, Height);
        var chip = new ModeChip { pill = node.Require<ImageView>() };
        chip.label = Ui.Label(node, LabelName, string.Empty, 0, 2, Width - 60f, Height - 8f, FontSize, Palette.White, outline: true);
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
        if (pill is not null)
        {
            pill.Sprite = Ui.Sprite(Engine, ModeNames.PillOf(Mode)) ?? pill.Sprite;
        }
        label?.Node.Get<LocalizedText>()?.Refresh();
    }
}
