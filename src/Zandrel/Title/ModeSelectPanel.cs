using System.Globalization;
using Zandrel.Core;
using Zandrel.Engine;
using Zandrel.Engine.Widgets;
using Zandrel.Quiz;
using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>
/// The title's mode select, opened by PLAY: one row per mode (addition, subtraction, multiplication, division, mix)
/// with its time-attack best. The mode's own button starts its time attack; the STAGES button beside it opens the
/// stage select screen of that mode. Escape and the close button close it.
/// </summary>
public sealed class ModeSelectPanel : Component
{
    public const string OpenedLine = "Mode select opened";
    public const string ClosedLine = "Mode select closed";
    public const string ChosenLine = "Mode chosen : ";
    public const string WatchBestLine = "Watch best : ";

    public static readonly Localized Heading = new("CHOOSE A MODE", "모드 선택");
    public static readonly Localized StagesLabel = new("STAGES", "스테이지");
    public static readonly Localized Best = new("BEST {0}", "최고 기록 {0}");
    public static readonly Localized NoBest = new("No best yet", "아직 기록 없음");

    public SceneNode? panel;
    public MainMenuController? menu;
    public ButtonView? closeButton;
    public Dictionary<MathsType, ButtonView> playButtons = [];
    public Dictionary<MathsType, ButtonView> stagesButtons = [];
    public Dictionary<MathsType, LocalizedText> bestLabels = [];
    public Dictionary<MathsType, ButtonView> watchButtons = [];
    public TextLabel? replayProblem;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The mode being played, first in the keys' walk.</summary>
    public ButtonView? MainButton => GameManager.singleton is { } gm ? playButtons.GetValueOrDefault(gm.mode) : null;

    /// <summary>Every button of the panel, row by row, for the arrow keys and the pad.</summary>
    public IReadOnlyList<ButtonView?> Buttons
    {
        get
        {
            List<ButtonView?> list = [];
            foreach (var mode in ModeNames.All)
            {
                list.Add(playButtons.GetValueOrDefault(mode));
                list.Add(stagesButtons.GetValueOrDefault(mode));
                if (watchButtons.GetValueOrDefault(mode) is { Node.ActiveSelf: true } watch)
                {
                    list.Add(watch);
                }
            }
            list.Add(closeButton);
            return list;
        }
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        panel?.SetActive(true);
        foreach (var label in bestLabels.Values)
        {
            label.Refresh();
        }
        var canWatch = Replays.ReplayShelf.CanWatch(Engine);
        foreach (var (mode, button) in watchButtons)
        {
            button.Node.SetActive(canWatch && Replays.ReplayShelf.BestFile(Engine, mode) is not null);
        }
        ShowProblem(null);
        Log.Info(OpenedLine);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        panel?.SetActive(false);
        Log.Info(ClosedLine);
    }

    /// <summary>The mode's button: that mode's time attack starts.</summary>
    public void Play(MathsType mode)
    {
        Choose(mode);
        menu?.StartTimeAttack();
    }

    /// <summary>The mode's STAGES button: the stage select screen of that mode.</summary>
    public void Stages(MathsType mode)
    {
        Choose(mode);
        menu?.StagesButton();
    }

    /// <summary>The mode's WATCH BEST button: its kept best time attack is watched, or the player reads why it cannot be.</summary>
    public void WatchBest(MathsType mode)
    {
        menu?.clickSound?.Play();
        Log.Info(WatchBestLine + ProgressFormat.ModeName(mode));
        if (Replays.ReplayShelf.BestFile(Engine, mode) is not { } file)
        {
            ShowProblem(Replays.ReplayShelf.Gone);
            return;
        }
        if (Replays.ReplayShelf.Read(Engine, file, out var problem) is not { } replay)
        {
            ShowProblem(problem);
            return;
        }
        ShowProblem(null);
        Engine.Services.Find<Replays.IReplayTheatre>()?.Watch(replay);
    }

    private void ShowProblem(Localized? problem)
    {
        if (replayProblem is not null)
        {
            replayProblem.Text = problem is { } p ? GameLanguage.Of(Engine).Format(p) : string.Empty;
        }
    }

    /// <summary>The best line of a mode's row, in a language.</summary>
    public static string BestLine(MathsType mode, Language language)
    {
        var best = GameManager.singleton?.progress.BestTimeAttack(mode) ?? 0;
        return best > 0 ? Best.Format(language, best.ToString(CultureInfo.InvariantCulture)) : NoBest.In(language);
    }

    private void Choose(MathsType mode)
    {
        if (GameManager.singleton is { } gm)
        {
            gm.mode = mode;
        }
        Log.Info(ChosenLine + ProgressFormat.ModeName(mode));
        panel?.SetActive(false);
    }
}
