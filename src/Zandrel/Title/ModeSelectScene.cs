using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>Builds the mode select over the title: a dimmed modal with a heading and one row per mode.</summary>
public static class ModeSelectScene
{
    public const string Name = "ModeSelect";
    public const string PlayButtonPrefix = "Play_";
    public const string StagesButtonPrefix = "Stages_";
    public const string BestPrefix = "Best_";
    public const string WatchBestPrefix = "WatchBest_";
    public const string ReplayProblemName = "ReplayProblem";

    private const float PanelY = 40f, Width = 940f, Height = 1280f;
    // The first row sits clear of the heading's band; the play captions are sized so the longest (MULTIPLICATION)
    // stays clear of the play icon. The Korean names are two or three letters: at the English size they look lost
    // on the pill, so they are set as large as the stages buttons' captions and a little more.
    private const float FirstRowY = 385f, RowStep = 200f, PlayCaptionSize = 36f, KoreanPlayCaptionSize = 48f;

    public static ModeSelectPanel Build(SceneNode root, GameEngine engine, MainMenuController menu)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(menu);
        var modal = root.CreateChild(Name, 0, 0, Ui.ScreenWidth, Ui.ScreenHeight);
        Ui.Rect(modal, "Dim", 0, 0, Ui.ScreenWidth, Ui.ScreenHeight, Palette.Dim, blocksPointer: true);
        var panel = Ui.Image(modal, engine, "Panel", "textures/ui/panel_large", 0, PanelY, Width, Height);
        var select = modal.Add(new ModeSelectPanel { panel = modal, menu = menu });
        Ui.Label(panel, "Heading", ModeSelectPanel.Heading, -40, (Height / 2f) - 75f, 640, 110, 68, Palette.White, outline: true);

        for (var i = 0; i < ModeNames.All.Length; i++)
        {
            var mode = ModeNames.All[i];
            var name = ProgressFormat.ModeName(mode);
            var y = FirstRowY - (i * RowStep);
            select.playButtons[mode] = Ui.Button(panel, engine, PlayButtonPrefix + name, ModeNames.PillOf(mode), -150, y + 16,
                () => select.Play(mode), ModeNames.Of(mode), "textures/ui/icon_play", PlayCaptionSize, 540, 130);
            select.playButtons[mode].Node.Find("Label")?.Add(new LocalizedFontSize(PlayCaptionSize, KoreanPlayCaptionSize));
            select.stagesButtons[mode] = Ui.Button(panel, engine, StagesButtonPrefix + name, "textures/ui/pill_grey", 290, y + 16,
                () => select.Stages(mode), ModeSelectPanel.StagesLabel, null, 40, 300, 130);
            var best = Ui.Label(panel, BestPrefix + name, string.Empty, -150, y - 72, 540, 44, 34, Palette.Ink);
            best.FitToBox = true;
            select.bestLabels[mode] = best.Node.Add(new LocalizedText(lang => ModeSelectPanel.BestLine(mode, lang)));
            // The kept best run of the mode's time attack, watched (shown when there is one and the host can play it).
            var watch = Ui.Button(panel, engine, WatchBestPrefix + name, "textures/ui/pill_grey", 290, y - 74,
                () => select.WatchBest(mode), Replays.ReplayShelf.WatchBest, "textures/ui/icon_play", 30, 300, 70);
            watch.Node.SetActive(false);
            select.watchButtons[mode] = watch;
        }
        var problem = Ui.Label(panel, ReplayProblemName, string.Empty, 0, FirstRowY - (ModeNames.All.Length * RowStep) + 40f, 860, 70, 32, Palette.Tomato);
        problem.FitToBox = true;
        select.replayProblem = problem;

        select.closeButton = Ui.Button(modal, engine, "CloseButton", "textures/ui/round_grey", (Width / 2f) - 70f, PanelY + (Height / 2f) - 70f,
            () =>
            {
                menu.clickSound?.Play();
                select.Close();
            }, icon: "textures/ui/icon_close", width: 100, height: 100);
        modal.SetActive(false);
        return select;
    }
}
