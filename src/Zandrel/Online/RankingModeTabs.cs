using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The ranking panel's modes: one round tab a mode, with its sign (+, −, ×, ÷, and MIX), and the name of the mode whose
/// board the panel shows beside them. The tab of that mode is drawn larger and orange; a tap (or Enter on a tab
/// chosen with the arrows or the pad) shows that mode's board.
/// </summary>
public sealed class RankingModeTabs : Component
{
    public const string TabPrefix = "ModeTab_";
    public const string ModeNameName = "ModeName";

    public const float TabSize = 84f;
    public const float ChosenTabSize = 96f;

    public MainGui? gui;
    public LocalizedText? modeName;

    private readonly Dictionary<MathsType, ButtonView> _tabs = [];
    private Sprite? _chosenPicture;
    private Sprite? _otherPicture;

    /// <summary>The tabs, in the order of the mode select.</summary>
    public IReadOnlyList<ButtonView> Tabs => [.. ModeNames.All.Where(_tabs.ContainsKey).Select(m => _tabs[m])];

    /// <summary>The tab of a mode.</summary>
    public ButtonView? TabOf(MathsType mode) => _tabs.GetValueOrDefault(mode);

    /// <summary>A mode's sign, as its tab shows it.</summary>
    public static Localized SignOf(MathsType mode) => mode switch
    {
        MathsType.subtraction => new("−", "−"),
        MathsType.multiplication => new("×", "×"),
        MathsType.division => new("÷", "÷"),
        MathsType.mix => new("MIX", "혼합"),
        _ => new("+", "+"),
    };

    /// <summary>Builds the tabs and the mode's name in a row of <paramref name="row"/>, the tabs from its left edge.</summary>
    public static RankingModeTabs Build(SceneNode row, GameEngine engine, MainGui gui, Action click)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(gui);
        var tabs = row.Add(new RankingModeTabs { gui = gui });
        tabs._chosenPicture = Ui.Sprite(engine, "textures/ui/round_orange");
        tabs._otherPicture = Ui.Sprite(engine, "textures/ui/round_blue");
        const float step = 92f;
        var x = (-row.Size.X / 2f) + (ChosenTabSize / 2f);
        foreach (var mode in ModeNames.All)
        {
            var sign = SignOf(mode);
            var tab = Ui.Button(row, engine, TabPrefix + mode, "textures/ui/round_blue", x, 0, () =>
            {
                click();
                gui.ShowBoard(mode);
            }, sign, fontSize: sign.English.Length > 1 ? 30 : 60, width: TabSize, height: TabSize);
            tabs._tabs[mode] = tab;
            x += step;
        }
        var nameLeft = x - (step / 2f) + 14f;
        var nameWidth = (row.Size.X / 2f) - nameLeft;
        var name = Ui.Label(row, ModeNameName, "", nameLeft + (nameWidth / 2f), 0, nameWidth, row.Size.Y, 50, Palette.Ink, TextAlign.Left);
        name.FitToBox = true;
        tabs.modeName = name.Node.Add(new LocalizedText(language => ModeNames.Of(gui.BoardMode).In(language)));
        return tabs;
    }

    protected override void Start()
    {
        if (gui is not null)
        {
            gui.BoardChanged += OnBoardChanged;
        }
        Show();
    }

    protected override void Removed()
    {
        if (gui is not null)
        {
            gui.BoardChanged -= OnBoardChanged;
        }
    }

    private void OnBoardChanged(MathsType mode) => Show();

    /// <summary>Draws the tab of the board shown as chosen, and names its mode.</summary>
    public void Show()
    {
        var shown = gui?.BoardMode ?? MathsType.addition;
        foreach (var (mode, tab) in _tabs)
        {
            var chosen = mode == shown;
            var size = chosen ? ChosenTabSize : TabSize;
            tab.Node.Size = new(size, size);
            if (tab.TargetImage is { } image)
            {
                image.Sprite = chosen ? _chosenPicture : _otherPicture;
            }
            if (tab.Node.Find("Label") is { } label)
            {
                label.Size = new(size - 16f, size * 0.8f);
            }
        }
        modeName?.Refresh();
    }
}
