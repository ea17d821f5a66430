using System.Globalization;
using Zandrel.Engine;
using Zandrel.Engine.Rendering;
using Zandrel.Engine.Widgets;
using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>
/// The player's best beside the run's score on the game-over and next-stage menus ("BEST 34", or "NEW BEST!
/// 34" when the run beat it), and the cleared stage's stars lit by count on the next-stage menu. It follows the
/// play screen's <see cref="PanUIManager.ResultRecorded"/>; the bests themselves are the progress store's.
/// </summary>
public sealed class PanBestLabels : Component
{
    public const string BestName = "Best";
    public const string StarsName = "Stars";

    public static readonly Localized Best = new("BEST {0}", "최고 기록 {0}");
    public static readonly Localized NewBest = new("NEW BEST! {0}", "최고 기록 경신! {0}");

    /// <summary>The colour of a star not earned.</summary>
    public static readonly Rgba UnlitStar = new(0.25f, 0.22f, 0.3f, 0.45f);

    /// <summary>Unset on today's menus: the game-over menu's results card shows the best (<see cref="PanGameOverResults"/>).</summary>
    public TextLabel? gameOverBest;
    public TextLabel? nextStageBest;
    public ImageView?[] stars = [];

    private RunResult? _gameOver;
    private RunResult? _stageClear;

    /// <summary>The stars lit on the next-stage menu (0 before a clear).</summary>
    public int LitStars { get; private set; }

    public void Show(RunResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.StageClear)
        {
            _stageClear = result;
            LitStars = result.Stars;
            for (var i = 0; i < stars.Length; i++)
            {
                if (stars[i] is { } star)
                {
                    star.Color = i < result.Stars ? Rgba.White : UnlitStar;
                }
            }
            Refresh(nextStageBest);
        }
        else
        {
            _gameOver = result;
            Refresh(gameOverBest);
        }
    }

    /// <summary>The best line for a result in a language; empty with no best to show.</summary>
    public static string BestLine(RunResult? result, Language language)
    {
        if (result is null || result.Best <= 0)
        {
            return string.Empty;
        }
        return (result.NewBest ? NewBest : Best).Format(language, result.Best.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The "Best" label under a menu's score, in the game's language.</summary>
    public static TextLabel AddBestLabel(SceneNode parent, PanBestLabels owner, bool stageClear, float y)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // A line smaller than the score above it: at the captions' size it ran into the score's big digits and the
        // button under it.
        var label = Ui.Label(parent, BestName, string.Empty, 0, y, 640, 50, 38, Palette.Ink);
        label.FitToBox = true;
        label.Node.Add(new LocalizedText(lang => BestLine(stageClear ? owner._stageClear : owner._gameOver, lang)));
        return label;
    }

    /// <summary>Three stars in a row, all unlit until a stage is cleared.</summary>
    public static ImageView?[] AddStars(SceneNode parent, GameEngine engine, float y)
    {
        var row = parent.CreateChild(StarsName, 0, y, 260, 80);
        var result = new ImageView?[StageStarsCount];
        for (var i = 0; i < StageStarsCount; i++)
        {
            var lift = i == 1 ? 8f : 0f;
            var size = i == 1 ? 78f : 64f;
            result[i] = Ui.Image(row, engine, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), "textures/pan/star", (i - 1) * 84f, lift, size, size, UnlitStar)
                .Get<ImageView>();
        }
        return result;
    }

    private const int StageStarsCount = Core.StageStars.Most;

    private static void Refresh(TextLabel? label) => label?.Node.Get<LocalizedText>()?.Refresh();
}
